using System.Globalization;
using System.Numerics;
using DataSystem.Gun;
using DataSystem.Money;
using Engine;
using GameDataTable;
using Korvo.EventDispatcherSystem;
using Korvo.Language;

namespace Game.Screens.Shop;

/// <summary>
/// The shop's gun tab: one card per gun of the table in table order (the challenge reward only once it is
/// owned), the frame on the gun in use, and a large preview of the selected gun with its price and the
/// buy button it can or cannot use. Choosing an owned gun makes it the gun in use, told by a toast
/// ("Bazooka equipped"); buying one pays its price first, and a press on a price the coins do not reach
/// shakes it beside the money record's "not enough coins" notice. Every change of the gun in use is
/// posted, so the battle re-equips the character. A table longer than the grid's four cards is shown a
/// page at a time (<see cref="GunPages"/>), opening on the page of the gun in use.
/// </summary>
public sealed class TabGunManager : Component
{
    public const string Where = "popup shop";
    public const string RewardGun = GunTable.ChallengeReward;
    public const string EquippedKey = "shop_equipped";

    public Template? itemGunUiPrefab;
    public RectTransform? listGunContainer;
    /// <summary>The grid's pages when the table holds more guns than one page shows.</summary>
    public GunPages? pages;
    public Image? previewGun;
    public Text? textPreviewName;
    public Button? buttonCanBuy, buttonCannotBuy;
    public Text? textPriceCanBuy, textPriceCannotBuy;
    /// <summary>
    /// The row in the preview and the one BuyGun acts on; null until ChooseGun first runs, and
    /// BuyGun then does nothing.
    /// </summary>
    public GunRow? gunRowSelect;

    public readonly List<ItemGunUI> items = new();
    /// <summary>
    /// Ids whose missing icon is already logged; it outlives list rebuilds, so reopening the shop
    /// does not repeat the error.
    /// </summary>
    private readonly HashSet<string> iconsReported = new();

    protected override void Awake()
    {
        buttonCanBuy?.OnClick.AddListener(BuyGun);
        // A press on the greyed price tells the player why nothing happens (the not-enough-coins notice).
        buttonCannotBuy?.OnClick.AddListener(BuyGun);
    }

    protected override void Start() => LoadListGun();

    public void LoadListGun()
    {
        foreach (var old in items) if (!old.IsDestroyed) GameObject.DestroyImmediate(old.GameObject);
        items.Clear();
        var rows = GunTable.Rows;
        if (rows == null || listGunContainer == null) return;
        float coins = MoneyDI.Coin;
        string inUse = GunDI.GetGunIdUsing();
        foreach (var row in rows)
        {
            bool owned = GunDI.IsUnlocked(row.Id);
            if (row.Id == RewardGun && !owned) continue;
            var item = itemGunUiPrefab != null ? itemGunUiPrefab.Instantiate<ItemGunUI>(parent: listGunContainer.Transform) : ItemGunUI.Create(listGunContainer.Transform);
            item.SetGunRow(row);
            ReportMissingIcon(row, item.icon);
            if (row.Id == inUse)
            {
                ChooseGun(row);
                item.SetStatus(ItemGunUI.Status.Using, true);
            }
            else item.SetStatus(owned ? ItemGunUI.Status.Bought : ItemGunUI.Status.NotBuy, coins >= row.Price);
            var clicked = row;
            item.buttonBuy?.OnClick.AddListener(() => ItemGunUI_Click(clicked, item));
            items.Add(item);
        }
        pages?.Show(items, items.FindIndex(i => i.id == inUse));
    }

    /// <summary>An owned gun becomes the gun in use (and the battle hears of it); any gun is previewed.</summary>
    public void ItemGunUI_Click(GunRow row, ItemGunUI ui)
    {
        if (GunDI.IsUnlocked(row.Id))
        {
            bool changed = GunDI.GetGunIdUsing() != row.Id;
            SelectItemUiUsing(row.Id);
            PostChangeGun();
            if (changed) ToastEquipped(row);
        }
        ChooseGun(row);
    }

    /// <summary>
    /// Moves the frame without a rebuild: if A is Using and B is Bought, passing B's id swaps the
    /// two. NotBuy cards match neither branch and keep their status.
    /// </summary>
    public void SelectItemUiUsing(string idUsing)
    {
        foreach (var item in items)
        {
            if (item.UIStatus == ItemGunUI.Status.Bought && item.id == idUsing) item.SetStatus(ItemGunUI.Status.Using, true);
            else if (item.UIStatus == ItemGunUI.Status.Using && item.id != idUsing) item.SetStatus(ItemGunUI.Status.Bought, true);
        }
    }

    public void ChooseGun(GunRow gunRow)
    {
        gunRowSelect = gunRow;
        if (previewGun != null)
        {
            previewGun.Texture = GunIconTexture.For(gunRow.Icon);
            ReportMissingIcon(gunRow, previewGun);
        }
        if (textPreviewName != null) ItemGunUI.GunName(textPreviewName, gunRow);
        string price = gunRow.Price.ToString(CultureInfo.InvariantCulture);
        textPriceCanBuy?.SetText(price);
        textPriceCannotBuy?.SetText(price);
        loadStatusBuy(gunRow.Id);
    }

