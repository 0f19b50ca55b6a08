using Game.Battle.Levels.Proving;
using Engine;
using Engine.RaylibHost;
using Game.Battle;

namespace Prover;

/// <summary>
/// Pictures of a level in the real window: one after the opening zoom, then one after each given shot
/// has played out (PATH gets "-0", "-1"... before its extension). The shots go through the window's
/// own input feed, the same gesture the prover uses.
/// </summary>
public static class Shots
{
    public static int Take(int level, string path, IReadOnlyList<float> angles, int settleFrames)
    {
        if (!WindowHost.DisplayAvailable(out var why)) { Console.Error.WriteLine("prover: " + why); return 1; }
        Game.Weapons.InputHandleGlobal.Reset();
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "prover-shots-" + Environment.ProcessId), seed: Trial.Seed);
        host.Runtime.Scenes.Register("Level", _ => LevelScene.Build(level));
        using var window = new WindowHost(host.Runtime);
        if (!window.Open(out why)) { Console.Error.WriteLine("prover: " + why); return 1; }
        host.Runtime.Scenes.LoadNow("Level");

        // Frame plan: settle, then per shot the gesture and a few seconds to watch it land.
        const int watchFrames = 300;
        var plan = new List<(int Start, float Angle)>();
        int frame = settleFrames;
        foreach (var a in angles) { plan.Add((frame, a)); frame += AimGesture.Frames + watchFrames; }
        int total = frame;
        var pictures = new List<int> { settleFrames - 1 };
        foreach (var (start, _) in plan) pictures.Add(start + AimGesture.Frames + watchFrames - 1);

        // The window counts frames from 0 on every run; the plan counts them across all runs.
        int f = 0;
        window.ScriptedInput = (_, input) =>
        {
            foreach (var (start, angle) in plan)
                if (f >= start && f < start + AimGesture.Frames) AimGesture.Feed(input, f - start, angle);
            f++;
        };
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path));
        string ext = Path.GetExtension(path);
        for (int i = 0; i < pictures.Count; i++)
        {
            int from = i == 0 ? 0 : pictures[i - 1] + 1;
            window.Run(pictures[i] - from + 1, angles.Count == 0 ? path : $"{stem}-{i}{ext}");
        }
        return 0;
    }
}
