using System.Numerics;
using Engine;
using Game.Battle;
using Game.Screens;
using Korvo.EventDispatcherSystem;
using Korvo.Language;

namespace Game.Hints;

/// <summary>
/// How to aim, shown on level 1 and on the first challenge played: a ghost finger presses, drags along the
/// level's shipped hint (the winning drag) and lets go, again and again with a short pause, over the line
/// "Drag to aim, release to fire". It goes at the player's first press (the aim start) for the rest of that
/// level's play, and once the player has fired on such a level it is stored ("guide_level_1",
/// "guide_challenge") and never comes back. A level the hint file lacks gets no finger and one log line.
/// The finger moves on unscaled time; it takes no presses.
/// </summary>
public sealed class FirstShotGuide : Component
{
    public const string ObjectName = "First Shot Guide";
    public const string TextKey = "guide_drag";
    public const string NormalDoneKey = "guide_level_1", ChallengeDoneKey = "guide_challenge";
    /// <summary>Seconds of one loop: the press, the drag, the release, the pause.</summary>
    public const float PressSeconds = 0.35f, DragSeconds = 1.1f, ReleaseSeconds = 0.3f, PauseSeconds = 0.8f;
    public const float LoopSeconds = PressSeconds + DragSeconds + ReleaseSeconds + PauseSeconds;
    public const float FingerSize = 56f;

    public NormalModeManager? manager;
    public ChallengeModeManager? challenge;
    public HintBook? book;
    public RectTransform? root;
    public Image? finger;
    public RectTransform? trail;

    private LevelInfo? level;
    private bool pressed;
    private float clock;
    private Vector2 from, to;
    private Action? onAim, onFire;
    private readonly HashSet<int> reportedMissing = new();

    /// <summary>The finger is on screen now.</summary>
    public bool Showing => root != null && root.GameObject.ActiveSelf;
    /// <summary>Where the finger is in its loop, 0 to 1 along the drag (for pictures and tests).</summary>
    public float DragProgress { get; private set; }

    public static FirstShotGuide Attach(NormalModeManager manager, BattleScreens screens, HintBook book)
    {
        var root = ScreenKit.Group(screens.Hud.Transform, "Guide");
        var trail = ScreenKit.Group(root.Transform, "Trail");
        for (int i = 0; i < 8; i++)
        {
            var dot = ScreenKit.Panel(trail.Transform, "Dot " + i, Vector2.Zero, new Vector2(12f), Vector2.Zero, new Color(1f, 1f, 1f, 0.45f), 6f);
            dot.RaycastTarget = false;
        }
        var finger = ScreenKit.Panel(root.Transform, "Finger", Vector2.Zero, new Vector2(FingerSize), Vector2.Zero, new Color(1f, 1f, 1f, 0.85f), FingerSize / 2f);
        finger.OutlineColor = ScreenKit.Gold;
        finger.OutlineWidth = 4f;
        finger.RaycastTarget = false;
        // Under the top bar, clear of the figures at any window shape (no banner shows before the first shot).
        var line = ScreenKit.Panel(root.Transform, "Line", new Vector2(0.5f, 1f), new Vector2(640f, 60f), new Vector2(0f, -96f), new Color(0f, 0f, 0f, 0.45f), 29f);
        line.RaycastTarget = false;
        ScreenKit.Label(line.Transform, "Text", "", 32f, new Vector2(0.5f), new Vector2(620f, 54f), Vector2.Zero, bold: true).Localize(TextKey);
        root.GameObject.SetActive(false);
        return new GameObject(ObjectName).AddComponent(new FirstShotGuide { manager = manager, book = book, root = root, finger = finger, trail = trail });
    }

    protected override void Start()
    {
        onAim = () => pressed = true;
        onFire = OnFire;
        EventDispatcher.Instance.RegisterListener(EventID.Battle.OnPlayerStartAim, onAim);
        EventDispatcher.Instance.RegisterListener(EventID.Battle.OnPlayerFire, onFire);
    }

