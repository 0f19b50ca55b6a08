using System.Numerics;
using Engine;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The game screens' look, in one place: rounded panels, labels in the bundled font and pill-shaped
/// buttons with a caption. Sizes are canvas units of the 1280x720 reference; colours are the game's
/// palette, so every screen reads as one set.
/// </summary>
public static class ScreenKit
{
    public static readonly Color PanelColor = Color.FromHex("#1B2233F2");
    public static readonly Color PanelOutline = Color.FromHex("#FFFFFF40");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Gold = Color.FromHex("#FFD43B");
    public static readonly Color Green = Color.FromHex("#37B24D");
    public static readonly Color Blue = Color.FromHex("#1C7ED6");
    public static readonly Color Orange = Color.FromHex("#F76707");
    public static readonly Color Grey = Color.FromHex("#495057");
    public static readonly Color Red = Color.FromHex("#E03131");

    /// <summary>An empty rectangle (a group to switch on and off, or a layout slot).</summary>
    public static RectTransform Group(Transform parent, string name, bool stretch = true)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        if (stretch) rect.Stretch();
        return rect;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at, Color color, float radius = 24f)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.RectTransform.Place(anchor, size, at);
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A label filling its own rectangle; captions are no raycast target, so they never take a press.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 at,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = new GameObject(name, parent).AddComponent<Text>();
        label.RectTransform.Place(anchor, size, at);
        label.Value = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.ShrinkToFit = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        return label;
    }

    /// <summary>A pill button with a bold caption, the UI text of <paramref name="captionKey"/>; the caption is the button's child named "Label".</summary>
    public static Button Button(Transform parent, string name, string captionKey, Vector2 anchor, Vector2 size, Vector2 at, Color color, Action? onClick = null)
    {
        // Just under half the height: a radius of exactly half leaves a notch where the outline closes.
        var image = Panel(parent, name, anchor, size, at, color, size.Y / 2f - 1f);
        image.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        image.OutlineWidth = 3f;
        var label = Label(image.Transform, "Label", "", size.Y * 0.42f, new Vector2(0.5f), size - new Vector2(16f, 4f), Vector2.Zero, bold: true);
        label.RectTransform.Stretch(6f);
        label.Localize(captionKey);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static Image Coin(Transform parent, string name, Vector2 anchor, float size, Vector2 at)
    {
        var coin = Panel(parent, name, anchor, new Vector2(size), at, Gold, size / 2f);
        coin.OutlineColor = Color.FromHex("#E8590C");
        coin.OutlineWidth = size * 0.12f;
        coin.RaycastTarget = false;
        return coin;
    }
}
