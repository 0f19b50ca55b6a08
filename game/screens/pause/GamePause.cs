using System.Globalization;
using System.Numerics;
using Engine;
using Korvo.UI;

namespace Game.Screens;

/// <summary>
/// Pausing the battle. The gear button of the HUD's setting group, the Escape or P key, and the window
/// losing its focus open the pause popup; Escape, P or Resume close it. While it is open game time stands
/// still (<see cref="Time.Paused"/>: physics, fuses, decision waits and routines on game time; views,
/// toasts and real-time ad countdowns go on), a held aim is called off without a shot, and the popup's
/// backdrop takes every press. Steps of opening: refuse when a replay plays, the popup is still opening
/// or closing, or something covers the popups (a full-screen ad, the loading overlay, the scene curtain);
/// call off the aim; stop game time; open the popup. Steps of closing: close the popup; let time run.
/// <para>Restart asks the battle being played (<see cref="RestartLevel"/>) and resumes when it accepted.</para>
/// </summary>
public sealed class GamePause : Component
{
    public const string ObjectName = "Game Pause";
    public static readonly Vector2 GearSize = HudLayout.GearSize;

    public PausePopup? popup;
    public Button? gear;
    /// <summary>Reloads the level being played; false when it cannot now (the level is being decided). Set by the battle's wiring.</summary>
    public Func<bool>? RestartLevel;
    /// <summary>A recording plays back: it cannot be paused (its frames are the battle's).</summary>
    public bool replaying;

    public bool IsPaused { get; private set; }

    public static GamePause Attach(BattleScreens screens, bool replaying)
    {
        var popup = PausePopup.Create(screens.Popups.Transform);
        var pause = new GameObject(ObjectName).AddComponent(new GamePause { popup = popup, replaying = replaying });
        pause.gear = Gear(screens.HUDSetting.Transform, pause.OnButtonGear);
        popup.resume = pause.Resume;
        popup.restart = pause.OnRestart;
        // The controls read their settings and texts once now, so the first pause does not do it all in its frame.
        popup.Refresh();
        return pause;
    }

    public void OnButtonGear() => Pause("gear");

    /// <summary>Opens the pause popup and stops game time; false (with the reason logged) when it may not now.</summary>
    public bool Pause(string cause)
    {
        if (IsPaused || popup == null) return false;
        string? refused = replaying ? "a replay is playing"
            : popup.viewAnim is { IsClosing: true } or { IsOpening: true } ? "the popup is still moving"
            : CoveredAbovePopups() ? "an ad, the loading overlay or the curtain covers the game"
            : null;
        if (refused != null) { Log.Info($"Pause ({cause}) refused: {refused}"); return false; }
        Game.Weapons.JoystickArea.CancelHeld();
        IsPaused = true;
        Time.Paused = true;
        popup.Show();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pause: opened by {cause} at game time {Time.GameTime:0.000} s (frame {Time.FrameCount})"));
        return true;
    }

    public void Resume()
    {
        if (!IsPaused || popup == null) return;
        popup.Hide();
        IsPaused = false;
        Time.Paused = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pause: closed at game time {Time.GameTime:0.000} s (frame {Time.FrameCount})"));
    }

    private void OnRestart()
    {
        if (RestartLevel?.Invoke() != true)
        {
            GameToast.ShowKey("pause_restart_refused");
            return;
        }
        Resume();
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (!input.KeyPressed(Key.Escape) && !input.KeyPressed(Key.P)) return;
        input.ConsumeKey(Key.Escape);
        input.ConsumeKey(Key.P);
        if (IsPaused)
        {
            if (popup!.viewAnim is { IsOpened: true } && popup.AcceptsPresses && !CoveredAbovePopups()) Resume();
            else Log.Info("Pause: key ignored (the popup is still moving or covered)");
        }
        else Pause("key");
    }

    // The player went elsewhere: the battle must not run on without him.
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Pause("focus loss");
    }

    protected override void OnDestroy()
    {
        // A scene change while paused must not leave the next scene's game time standing still.
        if (IsPaused) Time.Paused = false;
    }

    /// <summary>Something that takes every press lies above the popups: a full-screen ad, the loading overlay or the curtain.</summary>
    public static bool CoveredAbovePopups()
    {
        var canvases = Runtime.Current.Service<CanvasRegistry>().All;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            if (c.SortingOrder != UiCanvasOrder.Loading && c.SortingOrder < UiCanvasOrder.FullScreenAd) continue;
            var t = c.Transform;
            for (int k = 0; k < t.ChildCount; k++)
                if (t.GetChild(k).GameObject.ActiveSelf) return true;
        }
        return false;
    }

    /// <summary>The gear: a disc with eight teeth and a dark hub, on the top bar left of the coins.</summary>
    private static Button Gear(Transform parent, Action onClick)
    {
        var disc = ScreenKit.Panel(parent, "Button Pause", new Vector2(1f, 1f), GearSize, HudLayout.GearAt, new Color(0f, 0f, 0f, 0.35f), GearSize.X / 2f - 1f);
        var wheel = ScreenKit.Panel(disc.Transform, "Wheel", new Vector2(0.5f), new Vector2(34f), Vector2.Zero, Color.White, 17f);
        wheel.RaycastTarget = false;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var tooth = ScreenKit.Panel(disc.Transform, "Tooth " + i, new Vector2(0.5f), new Vector2(12f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 19f, Color.White, 3f);
            tooth.RaycastTarget = false;
        }
        var hub = ScreenKit.Panel(disc.Transform, "Hub", new Vector2(0.5f), new Vector2(14f), Vector2.Zero, ScreenKit.PanelColor, 7f);
        hub.RaycastTarget = false;
        var button = disc.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