    protected override void OnDestroy()
    {
        if (!EventDispatcher.HasInstance) return;
        if (onAim != null) EventDispatcher.Instance.RemoveListener(EventID.Battle.OnPlayerStartAim, onAim);
        if (onFire != null) EventDispatcher.Instance.RemoveListener(EventID.Battle.OnPlayerFire, onFire);
    }

    protected override void Update()
    {
        var played = PlayedBattle.Of(manager, challenge);
        if (!ReferenceEquals(played.Level, level)) { level = played.Level; pressed = false; clock = 0f; Aim(played); }
        bool show = level != null && !pressed && played.Fired == 0 && played.Status == BattleStatus.Playing && Wanted(played) && from != to;
        if (root != null && root.GameObject.ActiveSelf != show) root.GameObject.SetActive(show);
        if (!show) return;
        clock = (clock + Time.UnscaledDeltaTime) % LoopSeconds;
        Pose(clock);
    }

    /// <summary>Level 1 and the first challenge, until the player has fired on one of them.</summary>
    private static bool Wanted(PlayedBattle played)
    {
        var prefs = Runtime.Current.Prefs;
        if (played.IsChallenge) return prefs.GetInt(ChallengeDoneKey, 0) == 0;
        return played.HintLevel == 1 && prefs.GetInt(NormalDoneKey, 0) == 0;
    }

    private void OnFire()
    {
        var played = PlayedBattle.Of(manager, challenge);
        if (played.Level == null || !Wanted(played)) return;
        Runtime.Current.Prefs.SetInt(played.IsChallenge ? ChallengeDoneKey : NormalDoneKey, 1);
        Log.Info($"Guide: the player fired on {(played.IsChallenge ? "a challenge" : "level 1")}; the finger is not shown there again");
    }

    /// <summary>The drag of the level's hint, in canvas units (y up), from where the hint's finger presses.</summary>
    private void Aim(PlayedBattle played)
    {
        from = to = Vector2.Zero;
        if (played.Level == null || !Wanted(played) || book == null) return;
        if (!book.TryGet(played.HintLevel, out var hint) || hint.shots.Length == 0)
        {
            if (reportedMissing.Add(played.HintLevel)) Log.Info($"Guide: the hint file has no entry for level {played.HintLevel}; no finger");
            return;
        }
        float a = hint.shots[0] * MathF.PI / 180f;
        from = new Vector2(HintOffer.Press.X, InputScript.Reference.Y - HintOffer.Press.Y);
        to = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * HintOffer.DragPixels;
    }

    /// <summary>The finger at a time of its loop: it lands (shrinking onto the glass), drags, lifts (fading), rests unseen.</summary>
    private void Pose(float t)
    {
        if (finger == null || trail == null) return;
        float drag = Math.Clamp((t - PressSeconds) / DragSeconds, 0f, 1f);
        DragProgress = drag;
        float alpha, scale;
        if (t < PressSeconds) { float k = t / PressSeconds; alpha = k; scale = 1.4f - 0.4f * k; }
        else if (t < PressSeconds + DragSeconds) { alpha = 1f; scale = 1f; }
        else if (t < PressSeconds + DragSeconds + ReleaseSeconds) { float k = (t - PressSeconds - DragSeconds) / ReleaseSeconds; alpha = 1f - k; scale = 1f + 0.3f * k; }
        else { alpha = 0f; scale = 1f; }
        var at = Vector2.Lerp(from, to, Smooth(drag));
        var rect = finger.RectTransform;
        rect.SizeDelta = new Vector2(FingerSize * scale);
        rect.AnchoredPosition = at - rect.SizeDelta / 2f;
        finger.Color = new Color(1f, 1f, 1f, 0.85f * alpha);
        // By index: a foreach over the read-only child list would box its enumerator every frame.
        var dots = trail.Transform;
        int n = dots.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var dot = dots.GetChild(i).GameObject.GetComponent<Image>()!;
            float k = (i + 1) / (float)(n + 1);
            dot.RectTransform.AnchoredPosition = Vector2.Lerp(from, to, k) - dot.RectTransform.SizeDelta / 2f;
            dot.Color = new Color(1f, 1f, 1f, k <= drag ? 0.5f * alpha : 0f);
        }
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
