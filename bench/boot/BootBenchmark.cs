using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench.Boot;

/// <summary>
/// Cold start to playable: runs the built program (app/bin/Release/net10.0/shooter.dll; build it first with
/// "dotnet build -c Release app") in a window under Xvfb with prompt stand-ins, 5 times on fresh data folders (a
/// first launch) and 5 times on one folder already used once (a returning player), and reads the "Boot stage"
/// lines: milliseconds from the process's start to each stage, min and median. The program runs as the README's
/// command runs it, on real time (no frame count: a counted run steps its clock a sixtieth of a second a frame,
/// whatever the frame took), and is stopped once the curtain has closed.
/// </summary>
public sealed class BootBenchmark : IBenchmark
{
    private static readonly Regex StageLine = new(@"Boot stage: (.+?) at (\d+) ms", RegexOptions.CultureInvariant);
    private static readonly string[] Stages = { "loading scene built", "loading scene start", "loading screen shown", "login", "remote config", "LoadTav", "scene asked", "scene active", "playable", "curtain closed" };
    public const int Runs = 5;
    private const string LastStage = "curtain closed";
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    public string Name => "boot.playable";

    public void Run(string[] args)
    {
        string? dll = BuiltApp.Find();
        if (dll == null) return;
        var first = new List<Dictionary<string, double>>();
        for (int i = 0; i < Runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("bench-boot-first").FullName;
            try { first.Add(Launch(dll, dir)); } finally { Directory.Delete(dir, true); }
        }
        var returning = new List<Dictionary<string, double>>();
        var kept = Directory.CreateTempSubdirectory("bench-boot-returning").FullName;
        try
        {
            Launch(dll, kept);
            for (int i = 0; i < Runs; i++) returning.Add(Launch(dll, kept));
        }
        finally { Directory.Delete(kept, true); }
        Report("first launch", first);
        Report("returning player", returning);
    }

    private static Dictionary<string, double> Launch(string dll, string dataDir)
    {
        using var p = BuiltApp.StartInWindow(dll, "--data-dir", dataDir);
        var stages = new Dictionary<string, double>();
        var giveUp = Stopwatch.StartNew();
        string? line;
        while (giveUp.Elapsed < GiveUpAfter && (line = p.StandardOutput.ReadLine()) != null)
        {
            var m = StageLine.Match(line);
            if (m.Success && !stages.ContainsKey(m.Groups[1].Value)) stages[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (stages.ContainsKey(LastStage)) break;
        }
        // Let the store and the journals settle a moment, so the returning player's folder is as a closed game leaves it.
        Thread.Sleep(300);
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return stages;
    }

    private static void Report(string label, List<Dictionary<string, double>> runs)
    {
        Console.WriteLine($"{label}, {runs.Count} runs: ms from process start, min / median");
        foreach (var stage in Stages)
        {
            var v = runs.Where(r => r.ContainsKey(stage)).Select(r => r[stage]).Order().ToList();
            if (v.Count == 0) { Console.WriteLine($"  {stage,-20} (not reached)"); continue; }
            Console.WriteLine($"  {stage,-20} {v[0],6:0} / {v[v.Count / 2],6:0}{(v.Count < runs.Count ? $"  ({v.Count} of {runs.Count} runs)" : "")}");
        }
    }
}
