using System.Numerics;
using Engine;

namespace Game.Screens;

/// <summary>
/// A horizontal slider from 0 to 1: a track, its filled part and a round knob. A press on the track
/// jumps the knob there and a drag moves it; each move raises <see cref="ValueChanged"/>, the release
/// <see cref="Released"/> (where a setting is stored once, not at every pixel of the drag).
/// </summary>
public sealed class SettingSlider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float KnobSize = 40f;

    public RectTransform? track;
    public RectTransform? fill;
    public RectTransform? knob;
    public Action<float>? ValueChanged;
    public Action<float>? Released;

    private float value;

    public float Value => value;

    /// <summary>Shows a value without raising anything (the stored setting when the popup opens).</summary>
    public void SetWithoutNotify(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        Layout();
    }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData);

    public void OnPointerUp(PointerEventData eventData) => Released?.Invoke(value);

    private void MoveTo(PointerEventData e)
    {
        if (track == null || !track.CanvasToLocal(e.Position, out var local)) return;
        var rect = track.Rect;
        float v = rect.Width <= 0 ? 0f : Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f);
        if (v == value) return;
        value = v;
        Layout();
        ValueChanged?.Invoke(value);
    }

    private void Layout()
    {
        if (track == null) return;
        float width = track.SizeDelta.X;
        if (fill != null) fill.SizeDelta = new Vector2(MathF.Max(width * value, fill.SizeDelta.Y), fill.SizeDelta.Y);
        if (knob != null) knob.AnchoredPosition = new Vector2(width * value, 0f);
    }

    public static SettingSlider Create(Transform parent, string name, Vector2 anchor, float width, Vector2 at)
    {
        const float height = 16f;
        // The hit area is taller than the track, so a finger need not land on the thin bar itself.
        var hit = ScreenKit.Panel(parent, name, anchor, new Vector2(width + KnobSize, KnobSize + 12f), at, Color.Clear, 0f);
        var bar = ScreenKit.Panel(hit.Transform, "Track", new Vector2(0.5f), new Vector2(width, height), Vector2.Zero, ScreenKit.Grey, height / 2f);
        bar.RaycastTarget = false;
        var filled = ScreenKit.Panel(bar.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(height, height), Vector2.Zero, ScreenKit.Blue, height / 2f);
        filled.RectTransform.Pivot = new Vector2(0f, 0.5f);
        filled.RaycastTarget = false;
        var dot = ScreenKit.Panel(bar.Transform, "Knob", new Vector2(0f, 0.5f), new Vector2(KnobSize), Vector2.Zero, Color.White, KnobSize / 2f);
        dot.RectTransform.Pivot = new Vector2(0.5f);
        dot.OutlineColor = ScreenKit.Blue;
        dot.OutlineWidth = 4f;
        dot.RaycastTarget = false;
        var slider = hit.GameObject.AddComponent(new SettingSlider { track = bar.RectTransform, fill = filled.RectTransform, knob = dot.RectTransform });
        slider.Layout();
        return slider;
    }
}
