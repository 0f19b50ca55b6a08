using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench.Boot;

/// <summary>
/// Hitches after the boot: runs the built program (build it first with "dotnet build -c Release app") in a window
/// under Xvfb, 5 times on fresh data folders, booting into level 1 and playing it as a player would: the first
/// two levels of content/replays/levels-1-to-10.txt (a winning shot, the win popup, Next level, the second level's
/// shot), moved 150 frames later so they start after the boot. Reads the window's exit figures: the worst frame's
/// work over the run and after the first second of play (counted from "playable"), min and median. Goal: no frame
/// after the first second over 25 ms.
/// </summary>
public sealed class HitchBenchmark : IBenchmark
{
    private static readonly Regex Figures = new(@"worst ([0-9.]+) ms \(after the first second of play ([0-9.]+) ms, frame (-?\d+)\)", RegexOptions.CultureInvariant);
    private const int Runs = 5, Frames = 1700, BootFrames = 150, LastScriptFrame = 2400;

    public string Name => "boot.hitch";

    public void Run(string[] args)
    {
        string? dll = BuiltApp.Find();
        if (dll == null) return;
        string repo = BuiltApp.Repository()!;
        string script = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(script, File.ReadLines(Path.Combine(repo, "content", "replays", "levels-1-to-10.txt"))
                .Where(l => l.Length > 0 && !l.StartsWith('#'))
                .Select(l => l.Split(' ', 2))
                .Where(p => int.Parse(p[0], CultureInfo.InvariantCulture) < LastScriptFrame)
                .Select(p => $"{int.Parse(p[0], CultureInfo.InvariantCulture) + BootFrames} {p[1]}"));
            var worst = new List<double>();
            var afterFirstSecond = new List<(double Ms, int Frame)>();
            for (int i = 0; i < Runs; i++)
            {
                var dir = Directory.CreateTempSubdirectory("bench-hitch").FullName;
                try
                {
                    var m = Figures.Match(Launch(dll, dir, script));
                    if (!m.Success) { Console.WriteLine("  a run printed no frame figures"); continue; }
                    worst.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                    afterFirstSecond.Add((double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
                }
                finally { Directory.Delete(dir, true); }
            }
            if (worst.Count == 0) return;
            worst.Sort();
            var after = afterFirstSecond.OrderBy(a => a.Ms).ToList();
            Console.WriteLine($"level 1 and 2 from the boot, {worst.Count} runs, a frame's work, min / median:");
            Console.WriteLine($"  worst frame of the run          {worst[0],7:0.00} / {worst[worst.Count / 2],7:0.00} ms (the boot's own frames included)");
            Console.WriteLine($"  worst after 1 s of play         {after[0].Ms,7:0.00} / {after[after.Count / 2].Ms,7:0.00} ms (frames {string.Join(", ", after.Select(a => a.Frame))}; goal <= 25 ms)");
        }
        finally { File.Delete(script); }
    }

    private static string Launch(string dll, string dataDir, string script)
    {
        using var p = BuiltApp.StartInWindow(dll, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--input", script);
        string figures = "";
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("frames ", StringComparison.Ordinal)) figures = line;
        p.WaitForExit();
        return figures;
    }
}
