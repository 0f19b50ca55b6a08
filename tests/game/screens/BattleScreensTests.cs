using Code.DataSystem.Level;
using DataSystem.Gun;
using DataSystem.Money;
using Engine;
using Game.Battle;
using Game.Screens;
using GameDataTable;
using Korvo.AdsSystem;
using Korvo.SaveUltraSystem;
using Tests.Support;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The battle's screens on their own: a fresh engine, the guest in a real store, the ads stand-in.</summary>
public sealed class ScreenFixture : IDisposable
{
    private readonly TempDataFolder data = new("screens-tests");

    /// <summary>
    /// By default ads fail, the level is 1 and the guest has no coins, so a balance read later is
    /// what the screen paid.
    /// </summary>
    public ScreenFixture(ShowAdsResult ads = ShowAdsResult.Failed, int level = 1, float coins = 0)
    {
        // The screens read their texts from the language database: start it from nothing, whatever a test before left.
        Korvo.Language.LanguageManager.ResetForTests();
        Host = TestHost.NewHost(dataDirectory: data.Path, seed: 1);
        // The type is written with its namespace because the property Log hides it inside this
        // class.
        Log = Engine.Log.Capture();
        // Login comes before the level and coins are set, since both belong to the guest, and both
        // are in place before the screens are created.
        Assert.True(GameScene.LoginGuest());
        LevelDI.setCurrentLevel(level);
        if (coins > 0) MoneyDI.PlusCoin(coins, "test", "setup");
        Ads = new StandInPopupAds(ads);
        // The facade is installed before any popup can ask for a video; without one a request
        // gives no reward.
        PopupAds.Install(Ads);
        Screens = BattleScreens.Create();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public StandInPopupAds Ads { get; }
    public BattleScreens Screens { get; }

    /// <summary>Long enough for the stand-in to answer and a view to finish opening or closing.</summary>
    public void Settle() => Host.StepSeconds(0.6f);

    public void Dispose()
    {
        // The capture ends first, so nothing logged by the logout reaches it, and the logout comes
        // before its folder is removed.
        Log.Dispose();
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        data.Dispose();
    }
}

public class BattleScreensTests
{
    /// <summary>
    /// Cases give bullets in the level, bullets left, icons shown and icons full; with 2 and 1, two
    /// icons show and one of them is full.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 3)]
    [InlineData(3, 1, 3, 1)]
    [InlineData(2, 1, 2, 1)] // the third icon is hidden, one full and one empty
    [InlineData(1, 0, 1, 0)]
    public void The_bullet_row_shows_the_levels_bullets_and_empties_them_from_the_right(int number, int remaining, int shown, int full)
    {
        using var f = new ScreenFixture();
        var hud = f.Screens.HudBullet;
        hud.SetNumberBullet(number);
        hud.SetBulletRemaining(remaining);
        Assert.Equal((shown, full), hud.Count());
        // Walks the whole icon list, hidden icons included: with 1 left, icon 0 is on and the
        // later ones are off, so the row empties from its end.
        for (int i = 0; i < hud.listBulletImage.Count; i++)
            Assert.Equal(i < remaining, hud.bulletIcon.IsOn(hud.listBulletImage[i]));
    }

    /// <summary>
    /// Type 1 is the double kill; 2 and the larger 7 both give the annihilation text.
    /// </summary>
    [Theory]
    [InlineData(1, UIEffectKill.DoubleKillText)]
    [InlineData(2, UIEffectKill.AnnihilationText)]
    [InlineData(7, UIEffectKill.AnnihilationText)]
    public void The_kill_banner_shows_its_text_and_closes_three_seconds_later(int type, string text)
    {
        using var f = new ScreenFixture();
        var banner = f.Screens.EffectKill;
        banner.Show(type);
        Assert.Equal(text, banner.txtKill!.Value);
        // At 2.5 s the banner is still open. At 3.5 s it is closed, which leaves half a second
        // after the three for the closing animation.
        f.Host.StepSeconds(2.5f);
        Assert.True(banner.viewAnim!.IsOpened);
        f.Host.StepSeconds(1f);
        Assert.True(banner.viewAnim.IsClosed);
    }

