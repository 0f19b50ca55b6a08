using System.Globalization;

namespace Bench.Boot;

/// <summary>
/// The worst frame a player could see, scene by scene: runs the built program (build it first with "dotnet build
/// -c Release app") in a window under Xvfb with a frame log through four journeys, each on a fresh data folder:
/// the boot into level 1 with a winning shot, its blast and the win popup; the UI gallery's popup, toasts, curtain
/// and language switch; the Ads Lab with a rewarded video shown to its end card and closed; the framework demo from its splash to
/// its play scene. Reads the frame logs: each scene's worst frame's work (update + draw, presenting excluded) with
/// its cause, min / median over the runs (5; <c>--runs N</c>). Goal: 33 ms. With <c>--bound MS</c> the exit code is 1
/// when a scene's median passes the bound (CI uses a loose one, so a return of a 300 ms frame fails it).
/// </summary>
public sealed class FrameHitchBenchmark : IBenchmark
{
    public const double Goal = 33;

    public string Name => "frames.hitch";

    private sealed record Journey(string Name, int Frames, string[] Args, string[] Script);

    private static IEnumerable<Journey> Journeys(string repo)
    {
        // The first level's winning shot of the shipped replay, moved after the boot (which takes ~60 frames here).
        const int boot = 150;
        var shot = File.ReadLines(Path.Combine(repo, "content", "replays", "levels-1-to-10.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' ', 2))
            .Where(p => int.Parse(p[0], CultureInfo.InvariantCulture) < 600)
            .Select(p => $"{int.Parse(p[0], CultureInfo.InvariantCulture) + boot} {p[1]}").ToArray();
        yield return new Journey("boot, level 1, shot, blast, win popup", 750, ["--ads-result", "failed"], shot);
        yield return new Journey("UI gallery", 700, ["--scene", "UiGallery"],
            ["60 down 190 128", "62 up 190 128", "200 down 640 600", "202 up 640 600", "260 down 190 448", "262 up 190 448",
             "400 down 190 528", "402 up 190 528", "600 down 190 608", "602 up 190 608"]);
        // The lab's first row: a rewarded video, watched to its end card, closed.
        yield return new Journey("Ads Lab, a rewarded video", 500, ["--scene", "Ads Lab"],
            ["120 down 274 108", "121 up 274 108", "270 down 640 435", "271 up 640 435"]);
        yield return new Journey("demo splash to play", 600, ["--scene", "DemoSplash"], ["380 down 190 606", "382 up 190 606"]);
    }

    public void Run(string[] args)
    {
        string? dll = BuiltApp.Find();
        if (dll == null) return;
        int runs = Option(args, "--runs") is { } r ? (int)r : 5;
        double? bound = Option(args, "--bound");
        bool over = false;
        foreach (var journey in Journeys(BuiltApp.Repository()!))
        {
            var byScene = new Dictionary<string, List<(double Ms, string Cause)>>();
            for (int i = 0; i < runs; i++)
            {
                foreach (var (scene, worst) in Launch(dll, journey))
                {
                    if (!byScene.TryGetValue(scene, out var list)) byScene[scene] = list = new();
                    list.Add(worst);
                }
            }
            Console.WriteLine($"{journey.Name}: the worst frame's work by scene, min / median of {runs} (goal <= {Goal} ms), the median run's cause");
            foreach (var (scene, list) in byScene)
            {
                var sorted = list.OrderBy(w => w.Ms).ToList();
                var median = sorted[sorted.Count / 2];
                Console.WriteLine(FormattableString.Invariant($"  {scene,-22} {sorted[0].Ms,7:0.00} / {median.Ms,7:0.00} ms  {(median.Ms <= Goal ? "  " : "! ")}{median.Cause}"));
                if (bound.HasValue && median.Ms > bound.Value) over = true;
            }
        }
        if (over)
        {
            Console.WriteLine($"a scene's worst frame passed the bound of {bound} ms");
            Environment.ExitCode = 1;
        }
    }

    private static double? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null;
    }

    /// <summary>One run of the journey; each scene's worst frame from its frame log.</summary>
    private static IEnumerable<(string Scene, (double Ms, string Cause) Worst)> Launch(string dll, Journey journey)
    {
        var dir = Directory.CreateTempSubdirectory("bench-frames").FullName;
        try
        {
            string script = Path.Combine(dir, "input.txt"), log = Path.Combine(dir, "frames.tsv");
            File.WriteAllLines(script, journey.Script);
            var args = new List<string> { "--frames", journey.Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--input", script, "--frame-log", log };
            args.AddRange(journey.Args);
            using (var p = BuiltApp.StartInWindow(dll, args.ToArray()))
            {
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
            }
            if (!File.Exists(log)) { Console.WriteLine($"  {journey.Name}: the run wrote no frame log"); return []; }
            return File.ReadLines(log).Skip(1).Where(l => !l.StartsWith('#')).Select(l => l.Split('\t'))
                .Where(c => c.Length >= 11)
                .Select(c => (Scene: c[9], Ms: double.Parse(c[2], CultureInfo.InvariantCulture) + double.Parse(c[3], CultureInfo.InvariantCulture), Cause: c[10]))
                .GroupBy(f => f.Scene).Select(g => g.MaxBy(f => f.Ms)).Select(f => (f.Scene, (f.Ms, f.Cause))).ToList();
        }
        finally { Directory.Delete(dir, true); }
    }
}
