using Engine;
using Game.Battle;

namespace Game.Replays;

/// <summary>
/// Records each battle of the game scene, or plays one recording back. It counts frames from each level's
/// load (frame 0 is the frame in whose update the level is first seen) and, at that frame, starts the
/// level's randomness from a seed it keeps in the recording, so the blasts' jitter plays out the same again.
/// <list type="number">
/// <item>recording: every frame while the level is played, the pointer as the host fed it becomes events
///   in pixels of the 1280x720 reference; when the level is decided the recording goes to <see cref="ReplayStore"/>;</item>
/// <item>playing back: the clock is the input's feeder, so the host asks <see cref="Feed"/> before each frame
///   and gets the events of the frame about to run, exactly where the player's pointer had been.</item>
/// </list>
/// Both count on the stepped clock of 1/60 s a frame the replay runs on: that is what makes the same
/// frames the same physics.
/// </summary>
public sealed class ReplayClock : Component
{
    public const string ObjectName = "Replay Clock";

    public NormalModeManager? manager;
    /// <summary>Set to play this recording back instead of recording.</summary>
    public ShotRecording? replay;
    public int? storedLevel;

    private LevelInfo? level;
    private bool saved;
    private InputScript? script;

    /// <summary>Frames since the level's load; -1 before any level.</summary>
    public int Frame { get; private set; } = -1;
    /// <summary>The battle being recorded now (null while playing back).</summary>
    public ShotRecording? Recording { get; private set; }
    /// <summary>Where the last finished battle was kept.</summary>
    public string? LastSaved { get; private set; }
    public bool Finished => saved;
    /// <summary>The playback was asked to run the rest of its recording unpaced, to its outcome.</summary>
    public bool Skipping { get; private set; }

    /// <summary>
    /// Runs the rest of the recording as fast as frames go (the same frames, so the same outcome) until the
    /// battle is decided; the last kill's slow motion is left out. Only while a recording plays and is undecided.
    /// </summary>
    public void SkipToOutcome()
    {
        if (replay == null || saved || Skipping) return;
        Skipping = true;
        Runtime.Current.Application.FastForward = true;
        if (slowMotion != null) slowMotion.enabled = false;
        Log.Info($"Replay: skipping to the outcome from frame {Frame}");
    }

    /// <summary>The last kill's slow motion, left out while skipping.</summary>
    public FinalKillSlowMotion? slowMotion;

    /// <param name="storedLevel">The player's stored level before a playback moved it to the recording's; put back when the playback ends.</param>
    public static ReplayClock Attach(NormalModeManager manager, ShotRecording? replay, int? storedLevel = null) =>
        new GameObject(ObjectName).AddComponent(new ReplayClock { manager = manager, replay = replay, storedLevel = storedLevel });

    /// <summary>The clock of the current scene, for the host's scripted input; null when there is none.</summary>
    public static ReplayClock? Find() => GameObject.Find(ObjectName)?.GetComponent<ReplayClock>();

    /// <summary>Feeds the events of the frame about to run (the host calls it before each frame, as the input's feeder).</summary>
    public void Feed(InputState input)
    {
        if (level != null && !Time.Paused) script?.Feed(Frame + 1, input);
    }

    // Playing back, the recording is the pointer: the host asks it before every frame instead of the device.
    protected override void Awake()
    {
        if (replay != null) Runtime.Current.Input.Feeder = Feed;
    }

    protected override void OnDestroy()
    {
        if (Skipping) Runtime.Current.Application.FastForward = false;
        var input = Runtime.Current.Input;
        if (input.Feeder == (Action<InputState>)Feed) input.Feeder = null;
    }

    protected override void Update()
    {
        var current = manager?.levelInfo;
        if (current != null && !ReferenceEquals(current, level)) Begin(current);
        // Paused frames are no frames of the battle: game time stood still, so they are neither counted nor recorded.
        else if (Time.Paused) return;
        else if (level != null) Frame++;
        if (level == null || saved || manager == null) return;
        if (manager.battleStatus != BattleStatus.Playing) { End(); return; }
        if (replay == null) Record(Runtime.Current.Input);
    }

    private void Begin(LevelInfo current)
    {
        level = current;
        Frame = 0;
        saved = false;
        script = replay == null ? null : new InputScript(replay.Events);
        int seed = replay?.Seed ?? Rand.Range(1, int.MaxValue);
        Runtime.Current.Random.Seed(seed);
        if (replay == null)
            Recording = new ShotRecording { Level = manager!.currentLevel, Seed = seed, LevelVersion = ShotRecording.VersionOf(manager.currentLevel) ?? "" };
        Log.Info(replay == null ? $"Replay: recording level {manager!.currentLevel}" : $"Replay: playing level {replay.Level} ({replay.Events.Count} events)");
    }

    private void Record(InputState input)
    {
        var rec = Recording!;
        var p = input.PointerPosition * (InputScript.Reference / input.ScreenSize);
        if (input.PressedThisFrame) Add(rec, InputScript.Kind.Down, p);
        else if (input.MovedThisFrame && input.PointerHeld) Add(rec, InputScript.Kind.Drag, p);
        if (input.ReleasedThisFrame) Add(rec, InputScript.Kind.Up, p);
    }

    private void Add(ShotRecording rec, InputScript.Kind kind, System.Numerics.Vector2 p)
    {
        if (rec.Events.Count < ShotRecording.MaxEvents) rec.Events.Add(new InputScript.Event(Frame, kind, p));
    }

    private void End()
    {
        saved = true;
        if (Skipping)
        {
            Skipping = false;
            Runtime.Current.Application.FastForward = false;
            Log.Info($"Replay: skipped to the outcome, decided at frame {Frame}");
        }
        // Watching a battle again is not playing it: the player's progress stays where it was.
        if (replay != null && storedLevel is int level && Korvo.SaveUltraSystem.SaveUltra.IsLoggedIn()) Code.DataSystem.Level.LevelDI.setCurrentLevel(level);
        if (Recording == null) return;
        Recording.Frames = Frame;
        LastSaved = ReplayStore.Save(Recording);
        if (LastSaved != null) Log.Info($"Replay: level {Recording.Level} kept in '{LastSaved}'");
    }
}
