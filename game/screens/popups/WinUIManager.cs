using Game.Audio;
using System.Globalization;
using System.Numerics;
using Code.DataSystem.Level;
using DataSystem.Gun;
using DataSystem.Money;
using DataSystem.Utility;
using Engine;
using Game.Analytics;
using GameDataTable;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The win popup of a normal level: the level just won, the coins of the level and its two bonuses
/// (a row shown exactly when its amount is above 0) and their total, paid the moment they are set. A
/// finished rewarded video pays the same again once; guns not owned are offered for sale from 1000
/// coins, or from level 9 on whatever the balance. Next level asks for an interstitial without waiting
/// and hands back through <see cref="nextLevel"/>.
/// </summary>
public sealed class WinUIManager : PopupScreen
{
    public const string Where = "popup win normal";
    public const string ReasonNext = "button next level";
    public const string ReasonX2 = "button x2 money";
    public const string PayReason = "win level";
    public const string X2PayReason = "reward ad video x2 money";
    public const string BuyReason = "buy gun";
    public const int OfferCoins = 1000;
    public const int OfferLevelBelowCoins = 8;
    public const string LevelKey = "hud_level";

    public Button? buttonNextLevel, buttonX2;
    public Text? txtLevelInfo;
    public Text? txtMoneyWin, txtMoneyBonus1, txtMoneyBonus2, txtTotalMoney;
    public GameObject? image1, image2, image3;
    public RectTransform? listGunContainer;
    public Template? itemGunUiPrefab;
    public Action? nextLevel;
    /// <summary>Coins paid by this win (doubled after the video).</summary>
    public int MoneyReward;
    /// <summary>
    /// Set while a kept battle is watched again: the win was paid when it was played, so the popup shows what it
    /// paid and pays nothing, offers no x2 and no guns (watching a replay must not be a way to earn coins).
    /// </summary>
    public bool watchingReplay;

    /// <summary>
    /// Cards made by the last layout; ShowOffers destroys and clears them before it adds new ones,
    /// so repeated layouts do not pile up cards.
    /// </summary>
    public readonly List<ItemGunUI> offers = new();

    protected override void Awake()
    {
        buttonNextLevel?.OnClick.AddListener(OnButtonNextLevel);
        buttonX2?.OnClick.AddListener(OnButtonX2);
    }

    /// <summary>Opens the popup on the level just won (the battle shows it before it moves the stored level on).</summary>
    public void Show()
    {
        txtLevelInfo?.Localize(LevelKey, LevelDI.GetCurrentLevel());
        buttonX2?.GameObject.SetActive(!watchingReplay);
        imageX2?.SetActive(false);
        Layout();
        OpenView();
        GameAudio.Play(GameCue.WinJingle);
    }

    /// <summary>Shows the rows and total, pays the total at once, then lays out the gun offers.</summary>
    public void SetMoney(int winMoney, int bonusMoney1, int bonusMoney2)
    {
        image1?.SetActive(winMoney > 0);
        image2?.SetActive(bonusMoney1 > 0);
        image3?.SetActive(bonusMoney2 > 0);
        MoneyReward = winMoney + bonusMoney1 + bonusMoney2;
        imageX2?.SetActive(false);
        if (watchingReplay)
        {
            // The figures as they were, without a "+" as if paid now; the total says it was paid already.
            txtMoneyWin?.SetText(Number(winMoney));
            txtMoneyBonus1?.SetText(Number(bonusMoney1));
            txtMoneyBonus2?.SetText(Number(bonusMoney2));
            txtTotalMoney?.Localize(AlreadyPaidKey, Number(MoneyReward));
            listGunContainer?.GameObject.SetActive(false);
            Layout();
            Log.Info($"Win of a replay: {MoneyReward} coins shown, not paid again");
            return;
        }
        txtMoneyWin?.SetText(Plus(winMoney));
        txtMoneyBonus1?.SetText(Plus(bonusMoney1));
        txtMoneyBonus2?.SetText(Plus(bonusMoney2));
        txtTotalMoney?.SetText(Plus(MoneyReward));
        var paid = MoneyDI.PlusCoin(MoneyReward, Where, PayReason);
        Log.Info($"Win paid {MoneyReward} coins ({winMoney} + {bonusMoney1} + {bonusMoney2}): {paid.result}, balance {Coins()}");
        ShowOffers();
        Layout();
    }

    public void OnButtonNextLevel()
    {
        if (!Accept("next level")) return;
        ShowInterstitial(Where, ReasonNext);
        CloseView();
        nextLevel?.Invoke();
    }

