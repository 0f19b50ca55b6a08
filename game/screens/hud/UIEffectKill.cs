using System.Numerics;
using Engine;
using Korvo.ViewAnimSystem;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The big banner over the battle: "DOUBLE KILLS" or "ANNIHILATION". Showing it closes what is up,
/// sets the text, opens it, and closes it again three seconds later; the battles decide when.
/// <para>Banners take turns: each stays at least <see cref="MinimumSeconds"/> before another replaces it or a
/// close takes it away, so a double kill and an annihilation raised in the same instant both read, one after
/// the other. The turn counts real time while the game runs (not while it is paused, nor slowed with it).</para>
/// </summary>
public sealed class UIEffectKill : Component
{
    /// <summary>The banners' English texts; each language's text is under <see cref="DoubleKillKey"/> and <see cref="AnnihilationKey"/>.</summary>
    public const string DoubleKillText = "DOUBLE KILLS";
    public const string AnnihilationText = "ANNIHILATION";
    public const string DoubleKillKey = "kill_double";
    public const string AnnihilationKey = "kill_annihilation";
    public const float ShowSeconds = 3f;
    /// <summary>Seconds a banner stays up before the next one or a close may take its place.</summary>
    public const float MinimumSeconds = 0.8f;

    public ViewAnim? viewAnim;
    public Text? txtKill;

    private float shownFor = float.PositiveInfinity;
    private int queued;
    private bool closeQueued;

    /// <summary>The type of the banner up now (0 none), and of the one waiting for its turn (0 none).</summary>
    public int Showing { get; private set; }
    public int Queued => queued;

    /// <summary>Type 1 is the double kill; any other type the annihilation.</summary>
    public void Show(int type)
    {
        if (type != 1) type = 2;
        if (Showing != 0 && shownFor < MinimumSeconds)
        {
            queued = type;
            closeQueued = false;
            return;
        }
        ShowNow(type);
    }

    public void Close()
    {
        if (Showing != 0 && shownFor < MinimumSeconds) { closeQueued = queued == 0; return; }
        CloseNow();
    }

    protected override void Update()
    {
        if (Showing == 0) return;
        if (!Time.Paused) shownFor += Time.UnscaledDeltaTime;
        if (shownFor < MinimumSeconds) return;
        if (queued != 0) { int next = queued; queued = 0; ShowNow(next); }
        else if (closeQueued) CloseNow();
        else if (shownFor >= ShowSeconds) Showing = 0;
    }

    private void ShowNow(int type)
    {
        viewAnim?.Close();
        txtKill?.Localize(type == 1 ? DoubleKillKey : AnnihilationKey);
        viewAnim?.Open();
        viewAnim?.Close(ShowSeconds, false, true);
        Showing = type;
        shownFor = 0f;
        closeQueued = false;
        Log.Info("Banner shown: " + (type == 1 ? DoubleKillText : AnnihilationText));
    }

    private void CloseNow()
    {
        Showing = 0;
        queued = 0;
        closeQueued = false;
        viewAnim?.Close();
    }

    /// <summary>
    /// The banner high across the canvas, just under the top bar, a gold caption that grows in with a slight
    /// turn: above the figures, so it never hides the one that just died.
    /// </summary>
    public static UIEffectKill Create(Transform canvas)
    {
        var root = ScreenKit.Group(canvas, "UI Effect Kill", stretch: false);
        root.Place(new Vector2(0.5f, 0.785f), new Vector2(900f, 110f));
        var ribbon = ScreenKit.Panel(root.Transform, "Ribbon", new Vector2(0.5f), new Vector2(720f, 100f), Vector2.Zero, new Color(0.55f, 0.05f, 0.08f, 0.85f), 49f);
        ribbon.OutlineColor = ScreenKit.Gold;
        ribbon.OutlineWidth = 5f;
        ribbon.RaycastTarget = false;
        var text = ScreenKit.Label(ribbon.Transform, "Text Kill", "", 66f, new Vector2(0.5f), new Vector2(700f, 92f), Vector2.Zero, ScreenKit.Gold, bold: true);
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
