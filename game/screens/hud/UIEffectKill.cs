using System.Numerics;
using Engine;
using Korvo.ViewAnimSystem;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The big banner over the battle: "DOUBLE KILLS" or "ANNIHILATION". Showing it closes what is up,
/// sets the text, opens it, and closes it again three seconds later; the battles decide when.
/// </summary>
public sealed class UIEffectKill : Component
{
    /// <summary>The banners' English texts; each language's text is under <see cref="DoubleKillKey"/> and <see cref="AnnihilationKey"/>.</summary>
    public const string DoubleKillText = "DOUBLE KILLS";
    public const string AnnihilationText = "ANNIHILATION";
    public const string DoubleKillKey = "kill_double";
    public const string AnnihilationKey = "kill_annihilation";
    public const float ShowSeconds = 3f;

    public ViewAnim? viewAnim;
    public Text? txtKill;

    /// <summary>Type 1 is the double kill; any other type the annihilation.</summary>
    public void Show(int type)
    {
        viewAnim?.Close();
        txtKill?.Localize(type == 1 ? DoubleKillKey : AnnihilationKey);
        viewAnim?.Open();
        viewAnim?.Close(ShowSeconds, false, true);
    }

    public void Close() => viewAnim?.Close();

    /// <summary>The banner across the upper middle of the canvas: a gold caption that grows in with a slight turn.</summary>
    public static UIEffectKill Create(Transform canvas)
    {
        var root = ScreenKit.Group(canvas, "UI Effect Kill", stretch: false);
        root.Place(new Vector2(0.5f, 0.68f), new Vector2(900f, 150f));
        var ribbon = ScreenKit.Panel(root.Transform, "Ribbon", new Vector2(0.5f), new Vector2(760f, 120f), Vector2.Zero, new Color(0.55f, 0.05f, 0.08f, 0.85f), 59f);
        ribbon.OutlineColor = ScreenKit.Gold;
        ribbon.OutlineWidth = 5f;
        ribbon.RaycastTarget = false;
        var text = ScreenKit.Label(ribbon.Transform, "Text Kill", "", 78f, new Vector2(0.5f), new Vector2(740f, 110f), Vector2.Zero, ScreenKit.Gold, bold: true);
        text.Localize(DoubleKillKey);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        text.ShadowOffset = new Vector2(4f, -4f);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var view = ScreenViews.Animate(root.GameObject, (_, t) =>
        {
            float s = 0.4f + 0.6f * EaseFunctions.Evaluate(Ease.OutBack, t);
            root.Transform.LocalScale = new Vector2(s);
            root.Transform.LocalEulerAngles = new Vector3(0f, 0f, (1f - t) * -8f);
            group.Alpha = Math.Clamp(t * 1.6f, 0f, 1f);
        });
        return root.GameObject.AddComponent(new UIEffectKill { viewAnim = view, txtKill = text });
    }
}
