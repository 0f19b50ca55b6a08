using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Game.Sandbox;
using Game.Weapons;
using Korvo.EventDispatcherSystem;

namespace Game.Tests.Sandbox;

/// <summary>
/// The weapons sandbox driven as the program's --input drives it: a replay file of content/replays
/// (one event a line, "FRAME down|drag|up X Y" in pixels of the 1280x720 window) fed frame by frame
/// into the pointer, from the first frame after the scene was built.
/// </summary>
public sealed class SandboxReplay : IDisposable
{
    public SandboxReplay(int seed = 7)
    {
        Fixture = new BattleFixture(seed);
        Fixture.Host.Runtime.Scenes.Register(WeaponsSandbox.SceneName, scene =>
        {
            Built = WeaponsSandbox.Build(scene);
            // Each load makes the scene's own event bus; the fixture's listeners stayed on the one before.
            EventDispatcher.Instance.RegisterListener(EventID.Battle.OnPlayerFire, () => Shots++);
        });
        Fixture.Host.Runtime.Scenes.LoadNow(WeaponsSandbox.SceneName);
    }

    public BattleFixture Fixture { get; }
    /// <summary>The last build of the scene (a reset builds it again).</summary>
    public WeaponsSandbox.Built Built { get; private set; } = null!;
    public int Frame { get; private set; }
    /// <summary>Shots the player fired, over every build.</summary>
    public int Shots { get; private set; }

    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "content", "replays", name + ".txt");

    /// <summary>Plays the file's events, then runs on until <paramref name="frames"/> frames have passed in all.</summary>
    public void Play(string name, int frames)
    {
        var events = Parse(File.ReadAllLines(PathOf(name)));
        int next = 0;
        // A replay resumed after an earlier part of it skips what has been played.
        while (next < events.Count && events[next].Frame < Frame) next++;
        for (; Frame < frames; Frame++)
        {
            var input = Fixture.Host.Runtime.Input;
            input.BeginFrame();
            while (next < events.Count && events[next].Frame == Frame) Apply(input, events[next++]);
            Fixture.Host.Step();
        }
    }

    /// <summary>A click as a player makes it: press and release on the same pixel, a few frames apart.</summary>
    public void Click(Vector2 at)
    {
        var input = Fixture.Host.Runtime.Input;
        input.BeginFrame();
        input.PointerDown(at);
        Fixture.Host.Step();
        input.BeginFrame();
        Fixture.Host.Step();
        input.BeginFrame();
        input.PointerUp(at);
        Fixture.Host.Step();
    }

    public void Dispose() => Fixture.Dispose();

    private readonly record struct Event(int Frame, string Kind, Vector2 At);

    private static List<Event> Parse(IEnumerable<string> lines)
    {
        var list = new List<Event>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            list.Add(new Event(int.Parse(p[0], CultureInfo.InvariantCulture), p[1],
                new Vector2(float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture))));
        }
        return list;
    }

    private static void Apply(InputState input, Event e)
    {
        switch (e.Kind)
        {
            case "down": input.PointerDown(e.At); break;
            case "drag": input.PointerMove(e.At); break;
            case "up": input.PointerUp(e.At); break;
            default: throw new FormatException($"replay event '{e.Kind}' is not down, drag or up");
        }
    }
}
