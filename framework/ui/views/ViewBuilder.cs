using System.Numerics;
using Engine;

namespace Korvo.ViewAnimSystem;

/// <summary>
/// Pieces every view template is made of: a canvas at a sorting order, a full-screen dim that takes the
/// presses meant for what lies behind, a rounded panel, a label, a button, and the animator whose "Open"
/// state the view scrubs. Templates compose these; nothing here knows a particular screen.
/// </summary>
public static class ViewBuilder
{
    public static readonly Color PanelColour = new(0.15f, 0.18f, 0.26f, 1f);
    public static readonly Color PanelOutline = new(1f, 1f, 1f, 0.18f);
    public static readonly Color ButtonColour = new(0.26f, 0.56f, 0.95f);
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.55f);

    /// <summary>A root canvas object (its rectangle fills the screen).</summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.OverrideSorting = parent != null;
        if (parent != null) go.GetComponent<RectTransform>()!.Stretch();
        return go;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A full-screen image that catches every press (clear when the colour is).</summary>
    public static Image Dim(Transform parent, Color colour)
    {
        var img = new GameObject("Dim", parent).AddComponent<Image>();
        img.RectTransform.Stretch();
        img.Color = colour;
        img.RaycastTarget = true;
        return img;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position = default)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.RectTransform.Place(anchor, size, position);
        img.Color = PanelColour;
        img.CornerRadius = 22;
        img.OutlineColor = PanelOutline;
        img.OutlineWidth = 2;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 anchor, Vector2 position = default, bool bold = false)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.RectTransform.Place(anchor, size, position);
        t.Value = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Wrap = true;
        t.ShrinkToFit = true;
        t.Color = Color.White;
        return t;
    }

    /// <summary>A rounded button with a caption; returns the button (its caption is the child label).</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, Vector2 anchor, Vector2 position, Color? colour = null)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.RectTransform.Place(anchor, size, position);
        img.Color = colour ?? ButtonColour;
        img.CornerRadius = size.Y * 0.3f;
        var b = img.GameObject.AddComponent<Button>();
        var label = new GameObject("Caption", img.Transform).AddComponent<Text>();
        label.RectTransform.Stretch(6);
        label.Value = caption;
        label.FontSize = MathF.Min(30, size.Y * 0.48f);
        label.Bold = true;
        label.ShrinkToFit = true;
        label.Color = Color.White;
        return b;
    }

    public static Text CaptionOf(Button b) => b.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>
    /// Makes the object a view scrubbing an "Open" state posed by <paramref name="openPose"/> (0 closed, 1 open).
    /// The view is attached with its settings already in place, so its first action sees them.
    /// </summary>
    public static T Animated<T>(GameObject go, Action<Animator, float> openPose, float openDuration = 0.5f, float closeDuration = 0.5f, Action<T>? configure = null)
        where T : ViewAnimator, new()
    {
        var animator = go.AddComponent<Animator>();
        animator.AddState("Open", 1f, false, openPose);
        animator.Speed = 0;
        var view = new T { m_openDuration = openDuration, m_closeDuration = closeDuration };
        view.m_config.m_animator = animator;
        configure?.Invoke(view);
        return go.AddComponent(view);
    }

    public static ViewAnimator Animated(GameObject go, Action<Animator, float> openPose, float openDuration = 0.5f, float closeDuration = 0.5f, Action<ViewAnimator>? configure = null) =>
        Animated<ViewAnimator>(go, openPose, openDuration, closeDuration, configure);

    /// <summary>The usual popup look: the dim fades in while the panel pops up with an overshoot.</summary>
    public static Action<Animator, float> PopupPose(CanvasGroup whole, RectTransform panel, Image? dim = null)
    {
        var pop = ViewPoses.PopIn(panel, null, 0.6f);
        float dimAlpha = dim?.Color.A ?? 0;
        return (a, t) =>
        {
            pop(a, t);
            whole.Alpha = Math.Clamp(t * 2.5f, 0f, 1f);
            if (dim != null) dim.Color = dim.Color.WithAlpha(dimAlpha * t);
        };
    }
}
