using System.Numerics;
using Engine;
using Korvo.ViewAnimSystem;

namespace Game.Screens;

/// <summary>
/// Views of the game screens: an object whose animator state "Open" runs from the closed pose (0) to
/// the open pose (1), driven by a <see cref="ViewAnimator"/>. Views start closed and switched off; the
/// screens open them.
/// </summary>
public static class ScreenViews
{
    public const float OpenSeconds = 0.3f;
    public const float CloseSeconds = 0.25f;

    /// <summary>
    /// A popup: a dimmed backdrop over the whole canvas that takes every press behind it, and a panel that pops in;
    /// <paramref name="scenery"/> builds what stands between the two (drawn over the dim, under the panel).
    /// </summary>
    public static (ViewAnimator view, RectTransform panel, CanvasGroup group) Popup(Transform canvas, string name, Vector2 panelSize, Vector2 offset = default, Action<Transform>? scenery = null)
    {
        var root = new GameObject(name, canvas);
        var backdrop = root.AddComponent<Image>();
        backdrop.RectTransform.Stretch();
        backdrop.Color = ScreenKit.Backdrop;
        var group = root.AddComponent<CanvasGroup>();
        scenery?.Invoke(root.Transform);
        var panel = ScreenKit.Panel(root.Transform, "Panel", new Vector2(0.5f), panelSize, offset, ScreenKit.PanelColor, 28f);
        panel.OutlineColor = ScreenKit.PanelOutline;
        panel.OutlineWidth = 3f;
        var view = Animate(root, ViewPoses.PopIn(panel.RectTransform, group, 0.7f));
        return (view, panel.RectTransform, group);
    }

    /// <summary>A view over an existing object with the given pose of its "Open" state, closed and switched off.</summary>
    public static ViewAnimator Animate(GameObject root, Action<Animator, float> pose)
    {
        // Opened only by the screens: no first action of its own.
        var view = ViewBuilder.Animated(root, pose, OpenSeconds, CloseSeconds, v => v.CancelFirstAction());
        view.m_config.m_animator!.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        pose(view.m_config.m_animator, 0f);
        root.SetActive(false);
        return view;
    }
}
