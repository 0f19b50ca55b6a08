using System.Numerics;
using Engine;
using Korvo.ViewAnimSystem;

namespace Korvo.ToastSystem;

/// <summary>
/// The parts of one notice that a toast host fills: its view, label and background. The notice's pivot is
/// its top edge, so a stack keeps its gaps whatever each notice's height; <see cref="SetMessage"/> grows
/// the notice to the lines its text needs.
/// </summary>
public sealed class ToastNotice : Component
{
    public ViewAnim? View;
    public Text? Label;
    public Image? Background;
    /// <summary>Canvas units between the text and the notice's edge.</summary>
    public float Padding = 16;
    public float MinHeight = 64;

    public RectTransform Rect => GetComponent<RectTransform>()!;
    public float Height => Rect.SizeDelta.Y;

    public void SetMessage(ToastMessage message)
    {
        if (Label != null)
        {
            Label.Value = message.message ?? "";
            Label.Color = message.textColor;
        }
        if (Background != null) Background.Color = message.backgroundColor;
        Fit();
    }

    private void Fit()
    {
        if (Label == null) return;
        var rect = Rect;
        float width = MathF.Max(1, rect.SizeDelta.X - 2 * Padding);
        var size = TextMetrics.Measure(Label.Value, Label.FontSize, Label.Bold);
        int lines = Math.Max(1, (int)MathF.Ceiling(size.X / width - 1e-3f)) + Math.Max(0, Label.Value.Count(c => c == '\n'));
        float h = MathF.Max(MinHeight, lines * Label.FontSize * Label.LineSpacing + 2 * Padding);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, h);
    }
}