    [Fact]
    public void Banners_raised_together_take_turns_the_first_up_for_at_least_its_minimum()
    {
        using var f = new ScreenFixture();
        var banner = f.Screens.EffectKill;
        // As the battle raises them when the first shot clears a level: double kill, close, annihilation.
        banner.Show(1);
        // This close falls within the first banner's minimum, so it doesn't take the banner away,
        // and the one raised after it waits in the queue.
        banner.Close();
        banner.Show(2);
        Assert.Equal(UIEffectKill.DoubleKillText, banner.txtKill!.Value);
        // Stops 0.1 s short of the minimum, where banner 1 shows and 2 is queued. The next 0.2 s
        // crosses it, and 2 takes over with the queue back at 0.
        f.Host.StepSeconds(UIEffectKill.MinimumSeconds - 0.1f);
        Assert.Equal((1, 2), (banner.Showing, banner.Queued));
        Assert.True(banner.viewAnim!.IsOpened);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(UIEffectKill.AnnihilationText, banner.txtKill.Value);
        Assert.Equal((2, 0), (banner.Showing, banner.Queued));
        // A close asked within the annihilation's own minimum waits for it, then takes it away.
        banner.Close();
        Assert.Equal(2, banner.Showing);
        // The extra 0.4 s gives the closing animation time to finish once the minimum has run out.
        f.Host.StepSeconds(UIEffectKill.MinimumSeconds + 0.4f);
        Assert.Equal(0, banner.Showing);
        Assert.True(banner.viewAnim.IsClosed);
    }

    [Fact]
    public void A_paused_game_holds_the_banners_turn()
    {
        using var f = new ScreenFixture();
        var banner = f.Screens.EffectKill;
        banner.Show(1);
        banner.Show(2);
        Time.Paused = true;
        // The host still steps during the pause, but the banner's turn must not move on.
        f.Host.StepSeconds(2f);
        Assert.Equal((1, 2), (banner.Showing, banner.Queued));
        Time.Paused = false;
        // Runs a full minimum after the pause, enough for the change however little time had
        // counted before it.
        f.Host.StepSeconds(UIEffectKill.MinimumSeconds + 0.1f);
        Assert.Equal(2, banner.Showing);
    }

    [Theory]
    // Amounts given, the rows then shown, the total.
    [InlineData(50, 0, 35, true, false, true, 85)]
    [InlineData(100, 150, 35, true, true, true, 285)]
    [InlineData(0, 150, 0, false, true, false, 150)]
    public void The_win_popup_shows_each_row_above_zero_and_pays_the_total_at_once(int win, int bonus1, int bonus2, bool row1, bool row2, bool row3, int total)
    {
        using var f = new ScreenFixture();
        var popup = f.Screens.Win;
        popup.Show();
        popup.SetMoney(win, bonus1, bonus2);
        // Rows follow the three amounts in order: 50, 0, 35 shows the first and third and hides
        // the second.
        Assert.Equal((row1, row2, row3), (popup.image1!.ActiveSelf, popup.image2!.ActiveSelf, popup.image3!.ActiveSelf));
        Assert.Equal("+" + total, popup.txtTotalMoney!.Value);
        Assert.Equal("+" + win, popup.txtMoneyWin!.Value);
        // No frame is stepped between SetMoney and this check, so the payment can't wait for an
        // animation. The guest began with none, so 100 + 150 + 35 leaves 285.
        Assert.Equal(total, MoneyDI.Coin);
    }

    [Fact]
    public void A_row_hidden_at_zero_shows_again_for_the_next_win()
    {
        using var f = new ScreenFixture();
        var popup = f.Screens.Win;
        popup.Show();
        // Hides the rows on the same popup that is filled again below, so rows that are only ever
        // switched off would fail.
        popup.SetMoney(0, 0, 0);
        Assert.False(popup.image1!.ActiveSelf);
        popup.SetMoney(50, 150, 35);
        Assert.True(popup.image1.ActiveSelf && popup.image2!.ActiveSelf && popup.image3!.ActiveSelf);
    }

    /// <summary>
    /// The win pays 50 + 35 = 85 at once. A finished video pays 85 more, making 170, and removes
    /// the button; a skipped or failed one leaves 85 and keeps it.
    /// </summary>
    [Theory]
    [InlineData(ShowAdsResult.Finished, 170, 170, false)]
    [InlineData(ShowAdsResult.Skipped, 85, 85, true)]
    [InlineData(ShowAdsResult.Failed, 85, 85, true)]
    public void X_two_pays_the_same_again_only_for_a_finished_video(ShowAdsResult answer, int coins, int total, bool x2Left)
    {
        using var f = new ScreenFixture(answer);
        var popup = f.Screens.Win;
        popup.Show();
        f.Settle();
        popup.SetMoney(50, 0, 35);
        popup.OnButtonX2();
        Assert.True(popup.AwaitingReward);
        // A second press while the answer is pending must be ignored; the single request counted
        // below proves it.
        popup.OnButtonX2();
        f.Settle();
        Assert.Equal(1, f.Ads.Requests);
        Assert.Equal(coins, MoneyDI.Coin);
        Assert.Equal("+" + total, popup.txtTotalMoney!.Value);
        Assert.Equal(x2Left, popup.buttonX2!.GameObject.ActiveSelf);
        Assert.True(popup.viewAnim!.IsOpened);
        // Whatever the answer, the popup stays open and takes presses again, so the player isn't
        // stuck after a failed video.
        Assert.True(popup.AcceptsPresses);
    }

