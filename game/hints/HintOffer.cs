using System.Numerics;
using Engine;
using Game.Battle;
using Game.Screens;
using Game.Weapons;
using Korvo.AdsSystem;

namespace Game.Hints;

/// <summary>
/// The hint button of the battle HUD. It is offered before the first shot of a level that has a shipped
/// hint, once the player has lost that level at least once this session, and always on challenge levels.
/// It follows the battle being played: the challenge battle while one runs (its hint is that challenge's
/// own, level id 1000 + its number), else the normal battle (the hint of the layout the level plays).
/// A hint costs a rewarded video through the popups' ads facade (no facade: it is free). Shown, it turns
/// the player's gun to the hint's drag direction with the dashed preview on, and lays a ghost finger's
/// drag on the screen; the first touch hands the aim back to the player.
/// </summary>
public sealed class HintOffer : Component
{
    public const string CaptionKey = "hud_hint";
    public const string ObjectName = "Hint Offer";
    public const string Where = "hud hint";
    public const string Reason = "hint shot";
    public const int ChallengeLevels = 1001;
    public static readonly Vector2 Size = HudLayout.HintSize;
    /// <summary>Where the ghost finger presses, window pixels of the 1280x720 reference (as the aim gesture does), and how far it drags.</summary>
    public static readonly Vector2 Press = new(640f, 400f);
    public const float DragPixels = 160f;
    public const int GhostDots = 6;

    public NormalModeManager? manager;
    /// <summary>The challenge battle; while its object is on, it is the battle the hints follow.</summary>
    public ChallengeModeManager? challenge;
    public Button? button;
    public HintBook? book;
    public RectTransform? ghost;
    /// <summary>Off: never offered (a replay is watched, not played).</summary>
    public bool enabled = true;

    private readonly Dictionary<int, int> losses = new();
    private LevelInfo? level;
    private bool lossCounted, asking;
    private HintEntry? shown;

    public bool Offered => button != null && button.GameObject.ActiveSelf;
    public bool Showing => shown != null;

    public static HintOffer Attach(NormalModeManager manager, BattleScreens screens)
    {
        var b = ScreenKit.Button(screens.Hud.Transform, "Button Hint", CaptionKey, new Vector2(0f, 1f), Size, HudLayout.HintAt, ScreenKit.Orange);
        var ghost = ScreenKit.Group(screens.Hud.Transform, "Hint Ghost");
        // On an object of its own: it keeps watching the level while the button and the ghost are hidden.
        var offer = new GameObject(ObjectName).AddComponent(new HintOffer { manager = manager, button = b, book = HintBook.Load(), ghost = ghost });
        b.OnClick.AddListener(offer.OnClick);
        BuildGhost(ghost);
        ghost.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        return offer;
    }

    /// <summary>Asks for the hint: a rewarded video when there is an ads facade, else at once.</summary>
    public void OnClick()
    {
        if (asking || !CanOffer(out var hint)) return;
        var ads = PopupAds.Current;
        if (ads == null) { Show(hint); return; }
        asking = true;
        ads.ShowRewarded(Where, Reason).OnFinish(t =>
        {
            asking = false;
            var result = t.Exception == null ? t.Result : ShowAdsResult.Failed;
            if (result == ShowAdsResult.Finished && !IsDestroyed) Show(hint);
            else Log.Info($"Hint: rewarded video answered {(t.Exception == null ? result.ToString() : t.Exception.Message)}: no hint");
        });
    }

    /// <summary>Turns the gun along the hint and shows the ghost drag; public so tests and tools can show it without the video.</summary>
    public void Show(HintEntry hint)
    {
        var player = Played().Level?.player;
        if (player == null) return;
        shown = hint;
        float a = hint.shots[0] * MathF.PI / 180f;
        player.Aim(AimAngle.DeltaFromAxis(new Vector2(MathF.Cos(a), MathF.Sin(a))));
        player.weaponManager?.weaponPredicatedProjectile?.TurnOn();
        PlaceGhost(hint.shots[0]);
        Log.Info(FormattableString.Invariant($"Hint: level {hint.level}, drag {hint.shots[0]:0.#}° (of {hint.shots.Length} shot(s))"));
    }

    protected override void Update()
    {
        if (manager == null || button == null) return;
        var played = Played();
        var current = played.Level;
        if (!ReferenceEquals(current, level)) { level = current; lossCounted = false; Hide(); }
        if (current != null && played.Status == BattleStatus.Lose && !lossCounted)
        {
            lossCounted = true;
            losses[played.HintLevel] = losses.GetValueOrDefault(played.HintLevel) + 1;
        }
        if (Showing && (Runtime.Current.Input.PressedThisFrame || played.Fired > 0)) Hide();
        bool offer = CanOffer(out _) && !Showing;
        if (button.GameObject.ActiveSelf != offer) button.GameObject.SetActive(offer);
    }

    private bool CanOffer(out HintEntry hint)
    {
        hint = null!;
        if (!enabled) return false;
        var played = Played();
        if (played.Level == null || book == null) return false;
        if (played.Status != BattleStatus.Playing || played.Fired > 0) return false;
        int n = played.HintLevel;
        if (n < ChallengeLevels && losses.GetValueOrDefault(n) == 0) return false;
        return book.TryGet(n, out hint);
    }

    private PlayedBattle Played() => PlayedBattle.Of(manager, challenge);

    private void Hide()
    {
        if (shown == null) return;
        shown = null;
        ghost?.GameObject.SetActive(false);
        if (Played().Level?.player?.weaponManager?.weaponPredicatedProjectile is { } preview && !Runtime.Current.Input.PointerHeld) preview.TurnOff();
    }

    private static void BuildGhost(RectTransform ghost)
    {
        for (int i = 0; i <= GhostDots; i++)
        {
            float size = i == 0 || i == GhostDots ? 44f : 14f;
            var dot = ScreenKit.Panel(ghost.Transform, "Ghost " + i, new Vector2(0f, 0f), new Vector2(size), Vector2.Zero, new Color(1f, 1f, 1f, i == GhostDots ? 0.75f : 0.5f), size / 2f);
            dot.RaycastTarget = false;
            if (i == 0 || i == GhostDots) { dot.OutlineColor = new Color(1f, 0.83f, 0.23f, 0.9f); dot.OutlineWidth = 3f; }
        }
    }

    /// <summary>The finger's press and the end of its drag, dots between, in canvas units (y up from the bottom).</summary>
    private void PlaceGhost(float degrees)
    {
        if (ghost == null) return;
        ghost.GameObject.SetActive(true);
        float a = degrees * MathF.PI / 180f;
        var from = new Vector2(Press.X, InputScript.Reference.Y - Press.Y);
        var to = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * DragPixels;
        int i = 0;
        foreach (var child in ghost.Transform.Children)
        {
            var rect = child.GameObject.GetComponent<RectTransform>()!;
            rect.Place(Vector2.Zero, rect.SizeDelta, Vector2.Lerp(from, to, i / (float)GhostDots) - rect.SizeDelta / 2f);
            i++;
        }
    }
}
