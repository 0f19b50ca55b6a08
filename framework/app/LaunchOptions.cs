namespace Korvo.App;

/// <summary>
/// The program's flags: the standard ones every game built on the framework has, then the game's own
/// (<see cref="AppOptions.Flags"/>). Every flag that takes a value takes it as the next argument. Parse never
/// throws: problems are collected in <see cref="Errors"/>, each naming the flag; the host prints them with the
/// usage and exits <see cref="ExitCodes.BadArguments"/>.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The standard flags' lines of the usage text.</summary>
    public const string StandardUsage =
        "  --headless         run without a window on a stepped 60 Hz clock\n" +
        "  --frames N         run N frames of 1/60 s each (repeatable), then exit; after a boot, N frames of play\n" +
        "  --screenshot PATH  save the last frame as a PNG exactly at PATH (window only)\n" +
        "  --input FILE       replay pointer and key events, one a line: FRAME down|drag|up X Y (frames from 0, pixels of a\n" +
        "                     1280x720 window) or FRAME key Escape|P|Enter|Space|F11\n" +
        "  --window WxH       open the window at this size, e.g. 1024x768 (windowed, whatever the stored full-screen setting)\n" +
        "  --seed N           fixed randomness\n" +
        "  --data-dir DIR     where the player's data lives\n" +
        "  --scene NAME       open this registered scene first\n" +
        "  --language CODE    show the texts in this language\n" +
        "  --store-check      log the guest into the player store, save and reload a document and a resource row, check the file is encrypted, then exit\n" +
        "  --frame-log FILE   window only: write one line a frame (times, collections, JIT, uploads, layouts, scene, cause) to FILE";

    private static readonly string[] StandardSynopsis =
        { "[--headless]", "[--frames N]", "[--screenshot PATH]", "[--input FILE]", "[--window WxH]", "[--seed N]", "[--data-dir DIR]", "[--scene NAME]", "[--language CODE]", "[--store-check]", "[--frame-log FILE]" };

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? InputFile { get; private set; }
    /// <summary>--window: the window's size in pixels; it then opens windowed.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>The scene to open first instead of the game's own first scene; a game's flag may set it (a shortcut).</summary>
    public string? Scene { get; set; }
    public string? Language { get; private set; }
    /// <summary>Where the window writes its frame log (one line a frame), if anywhere.</summary>
    public string? FrameLogPath { get; private set; }
    public bool Help { get; private set; }
    public bool StoreCheck { get; private set; }
    /// <summary>The window steps a fixed 1/60 s a frame even without --frames; a game's flag may ask (a recording played back).</summary>
    public bool FixedStep { get; set; }
    public List<string> Errors { get; } = new();
    public bool IsValid => Errors.Count == 0;

    /// <summary>The one-line synopsis and every flag's line: the standard ones, then the game's.</summary>
    public static string Usage(string program, IReadOnlyList<AppFlag> gameFlags)
    {
        var synopsis = StandardSynopsis.Concat(gameFlags.Select(f => "[" + f.Name + (f.ValueName == null ? "" : " " + f.ValueName) + "]"));
        var lines = new List<string> { $"usage: {program} {string.Join(' ', synopsis)}", StandardUsage };
        lines.AddRange(gameFlags.Select(f => f.UsageLine));
        return string.Join('\n', lines);
    }

    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyList<AppFlag>? gameFlags = null)
    {
        var o = new LaunchOptions();
        var extra = gameFlags ?? Array.Empty<AppFlag>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--store-check": o.StoreCheck = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--frames": o.Frames = o.Int(args, ref i, a, min: 1); break;
                case "--seed": o.Seed = o.Int(args, ref i, a, min: int.MinValue); break;
                case "--screenshot": o.ScreenshotPath = o.Text(args, ref i, a); break;
                case "--input": o.InputFile = o.Text(args, ref i, a); break;
                case "--window": o.WindowSizeFrom(o.Text(args, ref i, a)); break;
                case "--data-dir": o.DataDir = o.Text(args, ref i, a); break;
                case "--scene": o.Scene = o.Text(args, ref i, a); break;
                case "--language": o.Language = o.Text(args, ref i, a); break;
                case "--frame-log": o.FrameLogPath = o.Text(args, ref i, a); break;
                default: o.GameFlag(extra, args, ref i); break;
            }
        }
        return o;
    }

    /// <summary>Smallest and largest window side accepted, in pixels (the window's own minimum is 320x180).</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 180, MaxWindowSide = 7680;

    private void WindowSizeFrom(string? text)
    {
        if (text == null) return;
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowWidth and <= MaxWindowSide && h is >= MinWindowHeight and <= MaxWindowSide)
            WindowSize = (w, h);
        else Errors.Add($"--window needs WIDTHxHEIGHT in pixels, from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}, got '{text}'");
    }

    private void GameFlag(IReadOnlyList<AppFlag> flags, IReadOnlyList<string> args, ref int i)
    {
        string a = args[i];
        var flag = flags.FirstOrDefault(f => f.Name == a);
        if (flag == null) { Errors.Add($"unknown argument '{a}'"); return; }
        string? value = null;
        if (flag.TakesValue && (value = Text(args, ref i, a)) == null) return;
        if (flag.Read(this, value) is string error) Errors.Add(error);
    }

    /// <summary>The next argument as the flag's value; a missing one, a blank one or another flag is an error.</summary>
    private string? Text(IReadOnlyList<string> args, ref int i, string flag)
    {
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Errors.Add($"{flag} needs a value");
            return null;
        }
        return args[++i];
    }

    private int? Int(IReadOnlyList<string> args, ref int i, string flag, int min)
    {
        var s = Text(args, ref i, flag);
        if (s == null) return null;
        if (!AppFlag.TryInt(s, min, out int v))
        {
            Errors.Add(AppFlag.IntError(flag, s, min));
            return null;
        }
        return v;
    }
}
