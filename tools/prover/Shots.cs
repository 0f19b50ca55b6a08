using Engine;
using Engine.RaylibHost;
using Game.Battle;

namespace Prover;

/// <summary>Pictures of a level in the real window: after the opening zoom, for looking at layouts.</summary>
public static class Shots
{
    public static int Take(int level, string path, int frames)
    {
        if (!WindowHost.DisplayAvailable(out var why)) { Console.Error.WriteLine("prover: " + why); return 1; }
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "prover-shots"), seed: 1);
        host.Runtime.Scenes.Register("Level", _ => LevelScene.Build(level));
        using var window = new WindowHost(host.Runtime);
        if (!window.Open(out why)) { Console.Error.WriteLine("prover: " + why); return 1; }
        host.Runtime.Scenes.LoadNow("Level");
        window.Run(frames, path);
        return 0;
    }
}