    public void OnButtonX2()
    {
        if (!Accept("x2")) return;
        ShowRewarded(Where, ReasonX2, () =>
        {
            var paid = MoneyDI.PlusCoin(MoneyReward, Where, X2PayReason);
            // The doubled pay is a row of its own, so the total still reads as the sum of the rows above it.
            txtMoneyX2?.SetText(Plus(MoneyReward));
            imageX2?.SetActive(true);
            MoneyReward *= 2;
            txtTotalMoney?.SetText(Plus(MoneyReward));
            buttonX2?.GameObject.SetActive(false);
            Layout();
            Log.Info($"x2 paid {MoneyReward / 2} coins more: {paid.result}, total {MoneyReward}, balance {Coins()}");
        });
    }

    /// <summary>Buys an offered gun for coins; it is equipped when the next level loads.</summary>
    public void BuyGun(GunRow row)
    {
        if (!AcceptsPresses) return;
        if (GunDI.IsUnlocked(row.Id)) { GunDI.UseGun(row.Id); return; }
        if (!GunPurchase.Buy(row, Where, Where)) return;
        // The offer just bought shows as owned and in use at once; the others follow the new balance.
        float coins = MoneyDI.Coin;
        foreach (var item in offers)
        {
            if (item.IsDestroyed || item.gunRow == null) continue;
            if (item.gunRow.Id == row.Id) item.SetStatus(ItemGunUI.Status.Using, true);
            else if (item.UIStatus == ItemGunUI.Status.NotBuy) item.SetStatus(ItemGunUI.Status.NotBuy, coins >= item.gunRow.Price);
        }
    }

    private void ShowOffers()
    {
        if (listGunContainer == null) return;
        var container = listGunContainer.GameObject;
        if (GunDI.IsUnlockedAll()) { container.SetActive(false); return; }
        float coins = MoneyDI.Coin;
        if (coins < OfferCoins)
        {
            container.SetActive(false);
            if (LevelDI.GetCurrentLevel() <= OfferLevelBelowCoins) return;
        }
        container.SetActive(true);
        foreach (var old in offers) if (!old.IsDestroyed) GameObject.DestroyImmediate(old.GameObject);
        offers.Clear();
        var rows = GunTable.Rows;
        if (rows == null || itemGunUiPrefab == null) return;
        string inUse = GunDI.GetGunIdUsing();
        foreach (var row in rows)
        {
            if (GunDI.IsUnlocked(row.Id) || row.Id == inUse || row.Id == GunTable.ChallengeReward) continue;
            var item = itemGunUiPrefab.Instantiate<ItemGunUI>(parent: listGunContainer.Transform);
            item.SetGunRow(row);
            item.SetStatus(ItemGunUI.Status.NotBuy, coins >= row.Price);
            var bought = row;
            item.buttonBuy?.OnClick.AddListener(() => BuyGun(bought));
            offers.Add(item);
        }
    }

    private static string Plus(int n) => "+" + n.ToString(CultureInfo.InvariantCulture);
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
    public const string AlreadyPaidKey = "win_already_paid";
    private static string Coins() => ((long)MoneyDI.Coin).ToString(CultureInfo.InvariantCulture);

    // Layout of the card, canvas units from its top edge down. Its bottom edge stays where it is (80 above the
    // canvas's foot, clear of a banner), so Next level and x2 keep their place on the screen whatever the card
    // holds; the card grows upwards by the rows shown and the gun offers.
    private const float Width = 720f, Bottom = 80f, RowHeight = 38f, RowsTop = 116f, TotalHeight = 54f, Gap = 14f, ButtonBand = 100f;
    private const float OfferScale = 0.8f;

    public GameObject? imageX2;
    public Text? txtMoneyX2;
    public RectTransform? panel, total;

