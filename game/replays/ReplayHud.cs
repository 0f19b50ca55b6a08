using System.Numerics;
using Engine;
using Game.Screens;
using Korvo.Language;

namespace Game.Replays;

/// <summary>
/// What a battle played back shows instead of the player's controls: a "REPLAY" badge under the level,
/// a Skip button that runs the rest of the recording unpaced to its outcome, and none of the HUD's
/// buttons (shop, challenges, gear, hint) nor the aim stick under the recorded finger. The battle
/// switches its button groups on at every load; this puts them off again before anything is drawn.
/// The recording is the pointer, so Skip listens to the device's own press (<see cref="InputState.DevicePress"/>)
/// and to Space or Enter.
/// </summary>
public sealed class ReplayHud : Component
{
    public const string BadgeKey = "replay_badge", SkipKey = "replay_skip";

    public ReplayClock? clock;
    public BattleScreens? screens;
    public Button? buttonSkip;
    public GameObject? badge;
    /// <summary>The aim stick's own group: invisible, it still takes the recorded finger.</summary>
    public CanvasGroup? stick;

    public static ReplayHud Attach(BattleScreens screens, ReplayClock clock)
    {
        var hud = screens.Hud.Transform;
        var pill = ScreenKit.Panel(hud, "Replay Badge", new Vector2(0.5f, 1f), new Vector2(200f, 50f), new Vector2(0f, -92f), ScreenKit.Red, 24f);
        pill.RaycastTarget = false;
        pill.OutlineColor = Color.White;
        pill.OutlineWidth = 3f;
        ScreenKit.Label(pill.Transform, "Text", "", 30f, new Vector2(0.5f), new Vector2(190f, 44f), Vector2.Zero, bold: true).Localize(BadgeKey);
        // In the Challenge button's place: the HUD's buttons are hidden while a replay plays.
        var skip = ScreenKit.Button(hud, "Button Skip Replay", SkipKey, new Vector2(1f, 0f), HudLayout.ChallengeSize, HudLayout.ChallengeAt, ScreenKit.Blue);
        var area = GameObject.Find(Game.Weapons.JoystickArea.ObjectName);
        var stick = area == null ? null : area.GetComponent<CanvasGroup>() ?? area.AddComponent<CanvasGroup>();
        if (stick != null) stick.Alpha = 0f;
        var r = new GameObject("Replay HUD").AddComponent(new ReplayHud { clock = clock, screens = screens, buttonSkip = skip, badge = pill.GameObject, stick = stick });
        skip.OnClick.AddListener(r.OnSkip);
        return r;
    }

    public void OnSkip() => clock?.SkipToOutcome();

    private readonly List<RaycastResult> hits = new();

    protected override void Update()
    {
        if (buttonSkip == null || !buttonSkip.GameObject.ActiveInHierarchy) return;
        var input = Runtime.Current.Input;
        if (input.KeyPressed(Key.Space) || input.KeyPressed(Key.Enter)) { OnSkip(); return; }
        if (input.DevicePress is not Vector2 p) return;
        EventSystem.Current.RaycastAll(p, hits);
        // The topmost element under the press: the button itself (its caption takes no presses).
        if (hits.Count > 0 && hits[0].GameObject == buttonSkip.GameObject) OnSkip();
    }

    protected override void LateUpdate()
    {
        if (screens == null) return;
        if (screens.HUDButton.ActiveSelf) screens.HUDButton.SetActive(false);
        if (screens.HUDSetting.ActiveSelf) screens.HUDSetting.SetActive(false);
        bool skippable = clock != null && !clock.Finished && !clock.Skipping;
        if (buttonSkip != null && buttonSkip.GameObject.ActiveSelf != skippable) buttonSkip.GameObject.SetActive(skippable);
    }

    protected override void OnDestroy()
    {
        if (stick != null && !stick.IsDestroyed) stick.Alpha = 1f;
    }
}
