using System.Globalization;
using System.Numerics;
using DataSystem.Gun;
using Engine;
using GameDataTable;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// One gun in a list (the shop, the win popup's offers): its icon, name and price, with the background
/// and price group of its status. An owned gun reads "Use" under its name, the gun in use carries the
/// "IN USE" badge beside its frame, so both read at a glance. The whole item is its buy button; its
/// owner attaches the action.
/// </summary>
public sealed class ItemGunUI : Component
{
    public enum Status { Using = 0, Bought = 1, NotBuy = 2 }

    public Button? buttonBuy;
    public GameObject? borderUsing;
    /// <summary>The "Use" pill of an owned gun not in use.</summary>
    public GameObject? markUse;
    public GameObject? bgBought, bgCanBuy, bgCannotBuy;
    public Image? icon;
    public Text? textName;
    public GameObject? priceCanBuy, priceCannotBuy;
    public Text? textPriceCanBuy, textPriceCannotBuy;
    /// <summary>
    /// Written by SetStatus; assigning it directly changes no visible part.
    /// </summary>
    public Status uiStatus = Status.NotBuy;
    public GunRow? gunRow;

    public Status UIStatus => uiStatus;
    /// <summary>
    /// Null until SetGunRow has run.
    /// </summary>
    public string? id => gunRow?.Id;

    public static readonly Vector2 Size = new(200f, 180f);

    /// <summary>Shows a gun: its name, its icon and its price in both price groups.</summary>
    public void SetGunRow(GunRow row)
    {
        gunRow = row;
        if (textName != null) GunName(textName, row);
        if (icon != null) icon.Texture = GunIconTexture.For(row.Icon);
        string price = row.Price.ToString(CultureInfo.InvariantCulture);
        textPriceCanBuy?.SetText(price);
        textPriceCannotBuy?.SetText(price);
    }

    /// <summary>
    /// A gun's name in the current language: the name table's text under the gun's id; a gun the table does not
    /// name yet shows the gun table's own name rather than its id.
    /// </summary>
    public static void GunName(Text label, GunRow row)
    {
        if (LanguageManager.GetText(LanguageGroup.Name, row.Id) != null) { label.Localize(LanguageGroup.Name, row.Id); return; }
        GameObject.Destroy(label.GetComponent<ElementLanguage>());
        DataLabel.Mark(label).SetText(GunNames.Of(row));
    }

    /// <summary>Stores the status and shows its parts; <see cref="Status.Using"/> also makes the gun the one in use.</summary>
    public void SetStatus(Status status, bool canBuy)
    {
        uiStatus = status;
        switch (status)
        {
            case Status.Using:
                Show(priceCan: false, priceCannot: false, name: true, bought: true, can: false, cannot: false, border: true);
                // Runs on every call with Using, even a repeated one, so refreshing a tile also
                // selects its gun.
                if (gunRow != null) GunDI.UseGun(gunRow.Id);
                break;
            case Status.Bought:
                Show(priceCan: false, priceCannot: false, name: true, bought: true, can: false, cannot: false, border: false);
                break;
            case Status.NotBuy:
                // The name gives way to the price, as both occupy the same rectangle. Only this
                // status reads canBuy: true shows the blue background with the white price, false
                // the grey one with the reddish price.
                Show(priceCan: canBuy, priceCannot: !canBuy, name: false, bought: false, can: canBuy, cannot: !canBuy, border: false);
                break;
        }
    }

    private void Show(bool priceCan, bool priceCannot, bool name, bool bought, bool can, bool cannot, bool border)
    {
        priceCanBuy?.SetActive(priceCan);
        priceCannotBuy?.SetActive(priceCannot);
        textName?.GameObject.SetActive(name);
        bgBought?.SetActive(bought);
        bgCanBuy?.SetActive(can);
        bgCannotBuy?.SetActive(cannot);
        borderUsing?.SetActive(border);
        markUse?.SetActive(bought && !border);
    }