    /// <summary>
    /// Either condition is enough: level 12 with 900 coins passes on level alone, level 3 with 1600
    /// on coins alone, and level 5 with 900 meets neither.
    /// </summary>
    [Theory]
    // Level won, coins after the payment, whether guns are offered at all.
    [InlineData(5, 900, false)]
    [InlineData(12, 900, true)]
    [InlineData(3, 1600, true)]
    [InlineData(8, 3000, true)]
    public void Guns_are_offered_from_a_thousand_coins_or_from_level_nine(int level, int coins, bool any)
    {
        // The expected list is built from the gun table and the guest's unlocked guns, so it
        // follows the prices in the table.
        using var f = new ScreenFixture(level: level, coins: coins);
        // Every gun of the table the player lacks but the challenges' reward, in table order, marked affordable or not.
        string offered = any
            ? string.Join(",", GunTable.Rows!.Where(r => !GunDI.IsUnlocked(r.Id) && r.Id != GunTable.ChallengeReward).Select(r => $"{r.Id}:{coins >= r.Price}"))
            : "";
        var popup = f.Screens.Win;
        popup.Show();
        // Zero amounts leave the balance at the coins given, so each offer is judged against that
        // figure.
        popup.SetMoney(0, 0, 0);
        var shown = popup.listGunContainer!.GameObject.ActiveSelf
            ? string.Join(",", popup.offers.Select(o => $"{o.id}:{o.bgCanBuy!.ActiveSelf}"))
            : "";
        // The joined text, such as "gun 2:True,gun 3:False", checks order, ids and affordable
        // marks at once.
        Assert.Equal(offered, shown);
        foreach (var o in popup.offers) Assert.Equal(ItemGunUI.Status.NotBuy, o.UIStatus);
    }

