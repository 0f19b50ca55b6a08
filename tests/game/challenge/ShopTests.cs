/*
 * Drives the gun shop by tapping its real buttons in a battle scene built by GameSceneFixture,
 * then compares the cards with the stored coins and guns and with the weapon the player holds. The
 * fixture's setup string fixes coins and owned guns before the scene exists, so each test starts
 * from a known state. Most tests go through OpenShop, which must run before a card is tapped. Two
 * leave the shop closed and post battle events by hand to check when a gun change takes effect and
 * when the HUD buttons hide.
 */
using GameDataTable;
using DataSystem.Gun;
using DataSystem.Money;
using Engine;
using Game.Screens;
using Game.Screens.Shop;
using Game.Tests.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Game.Tests.Challenge;

/// <summary>The gun shop over the running normal level of the real game scene.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Returns the gun tab only once the shop's opening animation has finished, which the 30 frames
    /// allow for. The tap throws if the scene has no challenge mode object, so a half-built scene
    /// fails here and not later in a test.
    /// </summary>
    private static TabGunManager OpenShop(GameSceneFixture f)
    {
        f.Tap(f.Manager.chalengeMode == null ? throw new InvalidOperationException() : ButtonShop(f));
        f.Step(30);
        var tab = f.Manager.shopManager!.tabShopGun!;
        Assert.True(f.Manager.shopManager.viewAnim!.IsOpened);
        return tab;
    }

    /// <summary>
    /// Looked up anew on each call and by name at any depth. It has to find an inactive button too,
    /// because one test reads it after the HUD has hidden it.
    /// </summary>
    private static Button ButtonShop(GameSceneFixture f) => f.Screens.HUDButton.Transform.FindDeep("Button Shop")!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void Buying_pays_the_price_equips_the_gun_at_once_and_a_purchase_without_the_coins_changes_nothing()
    {
        using var f = new GameSceneFixture(level: 1, setup: "coins=2000");
        var tab = OpenShop(f);
        // Events are counted from here, so changes raised while the scene was being built do not
        // matter.
        int changes = f.Count(EventID.Battle.OnPlayerChangeGun);
        // Tapping the card of a gun not owned only selects it: the gun in use stays gun 1 until
        // the separate buy button is tapped.
        f.Tap(tab.ItemOf("gun 2")!.buttonBuy!);
        Assert.Equal("gun 2", tab.gunRowSelect!.Id);
        Assert.True(tab.buttonCanBuy!.GameObject.ActiveSelf);
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        f.Tap(tab.buttonCanBuy);
        // Gun 2 costs 1500 here: 2000 - 1500 = 500. The 500 left are too few for gun 3, which the
        // second half relies on.
        Assert.Equal(500, MoneyDI.Coin);
        Assert.Equal("gun 2", GunDI.GetGunIdUsing());
        Assert.True(f.Log.Contains("Toast: Buy gun success!"));
        Assert.True(f.Log.Contains("Mua súng thành công: gun 2"));
        Assert.Equal(changes + 1, f.Count(EventID.Battle.OnPlayerChangeGun));
        Assert.IsType<GrenadeNormal>(f.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
        Assert.Equal("500", f.Manager.shopManager!.txtMoney!.Value);
        Assert.Equal(ItemGunUI.Status.Using, tab.ItemOf("gun 2")!.UIStatus);

        f.Tap(tab.ItemOf("gun 3")!.buttonBuy!);
        Assert.False(tab.buttonCanBuy.GameObject.ActiveSelf);
        Assert.True(tab.buttonCannotBuy!.GameObject.ActiveSelf);
        // Called directly because the button that leads here is hidden. The refusal must leave
        // coins, ownership and the gun in use as they were, and show the coin toast without the
        // general failure toast.
        tab.BuyGun(); // the can-buy action even so: refused by the money record
        Assert.True(f.Log.Contains("Toast: ban khong du coin"));
        Assert.False(f.Log.Contains("Toast: Buy gun failed!"));
        Assert.True(tab.buttonCannotBuy.GetComponent<UiShake>()!.IsShaking);
        Assert.True(f.Log.Contains("Mua súng thất bại: gun 3"));
        Assert.Equal(500, MoneyDI.Coin);
        Assert.False(GunDI.IsUnlocked("gun 3"));
        Assert.Equal("gun 2", GunDI.GetGunIdUsing());
    }

    [Fact]
    public void The_gun_in_use_wears_the_badge_an_owned_gun_reads_use_and_choosing_it_is_told_once()
    {
        // Both guns are owned and the last one listed ends up in use, so gun 1 wears the badge and
        // gun 2 offers the use mark.
        using var f = new GameSceneFixture(level: 1, setup: "guns=gun 2;gun 1");
        var tab = OpenShop(f);
        var inUse = tab.ItemOf("gun 1")!;
        var owned = tab.ItemOf("gun 2")!;
        Assert.True(inUse.borderUsing!.Transform.FindDeep("Badge In Use")!.GameObject.ActiveInHierarchy);
        Assert.False(inUse.markUse!.ActiveSelf);
        Assert.True(owned.markUse!.ActiveSelf);
        Assert.False(owned.borderUsing!.ActiveSelf);

        f.Tap(owned.buttonBuy!);
        Assert.Equal("gun 2", GunDI.GetGunIdUsing());
        Assert.True(f.Log.Contains("Toast: Grenade Launcher equipped"));
        Assert.True(owned.borderUsing.ActiveSelf);
        Assert.False(owned.markUse.ActiveSelf);
        Assert.True(inUse.markUse.ActiveSelf);
        // The second tap hits the gun already in use; a single matching log line shows that it is
        // not announced again.
        f.Tap(owned.buttonBuy!);
        Assert.Single(f.Log.Texts, t => t == "Toast: Grenade Launcher equipped");
    }

    [Fact]
    public void The_list_follows_the_table_hides_the_reward_gun_until_owned_and_frames_the_gun_in_use()
    {
        using var f = new GameSceneFixture(level: 1, setup: "coins=1600,guns=gun 2");
        var tab = OpenShop(f);
        // Compares order as well as content: the cards must follow the table's rows with only the
        // challenge reward left out.
        Assert.Equal(GunTable.Rows!.Select(r => r.Id).Where(id => id != GunTable.ChallengeReward), tab.items.Select(i => i.id));
        var using2 = tab.ItemOf("gun 2")!;
        Assert.Equal(ItemGunUI.Status.Using, using2.UIStatus);
        Assert.True(using2.borderUsing!.ActiveSelf);
        Assert.Equal("gun 2", tab.gunRowSelect!.Id);
        Assert.Equal(ItemGunUI.Status.Bought, tab.ItemOf("gun 1")!.UIStatus);
        // 1600 coins do not cover gun 3, so its card shows the cannot-buy background.
        var gun3 = tab.ItemOf("gun 3")!;
        Assert.Equal(ItemGunUI.Status.NotBuy, gun3.UIStatus);
        Assert.True(gun3.bgCannotBuy!.ActiveSelf);

        // An owned gun clicked becomes the gun in use at once; an unowned one is only previewed.
        int changes = f.Count(EventID.Battle.OnPlayerChangeGun);
        f.Tap(tab.ItemOf("gun 1")!.buttonBuy!);
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        Assert.Equal(changes + 1, f.Count(EventID.Battle.OnPlayerChangeGun));
        Assert.IsType<BazookaNormal>(f.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
        Assert.False(using2.borderUsing.ActiveSelf);
        f.Tap(gun3.buttonBuy!);
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        Assert.Equal("gun 3", tab.gunRowSelect!.Id);

        // Ownership changes behind the shop's back here, so the list is loaded again before the
        // new card is expected at its end.
        GunDI.UnlockGun("0");
        tab.LoadListGun();
        Assert.Equal("0", tab.items[^1].id);
    }

    [Fact]
    public void A_gun_change_while_a_bullet_flies_waits_for_the_next_load()
    {
        using var f = new GameSceneFixture(level: 1, setup: "guns=gun 2;gun 1");
        var player = f.Manager.levelInfo!.player!;
        var weapon = player.weaponManager!.CurrentWeapon!;
        // The bullet must still be alive when the change is posted, as it is what holds the change
        // back; hence one frame only and the check on listBullet.
        player.Fire();
        f.Step();
        Assert.Contains(weapon.listBullet, b => b != null && !b.IsDestroyed);
        // UseGun is followed by the event by hand, since no shop tap does it here. The record
        // already names gun 2 while the player keeps the same weapon object until TryAgain loads
        // the level.
        GunDI.UseGun("gun 2");
        EventDispatcher.Instance.PostEvent(EventID.Battle.OnPlayerChangeGun);
        Assert.Same(weapon, player.weaponManager.CurrentWeapon);
        Assert.Contains(f.Log.Texts, t => t.StartsWith("Gun change: equipped at the next level load"));
        f.Manager.TryAgain();
        Assert.IsType<GrenadeNormal>(f.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
    }

    [Fact]
    public void The_shop_and_challenge_buttons_hide_from_the_first_aim_to_the_next_load()
    {
        using var f = new GameSceneFixture(level: 1);
        Assert.True(ButtonShop(f).GameObject.ActiveInHierarchy);
        // Posting the event stands in for a real drag, so nothing is fired and only the hiding is
        // tested.
        EventDispatcher.Instance.PostEvent(EventID.Battle.OnPlayerStartAim);
        Assert.False(ButtonShop(f).GameObject.ActiveInHierarchy);
        Assert.False(f.Manager.btnchalengeMode!.ActiveInHierarchy);
        f.Manager.TryAgain();
        Assert.True(ButtonShop(f).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_gun_row_whose_icon_or_weapon_cannot_be_loaded_gives_a_card_without_icon_and_the_starting_gun()
    {
        // The table is read per engine run: it is patched inside the scene's run, before the scene is built.
        using var f = new GameSceneFixture(level: 1, setup: "guns=gun 2", beforeBuild: () =>
        {
            var good = GameDataTable.GunTable.GetRowById("gun 2")!;
            // Only the two resource paths are broken; name and price come from the good row, so
            // the card can still be built.
            var broken = new GameDataTable.GunRow { id = "gun 2", name = good.name, price = good.price, icon = "GameDataTable/GunIcons/none", weaponTemplate = "templates/weapons/none" };
            Assert.True(GameDataTable.GunTable.PatchTable_ReplaceRow("gun 2", broken));
        });
        Assert.IsType<BazookaNormal>(f.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
        Assert.Contains(f.Log.Texts, t => t.Contains("gun 2") && t.Contains("templates/weapons/none"));
        var tab = OpenShop(f);
        Assert.Null(tab.ItemOf("gun 2")!.icon!.Texture);
        Assert.Contains(f.Log.Texts, t => t.Contains("Gun row 'gun 2'") && t.Contains("GameDataTable/GunIcons/none"));
        // Gun 2 is already in use, so gun 1 is chosen first to make the next tap a real change.
        // That change meets the missing template again and must still leave the starting gun in
        // hand.
        f.Tap(tab.ItemOf("gun 1")!.buttonBuy!);
        f.Tap(tab.ItemOf("gun 2")!.buttonBuy!);
        Assert.IsType<BazookaNormal>(f.Manager.levelInfo!.player!.weaponManager!.CurrentWeapon);
    }
}
