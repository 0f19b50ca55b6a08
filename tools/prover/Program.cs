/*
 * Turns the command line into one job and its outcome into an exit code. Main applies the settings
 * found in the environment, then picks the job from the first argument, with proving levels as the
 * default. ProveCommand reads its options, has LevelProver describe and prove the levels through
 * an IShotRunner, and hands the finished proofs to the report, hints, JSON and chart. Trial
 * settings sit in static members of Trial and are mirrored in environment variables, so they must
 * be set before worker processes start. The parsing helpers throw ArgumentException on bad input,
 * which Main answers with the usage text and code 2.
 */
using Game.Battle.Levels.Proving;
using System.Globalization;
using System.Text.Json;
using Game.Battle.Levels;

namespace Prover;

/// <summary>
/// The level prover. Exit codes: 0 when every level proved winnable, 1 when one is not, 2 for bad arguments.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are plain text: a changed default in ProveCommand, such as the 360
    /// directions, must be changed here by hand too. The text goes to standard output for --help
    /// and to standard error after a bad argument.
    /// </summary>
    public const string Usage =
        "usage: prover [--levels LIST] [--bullets N] [--directions N] [--window A-B] [--jobs N] [--json PATH] [--chart PATH] [--hints FILE] [--inert KINDS] [--substeps N] [--full-waits]\n" +
        "       prover --shot LEVEL PATH [--angles A,B,...] [--frames N]\n" +
        "       prover --try LEVEL A,B,... [--log]\n" +
        "       prover --check-hints FILE\n" +
        "       prover --same-verdicts A.json B.json\n" +
        "  --levels LIST     levels to prove, e.g. 1-10,1001 (default: every authored level of the level table)\n" +
        "  --bullets N       prove with N bullets instead of each level's allowance (3 up to level 40, 1 in a\n" +
        "                    challenge); layouts 10 to 40 are always also proved with one\n" +
        "  --directions N    aim directions swept per shot (default 360)\n" +
        "  --window A-B      sweep only the directions from A to B degrees (for designing a level)\n" +
        "  --jobs N          worker processes (default: the number of cores)\n" +
        "  --json PATH       also write the findings as JSON\n" +
        "  --chart PATH      also draw the one-shot win share per level as a PNG bar chart\n" +
        "  --hints FILE      also write each proved level's hint (the middle of its widest run of winning\n" +
        "                    directions, else its winning sequence) into FILE (content/hints/hints.json ships)\n" +
        "  --check-hints     play every hint of FILE on its level; non-zero naming each hint that no longer wins\n" +
        "  --substeps N      library steps per fixed physics step in every trial (default: the engine's), to\n" +
        "                    compare what sub-steps buy\n" +
        "  --full-waits      judge each shot after the full waits (5 s after the last death, 7 s or the quiet\n" +
        "                    time after the last blast) instead of when the battle's waits end, at rest\n" +
        "  --same-verdicts   compare two --json findings: non-zero naming every level and drag direction whose\n" +
        "                    verdict differs (CI proves the early waits change nothing)\n" +
        "  --inert KINDS     build barrel, trampoline or destructible objects as plain boxes and walls: a level\n" +
        "                    that teaches one of them should then fail\n" +
        "  --shot            take window pictures of a level at the start and after the given shots\n" +
        "  --try             play drag directions (degrees, 0 = right, 90 = up the screen) and print what each shot did";

    public static int Main(string[] args)
    {
        // Every trial builds its level afresh from the same files: read them and build their shapes once.
        Engine.BuildCache.Enabled = true;
        // These three variables are read before the --serve check because a worker is handed
        // --inert, --substeps and --full-waits through them, and its trials must follow the same
        // rules as the parent's.
        var inherited = Environment.GetEnvironmentVariable(InertVariable);
        if (!string.IsNullOrEmpty(inherited)) SetInert(inherited);
        if (int.TryParse(Environment.GetEnvironmentVariable(SubStepsVariable), out int steps)) Trial.SubSteps = steps;
        if (Environment.GetEnvironmentVariable(FullWaitsVariable) == "1") Trial.FullWaitsByDefault = true;
        // Worker mode counts only as the sole argument; beside others, --serve falls through to
        // ProveCommand and is refused as unknown.
        if (args.Length == 1 && args[0] == "--serve") return WorkerPool.Serve();
        try
        {
            if (args.Length > 0 && args[0] == "--shot") return ShotCommand(args);
            if (args.Length > 0 && args[0] == "--try") return TryCommand(args);
            if (args.Length > 0 && args[0] == "--same-verdicts")
            {
                if (args.Length != 3) throw new ArgumentException("--same-verdicts needs two findings files");
                return SameVerdicts.Run(args[1], args[2], Console.Out);
            }
            if (args.Length > 0 && args[0] == "--check-hints")
            {
                if (args.Length != 2) throw new ArgumentException("--check-hints needs the hint file");
                Engine.Log.ToConsole = false;
                return HintCheck.Run(args[1], Console.Out);
            }
            return ProveCommand(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("prover: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>
    /// Options may come in any order; a repeated one overrides the earlier value, since nothing is
    /// proved until the whole line is read.
    /// </summary>
    private static int ProveCommand(string[] args)
    {
        List<int>? levels = null;
        int directions = 360, jobs = Environment.ProcessorCount;
        int? bullets = null;
        (float, float)? window = null;
        string? json = null, inert = null, chart = null, hints = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = ParseLevels(Next(args, ref i)); break;
                case "--directions": directions = PositiveInt(Next(args, ref i), "--directions"); break;
                case "--jobs": jobs = PositiveInt(Next(args, ref i), "--jobs"); break;
                case "--bullets": bullets = PositiveInt(Next(args, ref i), "--bullets"); break;
                case "--json": json = Next(args, ref i); break;
                case "--chart": chart = Next(args, ref i); break;
                case "--window": window = ParseWindow(Next(args, ref i)); break;
                case "--hints": hints = Next(args, ref i); break;
                case "--inert": inert = Next(args, ref i); break;
                // Unlike most options this one takes effect while parsing, as does --full-waits;
                // both still come before the runner is created, so the environment is ready for
                // the workers.
                case "--substeps": SetSubSteps(PositiveInt(Next(args, ref i), "--substeps")); break;
                case "--full-waits": SetFullWaits(); break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        Engine.Log.ToConsole = false;
        levels ??= LevelProver.AuthoredLevels();
        if (inert != null) SetInert(inert);
        // A level that cannot be described still gets a proof, with Error set. LevelProver.Run
        // hands that back untouched, so the level keeps its place in the report and makes the exit
        // code 1.
        var described = levels.Select(l => LevelProver.Describe(l, directions, bullets, window)).ToList();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // With one job the trials are played in this process. The finally block below disposes a
        // runner that is IDisposable, even when a proof throws.
        IShotRunner runner = jobs == 1 ? new LocalRunner() : new WorkerPool(jobs);
        var prove = new LevelProver(runner);
        var proofs = new LevelProof[described.Count];
        try
        {
            // Each iteration writes only its own slot, so the proofs need no lock and stay in the
            // order of the levels. The thread count is capped by both figures: 3 levels with 8
            // jobs use 3 threads. The floor of 1 matters for an empty level list, as
            // ParallelOptions refuses a degree of 0.
            if (runner is LocalRunner)
                for (int i = 0; i < described.Count; i++) proofs[i] = prove.Run(described[i]);
            else
                Parallel.For(0, described.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(described.Count, jobs)) },
                    i => proofs[i] = prove.Run(described[i]));
        }
        finally { (runner as IDisposable)?.Dispose(); }

        Report.Print(Console.Out, proofs, clock.Elapsed.TotalSeconds, jobs);
        // Only winnable levels swept round the whole circle yield a hint. With --window the count
        // is therefore 0, and the hints already in the file are written back.
        if (hints != null) Console.WriteLine($"{HintFinder.Write(hints, proofs)} hint(s) written to {hints}");
        // SameVerdicts reads this JSON back by property name, including the computed Passes, so
        // renaming a LevelProof property it uses breaks the comparison.
        if (json != null) File.WriteAllText(json, JsonSerializer.Serialize(proofs, new JsonSerializerOptions { WriteIndented = true }));
        if (chart != null) { DifficultyChart.Save(proofs, chart); Console.WriteLine("chart written to " + chart); }
        // Passes asks more than Winnable: a level from 10 to 40 with 3 bullets that is won only by
        // a two-shot sequence still gives 1.
        return proofs.All(p => p.Passes) ? 0 : 1;
    }

    /// <summary>Reads the kinds for --inert (and passes them to the workers through the environment).</summary>
    public static void SetInert(string kinds)
    {
        // A kind must be known to PropKinds and also be one of the three that can be made inert;
        // other prop kinds are refused by the same message.
        foreach (var k in kinds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Game.Battle.Levels.LevelFileReader.PropKinds.TryGetValue(k, out var kind) || kind is not (PropKind.Barrel or PropKind.Trampoline or PropKind.Destructible))
                throw new ArgumentException($"--inert: '{k}' is not barrel, trampoline or destructible");
            Trial.Inert.Add(kind);
        }
        // Reached only when every kind was accepted. The text is passed on unsplit, because a
        // worker's Main parses it again through this method.
        Environment.SetEnvironmentVariable(InertVariable, kinds);
    }

    /// <summary>
    /// Each name is used twice, by the setter that writes the variable and by Main that reads it,
    /// so both ends must share the constant.
    /// </summary>
    public const string InertVariable = "PROVER_INERT";
    public const string SubStepsVariable = "PROVER_SUBSTEPS";
    public const string FullWaitsVariable = "PROVER_FULL_WAITS";

    /// <summary>Judges every shot after the full waits here and, through the environment, in the workers.</summary>
    public static void SetFullWaits()
    {
        Trial.FullWaitsByDefault = true;
        // Main recognises exactly "1"; another value leaves the setting as it was.
        Environment.SetEnvironmentVariable(FullWaitsVariable, "1");
    }

    /// <summary>Sets the trials' sub-steps here and, through the environment, in the workers.</summary>
    public static void SetSubSteps(int steps)
    {
        Trial.SubSteps = steps;
        Environment.SetEnvironmentVariable(SubStepsVariable, steps.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The level and path are positional, so options start at index 3. Without --angles the list
    /// handed to Shots.Take is empty.
    /// </summary>
    private static int ShotCommand(string[] args)
    {
        if (args.Length < 3) throw new ArgumentException("--shot needs a level and a path");
        int level = PositiveInt(args[1], "--shot level");
        string path = args[2];
        var angles = new List<float>();
        int frames = 90;
        for (int i = 3; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--angles": angles = Degrees(Next(args, ref i), "--angles"); break;
                case "--frames": frames = PositiveInt(Next(args, ref i), "--frames"); break;
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        return Shots.Take(level, path, angles, frames);
    }

    /// <summary>Plays one sequence of shots on a level and prints what each did: for designing levels.</summary>
    private static int TryCommand(string[] args)
    {
        if (args.Length < 3) throw new ArgumentException("--try needs a level and a list of drag directions");
        int level = PositiveInt(args[1], "--try level");
        var angles = Degrees(args[2], "--try");
        Engine.Log.ToConsole = args.Contains("--log");
        using var trial = Trial.Open(level);
        if (trial == null) return 1;
        // The same lead as in HintCheck.Play, so a sequence tried here meets the level at the same
        // moment as a checked hint.
        trial.Wait(LevelProver.Lead);
        // Goes on after the player has died, where HintCheck.Play stops, so every direction given
        // gets its line. The exit code is 0 whether or not the shots win.
        foreach (var a in angles)
        {
            var o = trial.Shoot(a);
            Console.WriteLine(FormattableString.Invariant(
                $"{a,6:0.#}°  fired {o.Fired}  dead {o.EnemiesDead}/{o.Enemies}  player {(o.PlayerAlive ? "alive" : "DEAD")}  {(o.Resolved ? "" : "UNRESOLVED ")}{o.SimulatedSeconds:0.0} s  blasts {string.Join(" ", o.Explosions.Select(e => $"({e.X:0.0},{e.Y:0.0})"))}"));
        }
        return 0;
    }

    /// <summary>
    /// Keeps the order and any repeats as typed: "1-3,1001" gives 1, 2, 3, 1001. A minus sign is
    /// read as a range, so "-5" splits into an empty text and "5", and PositiveInt refuses the
    /// empty one.
    /// </summary>
    public static List<int> ParseLevels(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length == 1) list.Add(PositiveInt(ends[0], "--levels"));
            else if (ends.Length == 2)
            {
                int a = PositiveInt(ends[0], "--levels"), b = PositiveInt(ends[1], "--levels");
                if (b < a) throw new ArgumentException($"--levels range '{part}' runs backwards");
                for (int n = a; n <= b; n++) list.Add(n);
            }
            else throw new ArgumentException($"--levels part '{part}' is not a number or a range");
        }
        return list;
    }

    /// <summary>
    /// Both ends belong to the window: 180-240 at 360 directions sweeps 61 of them. As the text is
    /// split at each minus, negative ends are refused, and a window cannot run through 0: 350-10
    /// fails a &lt;= b.
    /// </summary>
    private static (float, float) ParseWindow(string text)
    {
        var ends = text.Split('-');
        if (ends.Length == 2 && float.TryParse(ends[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float a)
            && float.TryParse(ends[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float b) && a <= b)
            return (a, b);
        throw new ArgumentException($"--window: '{text}' is not a range of degrees such as 180-240");
    }

    /// <summary>Drag directions in degrees, comma-separated: each a finite number.</summary>
    private static List<float> Degrees(string text, string what)
    {
        var list = new List<float>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // TryParse accepts words such as "NaN" and "Infinity", hence the finite check. The
            // range is left open: -90 and 450 both pass.
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float degrees) || !float.IsFinite(degrees))
                throw new ArgumentException($"{what}: '{part}' is not a direction in degrees");
            list.Add(degrees);
        }
        // Text of nothing but commas leaves no parts, so the loop raises no error and this check
        // has to.
        if (list.Count == 0) throw new ArgumentException($"{what} needs at least one direction in degrees");
        return list;
    }

    /// <summary>
    /// Moves the caller's loop index onto the value, so the loop's own i++ then lands on the next
    /// option. Past the end, args[i - 1] is the option that lacks its value.
    /// </summary>
    private static string Next(string[] args, ref int i) =>
        ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");

    /// <summary>
    /// TryParse also fails beyond the int range, so 2147483648 gets the same message as 0, -1 or
    /// 1.5.
    /// </summary>
    private static int PositiveInt(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : throw new ArgumentException($"{what}: '{s}' is not a whole number above 0");
}
