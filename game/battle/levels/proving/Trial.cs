using System.Numerics;
using Engine;
using Game.Battle;
using Game.Battle.Levels;
using Game.Weapons;

namespace Game.Battle.Levels.Proving;

/// <summary>
/// A level built headless in a fresh engine, on the stepped clock, with the battle's input chain, so a
/// sequence of shots can be played and judged the way the battle judges it: every enemy dead and the
/// player alive when the win wait ends, and deaths counted until the lose wait after a shot's last blast
/// ends. Those waits end as the battle's do, once the level rests (<see cref="OutcomeRest"/>), at the
/// latest after their full length (5 s after the last death, 7 s in a challenge; 7 s after the last
/// blast); <see cref="FullWaits"/> runs them to their full length. Each trial is its own world, so a
/// given sequence of shots always plays out the same way.
/// </summary>
public sealed class Trial : IDisposable
{
    public const int Seed = 20261222;
    /// <summary>One fixed physics step per frame: the clock the battle's physics runs on.</summary>
    public const float FrameDelta = 0.02f;
    /// <summary>Longest a shot is followed; a bullet still flying then never lands (it counts as a miss).</summary>
    public const float ShotLimit = 30f;

    private readonly HeadlessHost host;
    private readonly string dataDir;

    private Trial(HeadlessHost host, string dataDir, LevelInfo info, TrialRules rules)
    {
        this.host = host;
        Rules = rules;
        this.dataDir = dataDir;
        Info = info;
        Player = info.player!;
        Enemies = info.listEnemy;
    }

    public TrialRules Rules { get; }
    public LevelInfo Info { get; }
    public CharacterController Player { get; }
    public IReadOnlyList<EnemyController> Enemies { get; }
    public float Time => (float)host.Runtime.Clock.GameTime;
    public int EnemiesDead => Enemies.Count(e => !e.IsAlive);

    /// <summary>
    /// Builds the level in a new engine, with the gun and waits of its rules (by default those of its
    /// number); null (with the reason logged) when it cannot be built. Nobody watches a trial, so its
    /// scenery rests (<see cref="SceneryUpkeep"/>) unless <paramref name="asInPlay"/> asks for the game's own frame.
    /// </summary>
    public static Trial? Open(int level, string? contentDir = null, TrialRules? rules = null, bool asInPlay = false)
    {
        rules ??= TrialRules.For(level);
        InputHandleGlobal.Reset();
        string data = DataFolder.Value!;
        var host = new HeadlessHost(data, contentDir, Seed, FrameDelta);
        if (!asInPlay) host.Runtime.Service<SceneryUpkeep>().Watched = false;
        if (SubSteps is int n) PhysicsWorld2D.Current.SubSteps = n;
        var info = Inert.Count == 0 ? LevelScene.Build(level, rules.Gun) : BuildInert(level, rules.Gun);
        if (info?.player == null || info.listEnemy.Count == 0)
        {
            Log.Error($"Level {level} could not be built for play");
            return null;
        }
        return new Trial(host, data, info, rules);
    }