    [Fact]
    public void No_offers_once_every_gun_is_owned()
    {
        // Level 20 and 5000 coins meet both conditions for offers, so only owning the guns can
        // hide the list.
        using var f = new ScreenFixture(level: 20, coins: 5000);
        foreach (var row in GunTable.Rows!) GunDI.UnlockGun(row.Id);
        var popup = f.Screens.Win;
        popup.Show();
        popup.SetMoney(0, 0, 0);
        Assert.False(popup.listGunContainer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_an_offered_gun_takes_its_price_and_makes_it_the_gun_in_use()
    {
        using var f = new ScreenFixture(level: 3, coins: 1600);
        var popup = f.Screens.Win;
        popup.Show();
        f.Settle();
        popup.SetMoney(0, 0, 0);
        popup.offers.Single(o => o.id == "gun 2").buttonBuy!.Press();
        // 1600 coins less the gun's price of 1500 leaves 100.
        Assert.Equal(100f, MoneyDI.Coin);
        Assert.True(GunDI.IsUnlocked("gun 2"));
        Assert.Equal("gun 2", GunDI.GetGunIdUsing());
        Assert.True(f.Log.Contains("Toast: Buy gun success!"));
        Assert.True(f.Log.Contains("Mua súng thành công: gun 2"));
        Assert.Equal(ItemGunUI.Status.Using, popup.offers.Single(o => o.id == "gun 2").UIStatus);
        // The purchase also updates the other offers: with 100 coins left, gun 3 no longer shows
        // as affordable.
        Assert.False(popup.offers.Single(o => o.id == "gun 3").bgCanBuy!.ActiveSelf);

        // An offer too dear can still be pressed; the purchase is refused and neither coins nor
        // ownership change.
        popup.offers.Single(o => o.id == "gun 3").buttonBuy!.Press();
        Assert.Equal(100f, MoneyDI.Coin);
        Assert.False(GunDI.IsUnlocked("gun 3"));
        // Too few coins: the money record's own notice says why, not a bare "failed".
        Assert.True(f.Log.Contains("Toast: ban khong du coin"));
        Assert.False(f.Log.Contains("Toast: Buy gun failed!"));
        Assert.True(f.Log.Contains("Mua súng thất bại: gun 3"));
    }

    [Fact]
    public void A_lose_popup_acts_on_its_first_press_only()
    {
        using var f = new ScreenFixture(ShowAdsResult.Finished);
        var popup = f.Screens.LoseOutOfBullet;
        int tries = 0, skips = 0;
        popup.tryAgain += () => tries++;
        popup.Skip += () => skips++;
        popup.Show(3);
        f.Settle();
        popup.OnButtonTryAgain();
        // The first press is still being handled, so neither a repeat of it nor another button may
        // act.
        popup.OnButtonTryAgain();
        popup.OnButtonSkip();
        f.Settle();
        Assert.Equal((1, 0), (tries, skips));
        Assert.True(popup.viewAnim!.IsClosed);
        // One interstitial for the one try again, no rewarded video for the refused skip.
        Assert.Equal(1, f.Ads.Requests);
        Assert.True(f.Log.ContainsPart("\"skip\" ignored"));
    }

    /// <summary>
    /// Cases give the video's answer, the reloads that follow and whether the popup stays open, as
    /// it must when no reward came so the player can choose again.
    /// </summary>
    [Theory]
    [InlineData(ShowAdsResult.Finished, 1, false)]
    [InlineData(ShowAdsResult.Skipped, 0, true)]
    [InlineData(ShowAdsResult.Failed, 0, true)]
    public void Reload_acts_only_for_a_finished_video_and_ignores_presses_while_it_waits(ShowAdsResult answer, int reloads, bool stillOpen)
    {
        using var f = new ScreenFixture(answer);
        var popup = f.Screens.LoseOutOfBullet;
        int got = 0, tries = 0;
        popup.Reload += () => got++;
        popup.tryAgain += () => tries++;
        popup.Show(3);
        f.Settle();
        Assert.Equal(" X 3", popup.txtBullet!.Value);
        popup.OnButtonReload();
        // Both presses come while the video is pending; try again must not run, and the second
        // reload must not ask for another video.
        popup.OnButtonTryAgain();
        popup.OnButtonReload();
        f.Settle();
        Assert.Equal((reloads, 0), (got, tries));
        Assert.Equal(stillOpen, popup.viewAnim!.IsOpened);
        Assert.Equal(1, f.Ads.Requests);
    }

    [Fact]
    public void No_facade_or_a_popup_gone_before_the_answer_grants_nothing()
    {
        using var f = new ScreenFixture(ShowAdsResult.Finished);
        var popup = f.Screens.LosePlayerDie;
        int skips = 0;
        popup.Skip += () => skips++;
        popup.Show(3);
        f.Settle();

        PopupAds.Install(null);
        popup.OnButtonSkip();
        Assert.True(f.Log.ContainsPart("no ads facade: no reward for \"button skip\""));
        // A request that couldn't be made must not leave the popup locked; the second skip below
        // depends on this.
        Assert.True(popup.AcceptsPresses);

        PopupAds.Install(f.Ads);
        popup.OnButtonSkip();
        // Destroyed after the request but before the answer, which arrives during Settle and must
        // find no popup to reward and throw nothing.
        GameObject.Destroy(popup.GameObject);
        f.Settle();
        Assert.Equal(0, skips);
        Assert.True(f.Log.ContainsPart("gone before the rewarded video for \"button skip\" answered: no reward"));
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void An_item_shows_the_status_table()
    {
        using var f = new ScreenFixture();
        var item = ItemGunUI.Create(f.Screens.Popups.Transform);
        var row = GameDataTable.GunTable.GetRowById("gun 3")!;
        item.SetGunRow(row);
        Assert.Equal(row.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), item.textPriceCanBuy!.Value);
        Assert.Equal(row.Name, item.textName!.Value);
        Assert.NotNull(item.icon!.Texture);

        // The expected arrays below follow this order: the two prices (can buy, cannot buy), the
        // name, the three backgrounds (bought, can buy, cannot buy) and the in-use border.
        bool[] Parts() => new[] { item.priceCanBuy!.ActiveSelf, item.priceCannotBuy!.ActiveSelf, item.textName!.GameObject.ActiveSelf,
            item.bgBought!.ActiveSelf, item.bgCanBuy!.ActiveSelf, item.bgCannotBuy!.ActiveSelf, item.borderUsing!.ActiveSelf };
        // For a gun not bought, the second argument says whether it is affordable and picks which
        // price and background show.
        item.SetStatus(ItemGunUI.Status.NotBuy, true);
        Assert.Equal(new[] { true, false, false, false, true, false, false }, Parts());
        item.SetStatus(ItemGunUI.Status.NotBuy, false);
        Assert.Equal(new[] { false, true, false, false, false, true, false }, Parts());
        item.SetStatus(ItemGunUI.Status.Bought, false);
        // An owned gun shows its name where the price was; the border is added only when it is in
        // use.
        Assert.Equal(new[] { false, false, true, true, false, false, false }, Parts());
        // Showing an item as bought doesn't change the gun in use, which is still the starting
        // one.
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        // The gun is unlocked before it is shown as in use, so the guest owns it by the time the
        // gun in use is read as gun 3.
        GunDI.UnlockGun("gun 3");
        item.SetStatus(ItemGunUI.Status.Using, false);
        Assert.Equal(new[] { false, false, true, true, false, false, true }, Parts());
        Assert.Equal("gun 3", GunDI.GetGunIdUsing());
    }
}
