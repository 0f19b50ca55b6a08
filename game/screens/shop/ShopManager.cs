using System.Globalization;
using System.Numerics;
using DataSystem.Money;
using Engine;
using Korvo.Language;
using Game.Analytics;

namespace Game.Screens.Shop;

/// <summary>
/// The gun shop: a view over the battle with the coin balance, the gun tab and a close button. The balance
/// follows every transaction while the shop exists; opening the view brings the gun tab to the front and
/// rebuilds its list (the guns and the balance may have changed since). Open and close go to analytics.
/// </summary>
public sealed class ShopManager : PopupScreen
{
    public Button? buttonClose;
    public Text? txtMoney;
    public TabGunManager? tabShopGun;

    private Action<object?>? onTransaction;

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(OnButtonClose);
        onTransaction = MoneyDI.RegisterOnTransaction(OnMoneyTransaction);
        RefreshMoney();
        if (viewAnim != null)
        {
            viewAnim.ViewEvent.OnOpen.AddListener(_ =>
            {
                AnalyticsLogEventLibrary.OpenShop();
                if (tabShopGun != null) SwitchTab(tabShopGun.Transform);
                tabShopGun?.LoadListGun();
            });
            viewAnim.ViewEvent.OnClose.AddListener(_ => AnalyticsLogEventLibrary.CloseShop());
        }
    }

    protected override void OnDestroy()
    {
        if (onTransaction != null && Korvo.EventDispatcherSystem.EventDispatcher.HasInstance) MoneyDI.RemoveOnTransaction(onTransaction);
    }

    public void Show()
    {
        RefreshMoney();
        OpenView();
    }

    public void OnButtonClose()
    {
        if (!Accept("close")) return;
        CloseView();
    }

    /// <summary>Shows the given tab over the others (the shop has one tab today: the guns).</summary>
    public void SwitchTab(Transform tab)
    {
        tab.GameObject.SetActive(true);
        if (tabShopGun != null && tabShopGun.Transform != tab) tabShopGun.GameObject.SetActive(false);
    }

    public void OnMoneyTransaction(MoneyTransactionInfo info) => RefreshMoney();

    private void RefreshMoney() => txtMoney?.SetText(((long)MoneyDI.Coin).ToString(CultureInfo.InvariantCulture));

    public static ShopManager Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Shop UI", new Vector2(960f, 600f));
        var p = panel.Transform;
        ScreenKit.Label(p, "Title", "", 52f, new Vector2(0.5f, 1f), new Vector2(500f, 70f), new Vector2(0f, -20f), ScreenKit.Gold, bold: true).Localize("shop_title");
        var coinPill = ScreenKit.Panel(p, "Coin Pill", new Vector2(0f, 1f), new Vector2(220f, 58f), new Vector2(30f, -26f), new Color(0f, 0f, 0f, 0.35f), 29f);
        coinPill.RaycastTarget = false;
        ScreenKit.Coin(coinPill.Transform, "Coin", new Vector2(0f, 0.5f), 38f, new Vector2(12f, 0f));
        var money = DataLabel.Mark(ScreenKit.Label(coinPill.Transform, "Text Money", "0", 32f, new Vector2(1f, 0.5f), new Vector2(150f, 50f), new Vector2(-18f, 0f), ScreenKit.Gold, bold: true, alignment: TextAnchor.MiddleRight));
        var tab = TabGunManager.Create(p);
        var ui = view.GameObject.AddComponent(new ShopManager { viewAnim = view, group = group, txtMoney = money, tabShopGun = tab });
        ui.buttonClose = ScreenKit.Button(p, "Button Close", "close_mark", new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-20f, -20f), ScreenKit.Red);
        return ui;
    }
}