    /// <summary>
    /// Stacks what is shown in one column (title, level, the rows shown, the total, the offers when shown, the
    /// buttons) and sizes the card to it, so no row leaves a gap and no band stays empty.
    /// </summary>
    public void Layout()
    {
        if (panel == null) return;
        float y = RowsTop;
        foreach (var row in new[] { image1, image2, image3, imageX2 })
        {
            if (row == null || !row.ActiveSelf) continue;
            row.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -y);
            y += RowHeight;
        }
        y += 6f;
        if (total != null) total.AnchoredPosition = new Vector2(0f, -y);
        y += TotalHeight;
        if (listGunContainer != null && listGunContainer.GameObject.ActiveSelf && offers.Count > 0)
        {
            y += Gap;
            listGunContainer.AnchoredPosition = new Vector2(0f, -y);
            y += ItemGunUI.Size.Y * OfferScale;
        }
        y += Gap + ButtonBand;
        panel.SizeDelta = new Vector2(Width, y);
        // The panel's pivot is its centre (it pops in from there): place the centre so the bottom edge stays put.
        panel.AnchoredPosition = new Vector2(0f, Bottom + y / 2f - ScreenHeight / 2f);
    }

    private const float ScreenHeight = 720f;

    public static WinUIManager Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Win UI", new Vector2(Width, 400f));
        var p = panel.Transform;
        var ui = view.GameObject.AddComponent(new WinUIManager { viewAnim = view, group = group, panel = panel });
        ScreenKit.Label(p, "Title", "", 50f, new Vector2(0.5f, 1f), new Vector2(600f, 56f), new Vector2(0f, -14f), ScreenKit.Gold, bold: true).Localize("win_title");
        ui.txtLevelInfo = ScreenKit.Label(p, "Text Level Info", "", 30f, new Vector2(0.5f, 1f), new Vector2(300f, 36f), new Vector2(0f, -72f));
        ui.txtLevelInfo.Localize(LevelKey, 1);
        (ui.image1, ui.txtMoneyWin) = Row(p, "Image 1", "win_row_level");
        (ui.image2, ui.txtMoneyBonus1) = Row(p, "Image 2", "win_row_annihilation");
        (ui.image3, ui.txtMoneyBonus2) = Row(p, "Image 3", "win_row_double");
        (ui.imageX2, ui.txtMoneyX2) = Row(p, "Image X2", "win_row_x2");
        ui.imageX2.SetActive(false);
        var total = ScreenKit.Panel(p, "Total", new Vector2(0.5f, 1f), new Vector2(480f, TotalHeight), Vector2.Zero, new Color(1f, 0.83f, 0.23f, 0.18f), TotalHeight / 2f - 1f);
        total.RaycastTarget = false;
        ui.total = total.RectTransform;
        ScreenKit.Label(total.Transform, "Caption", "", 30f, new Vector2(0f, 0.5f), new Vector2(220f, 46f), new Vector2(24f, 0f), bold: true, alignment: TextAnchor.MiddleLeft).Localize("win_total");
        ScreenKit.Coin(total.Transform, "Coin", new Vector2(1f, 0.5f), 36f, new Vector2(-24f, 0f));
        ui.txtTotalMoney = DataLabel.Mark(ScreenKit.Label(total.Transform, "Text Total Money", "+0", 36f, new Vector2(1f, 0.5f), new Vector2(200f, 50f), new Vector2(-72f, 0f), ScreenKit.Gold, bold: true, alignment: TextAnchor.MiddleRight));

        var offers = ScreenKit.Group(p, "List Gun Container", stretch: false);
        offers.Place(new Vector2(0.5f, 1f), new Vector2(Width / OfferScale - 40f, ItemGunUI.Size.Y), Vector2.Zero);
        offers.Transform.LocalScale = new Vector2(OfferScale);
        var layout = offers.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        ui.listGunContainer = offers;
        ui.itemGunUiPrefab = new Template("Item Gun UI", parent => ItemGunUI.Create(parent!).GameObject);

        ui.buttonX2 = ScreenKit.Button(p, "Button X2", "win_x2", new Vector2(0.5f, 0f), new Vector2(300f, 76f), new Vector2(-170f, 24f), ScreenKit.Orange);
        ui.buttonNextLevel = ScreenKit.Button(p, "Button Next Level", "win_next", new Vector2(0.5f, 0f), new Vector2(300f, 76f), new Vector2(170f, 24f), ScreenKit.Green);
        ui.Layout();
        return ui;
    }

    private static (GameObject row, Text amount) Row(Transform panel, string name, string captionKey)
    {
        var row = ScreenKit.Group(panel, name, stretch: false);
        row.Place(new Vector2(0.5f, 1f), new Vector2(480f, RowHeight), Vector2.Zero);
        ScreenKit.Label(row.Transform, "Caption", "", 26f, new Vector2(0f, 0.5f), new Vector2(300f, 36f), new Vector2(24f, 0f), new Color(1f, 1f, 1f, 0.85f), alignment: TextAnchor.MiddleLeft).Localize(captionKey);
        ScreenKit.Coin(row.Transform, "Coin", new Vector2(1f, 0.5f), 28f, new Vector2(-28f, 0f));
        var amount = DataLabel.Mark(ScreenKit.Label(row.Transform, "Amount", "+0", 28f, new Vector2(1f, 0.5f), new Vector2(140f, 36f), new Vector2(-68f, 0f), ScreenKit.Gold, bold: true, alignment: TextAnchor.MiddleRight));
        return (row.GameObject, amount);
    }
}