    /// <summary>An item ready for <see cref="SetGunRow"/>, under a parent (a layout group places it).</summary>
    public static ItemGunUI Create(Transform parent)
    {
        var root = new GameObject("Item Gun", parent);
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = Size;
        // The clear hit area under everything makes the whole item the button.
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var item = root.AddComponent<ItemGunUI>();
        item.bgBought = Background(root.Transform, "BG Bought", Color.FromHex("#2F9E44"));
        item.bgCanBuy = Background(root.Transform, "BG Can Buy", Color.FromHex("#1971C2"));
        item.bgCannotBuy = Background(root.Transform, "BG Cannot Buy", Color.FromHex("#495057"));
        var border = ScreenKit.Panel(root.Transform, "Border Using", new Vector2(0.5f), Size + new Vector2(10f), Vector2.Zero, Color.Clear, 26f);
        border.OutlineColor = ScreenKit.Gold;
        border.OutlineWidth = 6f;
        border.RaycastTarget = false;
        item.borderUsing = border.GameObject;
        Badge(border.Transform, "Badge In Use", "shop_in_use", ScreenKit.Gold, Color.FromHex("#1B2233"));
        item.icon = ScreenKit.Panel(root.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(170f, 80f), new Vector2(0f, -14f), Color.White, 0f);
        item.icon.RaycastTarget = false;
        item.icon.PreserveAspect = true;
        item.textName = ScreenKit.Label(root.Transform, "Text Name", "", 26f, new Vector2(0.5f, 0f), new Vector2(184f, 36f), new Vector2(0f, 52f), bold: true);
        item.markUse = Badge(root.Transform, "Mark Use", "shop_use", new Color(1f, 1f, 1f, 0.9f), Color.FromHex("#2B8A3E")).GameObject;
        (item.priceCanBuy, item.textPriceCanBuy) = Price(root.Transform, "Price Can Buy", Color.White);
        (item.priceCannotBuy, item.textPriceCannotBuy) = Price(root.Transform, "Price Cannot Buy", new Color(1f, 0.55f, 0.55f));
        item.buttonBuy = root.AddComponent<Button>();
        item.SetStatus(Status.NotBuy, false);
        return item;
    }

    // A pill with a bold caption at the tile's foot: "Use" on an owned gun, "IN USE" on the gun in use.
    private static Image Badge(Transform parent, string name, string key, Color fill, Color ink)
    {
        var pill = ScreenKit.Panel(parent, name, new Vector2(0.5f, 0f), new Vector2(130f, 34f), new Vector2(0f, 14f), fill, 16f);
        pill.RaycastTarget = false;
        var caption = ScreenKit.Label(pill.Transform, "Label", "", 22f, new Vector2(0.5f), new Vector2(122f, 30f), Vector2.Zero, ink, bold: true);
        caption.ShadowColor = null;
        caption.Localize(key);
        return pill;
    }

    private static GameObject Background(Transform parent, string name, Color color)
    {
        var bg = ScreenKit.Panel(parent, name, new Vector2(0.5f), Size, Vector2.Zero, color, 22f);
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
        bg.OutlineWidth = 3f;
        // Leaves presses to the root's clear image.
        bg.RaycastTarget = false;
        return bg.GameObject;
    }

    /// <summary>
    /// The coin spans -71 to -41 from the group's centre and the text starts at -32, leaving a gap
    /// of 9 units.
    /// </summary>
    private static (GameObject group, Text text) Price(Transform parent, string name, Color color)
    {
        var group = ScreenKit.Group(parent, name, stretch: false);
        group.Place(new Vector2(0.5f, 0f), new Vector2(190f, 44f), new Vector2(0f, 18f));
        ScreenKit.Coin(group.Transform, "Coin", new Vector2(0.5f), 30f, new Vector2(-56f, 0f));
        var text = ScreenKit.Label(group.Transform, "Text Price", "0", 28f, new Vector2(0.5f), new Vector2(120f, 40f), new Vector2(28f, 0f), color, bold: true, alignment: TextAnchor.MiddleLeft);
        return (group.GameObject, text);
    }
}
