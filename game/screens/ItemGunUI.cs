using System.Globalization;
using System.Numerics;
using DataSystem.Gun;
using Engine;
using GameDataTable;

namespace Game.Screens;

/// <summary>
/// One gun in a list (the shop, the win popup's offers): its icon, name and price, with the background
/// and price group of its status. The whole item is its buy button; its owner attaches the action.
/// </summary>
public sealed class ItemGunUI : Component
{
    public enum Status { Using = 0, Bought = 1, NotBuy = 2 }

    public Button? buttonBuy;
    public GameObject? borderUsing;
    public GameObject? bgBought, bgCanBuy, bgCannotBuy;
    public Image? icon;
    public Text? textName;
    public GameObject? priceCanBuy, priceCannotBuy;
    public Text? textPriceCanBuy, textPriceCannotBuy;
    public Status uiStatus = Status.NotBuy;
    public GunRow? gunRow;

    public Status UIStatus => uiStatus;
    public string? id => gunRow?.Id;

    public static readonly Vector2 Size = new(200f, 180f);

    /// <summary>Shows a gun: its name, its icon and its price in both price groups.</summary>
    public void SetGunRow(GunRow row)
    {
        gunRow = row;
        textName?.SetText(GunNames.Of(row));
        if (icon != null) icon.Texture = GunIconTexture.For(row.Icon);
        string price = row.Price.ToString(CultureInfo.InvariantCulture);
        textPriceCanBuy?.SetText(price);
        textPriceCannotBuy?.SetText(price);
    }

    /// <summary>Stores the status and shows its parts; <see cref="Status.Using"/> also makes the gun the one in use.</summary>
    public void SetStatus(Status status, bool canBuy)
    {
        uiStatus = status;
        switch (status)
        {
            case Status.Using:
                Show(priceCan: false, priceCannot: false, name: true, bought: true, can: false, cannot: false, border: true);
                if (gunRow != null) GunDI.UseGun(gunRow.Id);
                break;
            case Status.Bought:
                Show(priceCan: false, priceCannot: false, name: true, bought: true, can: false, cannot: false, border: false);
                break;
            case Status.NotBuy:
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
        item.icon = ScreenKit.Panel(root.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(170f, 85f), new Vector2(0f, -16f), Color.White, 0f);
        item.icon.RaycastTarget = false;
        item.icon.PreserveAspect = true;
        item.textName = ScreenKit.Label(root.Transform, "Text Name", "", 26f, new Vector2(0.5f, 0f), new Vector2(190f, 44f), new Vector2(0f, 18f), bold: true);
        (item.priceCanBuy, item.textPriceCanBuy) = Price(root.Transform, "Price Can Buy", Color.White);
        (item.priceCannotBuy, item.textPriceCannotBuy) = Price(root.Transform, "Price Cannot Buy", new Color(1f, 0.55f, 0.55f));
        item.buttonBuy = root.AddComponent<Button>();
        item.SetStatus(Status.NotBuy, false);
        return item;
    }

    private static GameObject Background(Transform parent, string name, Color color)
    {
        var bg = ScreenKit.Panel(parent, name, new Vector2(0.5f), Size, Vector2.Zero, color, 22f);
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
        bg.OutlineWidth = 3f;
        bg.RaycastTarget = false;
        return bg.GameObject;
    }

    private static (GameObject group, Text text) Price(Transform parent, string name, Color color)
    {
        var group = ScreenKit.Group(parent, name, stretch: false);
        group.Place(new Vector2(0.5f, 0f), new Vector2(190f, 44f), new Vector2(0f, 18f));
        ScreenKit.Coin(group.Transform, "Coin", new Vector2(0.5f), 30f, new Vector2(-56f, 0f));
        var text = ScreenKit.Label(group.Transform, "Text Price", "0", 28f, new Vector2(0.5f), new Vector2(120f, 40f), new Vector2(28f, 0f), color, bold: true, alignment: TextAnchor.MiddleLeft);
        return (group.GameObject, text);
    }
}