    /// <summary>
    /// Shows at most one of the two buttons, and neither for an owned gun. At a price of 800, a
    /// balance of 800 shows can-buy and 799 shows cannot-buy. Ownership comes from gunId but the
    /// price from gunRowSelect, so both must refer to the same gun.
    /// </summary>
    public void loadStatusBuy(string gunId)
    {
        bool owned = GunDI.IsUnlocked(gunId);
        bool affordable = gunRowSelect != null && MoneyDI.Coin >= gunRowSelect.Price;
        buttonCanBuy?.GameObject.SetActive(!owned && affordable);
        buttonCannotBuy?.GameObject.SetActive(!owned && !affordable);
    }

    /// <summary>The can-buy button: pays the selected gun's price, then owns and uses it.</summary>
    public void BuyGun()
    {
        var row = gunRowSelect;
        if (row == null) return;
        if (GunDI.IsUnlocked(row.Id))
        {
            bool changed = GunDI.GetGunIdUsing() != row.Id;
            GunDI.UseGun(row.Id);
            LoadListGun();
            if (changed) { PostChangeGun(); ToastEquipped(row); }
            return;
        }
        if (!GunPurchase.Buy(row, Where, "shop"))
        {
            if (MoneyDI.Coin < row.Price && buttonCannotBuy != null) UiShake.Of(buttonCannotBuy.GetComponent<RectTransform>()!).Shake();
            return;
        }
        LoadListGun();
        PostChangeGun();
    }

    /// <summary>
    /// Null when no card has the id, as for the reward gun before it is owned.
    /// </summary>
    public ItemGunUI? ItemOf(string gunId) => items.Find(i => i.id == gunId);

    private static void ToastEquipped(GunRow row) =>
        GameToast.ShowKey(EquippedKey, GunNames.Of(row));

    private static void PostChangeGun() => EventDispatcher.Instance.PostEvent(EventID.Battle.OnPlayerChangeGun);

    private void ReportMissingIcon(GunRow row, Image? image)
    {
        // Add comes last so an id is recorded only when its texture is really missing; it returns
        // false for a known id, which ends the repeat.
        if (image == null || image.Texture != null || !iconsReported.Add(row.Id)) return;
        Log.Error($"Gun row '{row.Id}': icon '{row.Icon}' could not be loaded; its card shows no icon");
    }

    public static TabGunManager Create(Transform panel)
    {
        var tab = ScreenKit.Group(panel, "Tab Shop Gun");
        var manager = tab.GameObject.AddComponent<TabGunManager>();
        var grid = ScreenKit.Group(tab.Transform, "List Gun Container", stretch: false);
        grid.Place(new Vector2(0f, 0.5f), new Vector2(470f, 420f), new Vector2(30f, -30f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = ItemGunUI.Size;
        layout.CellSpacing = new Vector2(20f, 20f);
        layout.Columns = 2;
        manager.listGunContainer = grid;
        manager.pages = GunPages.Create(grid);
        manager.itemGunUiPrefab = new Template("Item Gun UI", parent => ItemGunUI.Create(parent!).GameObject);

        var preview = ScreenKit.Panel(tab.Transform, "Preview", new Vector2(1f, 0.5f), new Vector2(390f, 420f), new Vector2(-30f, -30f), Color.FromHex("#2B3550"), 26f);
        preview.OutlineColor = ScreenKit.PanelOutline;
        preview.OutlineWidth = 3f;
        preview.RaycastTarget = false;
        var p = preview.Transform;
        manager.textPreviewName = ScreenKit.Label(p, "Text Name", "", 36f, new Vector2(0.5f, 1f), new Vector2(360f, 50f), new Vector2(0f, -20f), ScreenKit.Gold, bold: true);
        manager.previewGun = ScreenKit.Panel(p, "Preview Gun", new Vector2(0.5f, 1f), new Vector2(330f, 170f), new Vector2(0f, -84f), Color.White, 0f);
        manager.previewGun.PreserveAspect = true;
        manager.previewGun.RaycastTarget = false;
        (manager.buttonCanBuy, manager.textPriceCanBuy) = BuyButton(p, "Button Can Buy", ScreenKit.Green, Color.White);
        (manager.buttonCannotBuy, manager.textPriceCannotBuy) = BuyButton(p, "Button Cannot Buy", ScreenKit.Grey, new Color(1f, 0.55f, 0.55f));
        return manager;
    }

    private static (Button, Text) BuyButton(Transform preview, string name, Color color, Color priceColor)
    {
        var button = ScreenKit.Button(preview, name, "shop_buy", new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(0f, 30f), color);
        button.GetComponentInChildren<Text>(includeInactive: true)!.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 60f), new Vector2(20f, 0f));
        ScreenKit.Coin(button.Transform, "Coin", new Vector2(0.5f), 36f, new Vector2(10f, 0f));
        var price = ScreenKit.Label(button.Transform, "Text Price", "0", 34f, new Vector2(1f, 0.5f), new Vector2(120f, 56f), new Vector2(-20f, 0f), priceColor, bold: true, alignment: TextAnchor.MiddleRight);
        return (button, price);
    }
}