    /// <summary>
    /// One empty data folder a thread, made with its first trial and removed when the process ends: making
    /// and removing a folder for every trial cost as much as a tenth of a shot on a busy disk.
    /// </summary>
    private static readonly ThreadLocal<string> DataFolder = new(() =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "prover-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return dir;
    });

    /// <summary>
    /// Kinds of props built without their special behaviour: barrels as fixed blocks, trampolines as plain
    /// pads, destructible shapes as plain walls. A design check: a level that teaches barrels should not
    /// be winnable when its barrels are only boxes. Empty in a normal proof.
    /// </summary>
    public static HashSet<PropKind> Inert { get; } = new();

    /// <summary>
    /// Shots are judged after the full waits (5 s or 7 s after the last death, 7 s after the last blast)
    /// instead of the moment the battle's own waits would end, at rest (<see cref="OutcomeRest"/>).
    /// Proving both ways shows that ending a wait early never changes a verdict. Trials opened from now on
    /// take it (the prover's --full-waits); a trial's own <see cref="FullWaits"/> can still be changed.
    /// </summary>
    public static bool FullWaitsByDefault { get; set; }

    /// <summary>This trial judges its shots after the full waits (see <see cref="FullWaitsByDefault"/>).</summary>
    public bool FullWaits { get; set; } = FullWaitsByDefault;

    /// <summary>Library steps per fixed step for trials opened from now on; null keeps the engine's. For measuring what sub-steps buy.</summary>
    public static int? SubSteps { get; set; }

    private static LevelInfo? BuildInert(int level, string gun)
    {
        var row = DefaultNamespace.LevelTable.GetRowById(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var read = row == null ? null : LevelFileReader.Load(row.levelInfo);
        if (read?.Layout == null) return null;
        var props = read.Layout.Props.Select(p => !Inert.Contains(p.Kind) ? p : p.Kind switch
        {
            PropKind.Barrel => p with { Kind = PropKind.Wall },
            PropKind.Trampoline => p with { Kind = PropKind.Wall, Name = p.Name.Replace("Trampoline", "Pad") },
            PropKind.Destructible => p with { Kind = PropKind.Wall },
            _ => p,
        }).ToList();
        var layout = read.Layout with { Props = props };
        LevelScene.Prepare();
        var info = LevelAssembler.Assemble(layout, null).GetComponent<LevelInfo>()!;
        LevelScene.Finish(info, gun);
        return info;
    }

    /// <summary>Steps this many frames (one fixed step each) with no input.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps the world with no input for this long.</summary>
    public void Wait(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Presses, drags in the direction and releases, as a finger does; true when a bullet left the gun.</summary>
    public bool Fire(float degrees)
    {
        var weapon = Player.weaponManager?.CurrentWeapon;
        int bulletsBefore = weapon?.listBullet.Count ?? 0;
        for (int f = 0; f < AimGesture.Frames; f++)
        {
            host.Runtime.Input.BeginFrame();
            AimGesture.Feed(host.Runtime.Input, f, degrees);
            host.Step();
        }
        return weapon != null && weapon.listBullet.Count > bulletsBefore;
    }

    /// <summary>Plays one shot in the drag direction and follows it until the battle could judge it.</summary>
    public ShotOutcome Shoot(float degrees)
    {
        var weapon = Player.weaponManager?.CurrentWeapon;
        float start = Time;
        bool fired = Fire(degrees);

        var live = new Dictionary<Component, Vector2>();
        var explosions = new List<Vector2>();
        float closest = float.PositiveInfinity;
        float lastBoom = Time, allDeadAt = float.NaN;
        bool resolved = false;
        var rest = FullWaits ? null : new OutcomeRest();
        while (Time - start < ShotLimit)
        {
            Frame();
            TrackBullets(weapon, live, explosions, ref lastBoom, ref closest);
            if (!Player.IsAlive) { resolved = true; break; }
            bool allDead = EnemiesDead == Enemies.Count;
            if (allDead && float.IsNaN(allDeadAt)) { allDeadAt = Time; rest?.Reset(); }
            if (rest != null)
            {
                // As the battle's waits end: the full wait at the latest, earlier once the level rests.
                float decisive = allDead ? allDeadAt : lastBoom;
                bool settled = rest.Settled(Info, Time, decisive);
                if (live.Count > 0) continue;
                if (settled || Time - decisive >= (allDead ? Rules.WinWait : Rules.LoseWait)) { resolved = true; break; }
                continue;
            }
            if (live.Count > 0) continue;
            if (allDead)
            {
                if (Time - allDeadAt >= Rules.WinWait) { resolved = true; break; }
                continue;
            }
            if (Time - lastBoom >= Rules.LoseWait) { resolved = true; break; }
        }
        return new ShotOutcome(degrees, fired, EnemiesDead, Enemies.Count, Player.IsAlive, resolved, Time - start, explosions, closest);
    }

    /// <summary>Deaths so far and whether any dynamic body is still moving (used by the settling check).</summary>
    public float FastestBodySpeed()
    {
        float max = 0;
        foreach (var b in PhysicsWorld2D.Current.Bodies)
            if (!b.IsDestroyed && b.BodyType == RigidbodyType2D.Dynamic && b.Simulated) max = MathF.Max(max, b.Velocity.Length());
        return max;
    }

    public void Dispose()
    {
        // Destroying the level takes its input listeners off the process-wide hub before the next trial.
        foreach (var root in host.Runtime.Scenes.Active.RootObjects.ToArray()) GameObject.DestroyImmediate(root);
        InputHandleGlobal.Reset();
        // The next trial on this thread gets the folder as empty as a new one (trials write nothing, as a rule).
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir))
                if (Directory.Exists(entry)) Directory.Delete(entry, true); else File.Delete(entry);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void Frame()
    {
        host.Runtime.Input.BeginFrame();
        host.Step();
    }

    private void TrackBullets(Weapon? weapon, Dictionary<Component, Vector2> live, List<Vector2> explosions, ref float lastBoom, ref float closest)
    {
        if (weapon != null)
            foreach (var b in weapon.listBullet)
                if (!b.IsDestroyed) live[b] = b.Transform.Position2D;
        foreach (var e in Enemies)
            if (e.grenade != null && !e.grenade.IsDestroyed) live[e.grenade] = e.grenade.Transform.Position2D;

        List<Component>? gone = null;
        foreach (var (c, _) in live)
            if (c.IsDestroyed) (gone ??= new()).Add(c);
        if (gone == null) return;
        foreach (var c in gone)
        {
            var at = live[c];
            live.Remove(c);
            explosions.Add(at);
            lastBoom = Time;
            foreach (var e in Enemies)
                if (e.IsAlive) closest = MathF.Min(closest, Vector2.Distance(at, e.Transform.Position2D));
        }
    }
}
