using System.Numerics;
using Engine;
using Korvo.Language;

namespace Korvo.AdsSystem.StandIns;

/// <summary>Names and colours the stand-in ads are drawn with, and the small UI builders they and the Ads Lab share.</summary>
public static class AdLook
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.97f);
    public static readonly Color Panel = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color ButtonFill = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color ButtonText = new(0.08f, 0.09f, 0.12f, 1f);
    /// <summary>
    /// Alpha 0, for boxes that only give a text its place and size and should not be seen.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Muted = new(0.7f, 0.74f, 0.82f, 1f);

    /// <summary>
    /// The match is case-sensitive, on the names listed in AdsStandInSettings.NetworkNames; an
    /// unlisted name comes back unchanged, so a title is still readable.
    /// </summary>
    public static string DisplayName(string network) => network switch
    {
        "admob" => "AdMob",
        "fan" => "Audience Network",
        "unity" => "Engine Ads",
        "ad_lovin" => "AppLovin",
        "iron_src" => "IronSource",
        _ => network,
    };

    public static Color Accent(string network) => network switch
    {
        "admob" => new Color(0.26f, 0.52f, 0.96f),
        "fan" => new Color(0.23f, 0.35f, 0.6f),
        "unity" => new Color(0.55f, 0.55f, 0.6f),
        "ad_lovin" => new Color(0.1f, 0.66f, 0.9f),
        "iron_src" => new Color(0.85f, 0.35f, 0.2f),
        _ => new Color(0.5f, 0.5f, 0.5f),
    };

    public static string KindName(AdsType kind) => kind switch
    {
        AdsType.Interstitial => "Interstitial",
        AdsType.Rewarded => "Rewarded video",
        _ => "Banner",
    };

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at, Color color, float radius = 0)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.RectTransform.Place(anchor, size, at);
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text stretches over its parent, so the parent must already have the wanted size; that is
    /// why callers make a Box first. Pass an empty value when Localize is to supply the words.
    /// </summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, bool bold = false)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.RectTransform.Stretch();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>A label of a network's own words (its name, the ad unit): data of the ad, not of the game's interface.</summary>
    public static Text DataText(Transform parent, string name, string value, float size, Color color, bool bold = false) =>
        DataLabel.Mark(Label(parent, name, value, size, color, bold));

    /// <summary>A pill button whose caption is the UI text of <paramref name="captionKey"/>.</summary>
    public static Button Button(Transform parent, string name, string captionKey, Vector2 anchor, Vector2 size, Vector2 at, Action onClick)
    {
        // A corner radius of half the height rounds the ends fully: a button 64 high gets radius
        // 32.
        var image = Box(parent, name, anchor, size, at, ButtonFill, size.Y / 2);
        Label(image.Transform, "Label", "", 26f, ButtonText, bold: true).Localize(captionKey);
        var b = image.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
