using Engine;
using Game.Battle;
using Game.Battle.Levels.Proving;
using Game.Screens;
using Game.Weapons;
using Korvo.AdsSystem;
using Korvo.EventDispatcherSystem;
using Korvo.SaveUltraSystem;

using Tests.Support;

namespace Game.Tests.Battle;

/// <summary>
/// The real game scene in a fresh headless engine on a stepped 60 Hz clock: the guest logged into an
/// encrypted store in a temporary folder, the battle with its screens, the ads stand-in with a chosen
/// answer. Shots go through the window's pointer events (press, drag, hold, release), as a finger makes them.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    private readonly TempDataFolder data = new("game-scene-tests");

    /// <param name="fullWaits">The battles' decision waits run their full length (the rules' bounds, which
    /// most tests time against); false: they end once the level rests, as in the game.</param>
    /// <param name="level">Open at this level (it becomes the stored level); null: at the stored level.</param>
    /// <param name="dataDirectory">Another data folder (one that outlives this fixture, for a second start); else a fresh one.</param>
    /// <param name="contentDirectory">Another content folder (a changed copy of the shipped one); else the shipped one.</param>
    public GameSceneFixture(int? level, ShowAdsResult ads = ShowAdsResult.Failed, string? setup = null, Action? beforeBuild = null, bool fullWaits = true,
        string? dataDirectory = null, string? contentDirectory = null)
    {
        InputHandleGlobal.Reset();
        // The screens read their texts from the language database: start it from nothing, whatever a test before left.
        Korvo.Language.LanguageManager.ResetForTests();
        Host = TestHost.NewHost(dataDirectory: dataDirectory ?? data.Path, contentDirectory: contentDirectory, seed: 1);
        Log = Engine.Log.Capture();
        foreach (EventID.Battle e in Enum.GetValues<EventID.Battle>())
        {
            var key = e;
            EventDispatcher.Instance.RegisterListener(key, () => Events.Add((key, Time.GameTime)));
        }
        Ads = new StandInPopupAds(ads);
        PopupAds.Install(Ads);
        if (beforeBuild != null)
        {
            GameScene.LoginGuest();
            beforeBuild();
        }
        var built = GameScene.Build(new GameScene.Options { Level = level, Setup = setup == null ? null : GameSetup.Parse(setup) });
        Manager = built.Manager;
        Screens = built.Screens;
        Pause = built.Pause;
        Manager.FullWaits = fullWaits;
        built.Challenge.Mode.FullWaits = fullWaits;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public StandInPopupAds Ads { get; }
    public NormalModeManager Manager { get; }
    public BattleScreens Screens { get; }
    public GamePause Pause { get; }
    public List<(EventID.Battle e, float at)> Events { get; } = new();
    public float Now => Time.GameTime;

    public int Count(EventID.Battle e) => Events.Count(x => x.e == e);

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);
    public bool StepUntil(Func<bool> condition, float maxSeconds) => Host.StepUntil(condition, (int)(maxSeconds * 60) + 1);

    /// <summary>One shot in a drag direction (degrees, 0 right, 90 up the screen), through the pointer events.</summary>
    public void Shoot(float degrees)
    {
        for (int f = 0; f < AimGesture.Frames; f++)
        {
            Host.Runtime.Input.BeginFrame();
            AimGesture.Feed(Host.Runtime.Input, f, degrees);
            Host.Step();
        }
    }

    /// <summary>Fires and waits until the shot's explosions are all counted (or the time runs out).</summary>
    public void ShootAndSettle(float degrees, float seconds = 4f)
    {
        int hits = Count(EventID.Battle.OnBulletHit);
        Shoot(degrees);
        StepUntil(() => Count(EventID.Battle.OnBulletHit) > hits, seconds);
        Step(30);
    }

    /// <summary>A key pressed for one frame, as the host feeds it.</summary>
    public void Press(Key key)
    {
        Host.Runtime.Input.BeginFrame();
        Host.Runtime.Input.KeyDown(key);
        Host.Step();
        Host.Runtime.Input.BeginFrame();
    }

    /// <summary>A press and release on a button, through the pointer events at its centre.</summary>
    public void Tap(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var centre = canvas.CanvasToScreen(rect.CanvasRect.Center);
        Host.Runtime.Input.BeginFrame();
        Host.Runtime.Input.PointerDown(centre);
        Host.Step();
        Host.Runtime.Input.BeginFrame();
        Host.Runtime.Input.PointerUp(centre);
        Host.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        InputHandleGlobal.Reset();
        data.Dispose();
    }
}
