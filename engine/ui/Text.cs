using System.Numerics;

namespace Engine;

/// <summary>
/// A text label. <see cref="Value"/> is the string shown (a member cannot share the class's name);
/// sizes are in canvas units (line height at the reference resolution). Labels are no raycast target
/// by default, so a caption never steals a press from what lies under it. The window draws it with the
/// bundled font, which covers Vietnamese.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
    /// <summary>Shrink the font (down to half) when the text is wider than its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
    public Color? ShadowColor { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    public void SetText(string value) => Value = value ?? "";

    /// <summary>Width of the text at its size in canvas units, by the host's font metrics.</summary>
    public float PreferredWidth => TextMetrics.Measure(Value, FontSize, Bold).X;

    public override string ToString() => $"Text '{Value}' on {GameObject?.Name}";
}
