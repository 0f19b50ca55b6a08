using System.Numerics;
using Engine;
using Korvo.UI;
using Korvo.ViewAnimSystem;
using Korvo.Language;

namespace Korvo.Demo;

/// <summary>
/// Shared look of the demo scenes: a canvas with a plain background and a title, and buttons in rows of a
/// column. Row r of column c is centred at window pixel (<see cref="ColumnX"/>[c], <see cref="RowY"/>(r)) of the
/// 1280x720 reference, so replayed clicks can find them.
/// </summary>
public static class DemoLayout
{
    public static readonly float[] ColumnX = { 190, 470 };
    public const float ButtonWidth = 260, ButtonHeight = 60;
    public static float RowY(int row) => 150 + row * 76;

    public static Transform Screen(string titleKey)
    {
        var canvas = ViewBuilder.Canvas("Demo", UiCanvasOrder.Hud);
        var bg = new GameObject("Background", canvas.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = new Color(0.9f, 0.92f, 0.96f);
        var t = ViewBuilder.Label(canvas.Transform, "Title", "", 40, new Vector2(1100, 60), new Vector2(0f, 1f), new Vector2(60, -28), bold: true);
        t.RectTransform.Pivot = new Vector2(0, 1);
        t.Alignment = TextAnchor.MiddleLeft;
        t.Color = new Color(0.12f, 0.16f, 0.26f);
        t.Localize(titleKey);
        return canvas.Transform;
    }

    public static Button Button(Transform parent, string name, string captionKey, int column, int row, Action onClick, Color? colour = null)
    {
        // Window y down; canvas y up from the bottom.
        var centre = new Vector2(ColumnX[column], 720 - RowY(row));
        var b = ViewBuilder.Button(parent, name, "", new Vector2(ButtonWidth, ButtonHeight), Vector2.Zero, centre - new Vector2(ButtonWidth, ButtonHeight) / 2, colour);
        b.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        ViewBuilder.CaptionOf(b).Localize(captionKey);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A small spinner beside a button (hidden at first).</summary>
    public static GameObject LoadingIcon(Transform parent, int column, int row)
    {
        var rect = new GameObject("Loading Icon", parent).AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(56, 56), new Vector2(ColumnX[column] + ButtonWidth / 2 + 12, 720 - RowY(row) - 28));
        rect.Pivot = Vector2.Zero;
        rect.GameObject.AddComponent(new Korvo.PopupSystem.Spinner { Tint = new Color(0.16f, 0.4f, 0.85f) });
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    public static Text Text(Transform parent, string name, string value, float size, Vector2 topLeft, Vector2 boxSize)
    {
        var t = ViewBuilder.Label(parent, name, value, size, boxSize, new Vector2(0f, 1f), new Vector2(topLeft.X, -topLeft.Y));
        t.RectTransform.Pivot = new Vector2(0, 1);
        t.Alignment = TextAnchor.UpperLeft;
        t.ShrinkToFit = false;
        t.Color = new Color(0.12f, 0.16f, 0.26f);
        return t;
    }
}
