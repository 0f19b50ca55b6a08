/*
 * Turns a command line into one options object. Parse walks the arguments once with a single
 * index, and the value readers move that index past whatever they consume, so flags and values
 * stay in step. A fault goes into Errors and the walk carries on, so one run reports the problems
 * of the whole line. Rules that involve two flags wait until the loop is over. A refused value
 * leaves its property at null or its default, so IsValid has to be read before the properties are
 * relied on.
 */
using System.Globalization;

namespace App;

/// <summary>
/// The program's flags. Every flag that takes a value takes it as the next argument.
/// Parse never throws: problems are collected in <see cref="Errors"/>, each naming the flag.
/// </summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: shooter [--headless] [--frames N] [--screenshot PATH] [--input FILE] [--level N] [--seed N] [--data-dir DIR] [--scene NAME] [--language CODE] [--store-check] [--records] [--analytics-check] [--ads-result R] [--setup TEXT] [--replay FILE] [--window WxH]\n" +
        "  --headless         run without a window on a stepped 60 Hz clock\n" +
        "  --frames N         run N frames of 1/60 s each (repeatable), then exit\n" +
        "  --screenshot PATH  save the last frame as a PNG exactly at PATH (window only)\n" +
        "  --input FILE       replay pointer and key events, one a line: FRAME down|drag|up X Y (frames from 0, pixels of a\n" +
        "                     1280x720 window) or FRAME key Escape|P|Enter|Space|F11\n" +
        "  --level N          open the game at level N (\"--level sandbox\" opens the weapons sandbox)\n" +
        "  --seed N           fixed randomness\n" +
        "  --data-dir DIR     where the player's data lives\n" +
        "  --scene NAME       open this registered scene first\n" +
        "  --language CODE    show the texts in this language (en, vi)\n" +
        "  --store-check      log the guest into the player store, save and reload a document and a resource row, check the file is encrypted, then exit\n" +
        "  --records          headless: log the guest in, start the records, run --frames N, print one name=value line per record, exit\n" +
        "  --analytics-check  headless: boot the analytics services, log each form of event, quit, check the recorded files (exit 4 on a fault)\n" +
        "  --ads-result R     what the stand-in ads answer: finished, skipped or failed (default failed: no ad, no reward)\n" +
        "  --setup TEXT       prepare a scratch player first, e.g. \"level=12,coins=900,gun=gun 2\" (needs --data-dir)\n" +
        "  --replay FILE      play a recorded battle (data folder \"replays\") on the stepped 60 Hz clock\n" +
        "  --window WxH       open the window at this size, e.g. 1024x768 (windowed, whatever the stored full-screen setting)";

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? InputFile { get; private set; }
    public int? Level { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>The language to show ("en", "vi"); a code off the allow-list falls back to "en" with a warning.</summary>
    public string? Language { get; private set; }
    public bool Help { get; private set; }
    public bool StoreCheck { get; private set; }
    public bool Records { get; private set; }
    public bool AnalyticsCheck { get; private set; }
    /// <summary>
    /// Failed is also a legal explicit answer, so this value alone can't tell whether the flag was
    /// given; AdsResultGiven does.
    /// </summary>
    public Korvo.AdsSystem.ShowAdsResult AdsResult { get; private set; } = Korvo.AdsSystem.ShowAdsResult.Failed;
    /// <summary>--ads-result was given: every stand-in network answers that way (without it they follow services.json).</summary>
    public bool AdsResultGiven { get; private set; }
    /// <summary>
    /// Set even when the text had faults, since SetupFrom stores the parsed object before copying
    /// its errors. Non-null therefore doesn't mean usable.
    /// </summary>
    public Game.Battle.GameSetup? Setup { get; private set; }
    public string? ReplayFile { get; private set; }
    /// <summary>--window: the window's size in pixels; it then opens windowed.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>The recording --replay named, once the program has loaded it against this build's levels.</summary>
    public Game.Replays.ShotRecording? Replay { get; set; }
    public List<string> Errors { get; } = new();
    /// <summary>
    /// Computed from the list on each read, so an error added after Parse also turns it false.
    /// </summary>
    public bool IsValid => Errors.Count == 0;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--store-check": o.StoreCheck = true; break;
                case "--records": o.Records = true; break;
                case "--analytics-check": o.AnalyticsCheck = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--frames": o.Frames = o.Int(args, ref i, a, min: 1); break;
                // Must stay ahead of the plain "--level" case, which would otherwise hand the word
                // to Int and refuse it as not a number. The guard looks at the next argument
                // without consuming it: "--level SANDBOX" matches here, "--level 3" falls through.
                // It sets the same Scene as --scene, so the later of the two on the line wins.
                case "--level" when i + 1 < args.Count && args[i + 1].Equals("sandbox", StringComparison.OrdinalIgnoreCase):
                    o.Scene = SceneSetup.WeaponsSandbox;
                    // Steps over the word "sandbox"; without this the next turn would report it as
                    // an unknown argument.
                    i++;
                    break;
                case "--level": o.Level = o.Int(args, ref i, a, min: 1); break;
                // The minimum is int.MinValue, so negative seeds pass the range test.
                case "--seed": o.Seed = o.Int(args, ref i, a, min: int.MinValue); break;
                case "--screenshot": o.ScreenshotPath = o.Text(args, ref i, a); break;
                case "--input": o.InputFile = o.Text(args, ref i, a); break;
                case "--data-dir": o.DataDir = o.Text(args, ref i, a); break;
                case "--scene": o.Scene = o.Text(args, ref i, a); break;
                case "--language": o.Language = o.Text(args, ref i, a); break;
                case "--ads-result": o.AdsResultFrom(o.Text(args, ref i, a)); break;
                case "--setup": o.SetupFrom(o.Text(args, ref i, a)); break;
                case "--replay": o.ReplayFile = o.Text(args, ref i, a); break;
                case "--window": o.WindowSizeFrom(o.Text(args, ref i, a)); break;
                default: o.Errors.Add($"unknown argument '{a}'"); break;
            }
        }
        // Checked after the loop because the two flags may come in either order.
        if (o.Setup != null && o.DataDir == null) o.Errors.Add("--setup needs --data-dir: it prepares a scratch player, never the real one");
        return o;
    }

    /// <summary>
    /// A null text means Text has already recorded the missing value, so returning at once avoids a
    /// second error for the same flag. The other From methods follow the same rule.
    /// </summary>
    private void AdsResultFrom(string? text)
    {
        if (text == null) return;
        if (Game.Screens.StandInPopupAds.TryParse(text, out var r)) { AdsResult = r; AdsResultGiven = true; }
        else Errors.Add($"--ads-result needs finished, skipped or failed, got '{text}'");
    }

    /// <summary>Smallest and largest window side accepted, in pixels (the window's own minimum is 320x180).</summary>
    public const int MinWindowSide = 320, MaxWindowSide = 7680;

    /// <summary>
    /// Needs exactly two digit-only parts: "1024x768" gives (1024, 768), while "1024", "1024x768x2"
    /// and "-800x600" are refused. NumberStyles.None is what rules out signs and spaces. The height
    /// has its own lower bound of 180, so 320x180 is the smallest size accepted.
    /// </summary>
    private void WindowSizeFrom(string? text)
    {
        if (text == null) return;
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowSide and <= MaxWindowSide && h >= 180 && h <= MaxWindowSide)
            WindowSize = (w, h);
        else Errors.Add($"--window needs WIDTHxHEIGHT in pixels, from {MinWindowSide}x180 to {MaxWindowSide}x{MaxWindowSide}, got '{text}'");
    }

    private void SetupFrom(string? text)
    {
        if (text == null) return;
        Setup = Game.Battle.GameSetup.Parse(text);
        // Copies the setup text's own problems into this list, so a bad setup makes IsValid false
        // just as a bad flag does.
        foreach (var e in Setup.Errors) Errors.Add("--setup: " + e);
    }

    /// <summary>
    /// Returns the argument after the flag, or null with an error recorded. On failure the index
    /// stays put: in "--scene --seed 5" the scene is reported as missing its value and "--seed 5"
    /// is still read normally.
    /// </summary>
    private string? Text(IReadOnlyList<string> args, ref int i, string flag)
    {
        // Only a double dash marks the next flag, so "-5" still counts as a value.
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Errors.Add($"{flag} needs a value");
            return null;
        }
        // Moves the index onto the value; the loop's own increment then steps past it.
        return args[++i];
    }

    /// <summary>
    /// Reads a whole number through Text, so a missing value is reported there and only a malformed
    /// one here. Null means an error has been recorded.
    /// </summary>
    private int? Int(IReadOnlyList<string> args, ref int i, string flag, int min)
    {
        var s = Text(args, ref i, flag);
        if (s == null) return null;
        // A number too large for int fails to parse and gets the same error as text. The invariant
        // culture keeps the result independent of the machine's locale.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
        {
            // Only a minimum of 1 is spelled out; a caller passing another lower bound would need
            // its own wording here.
            Errors.Add(min == 1 ? $"{flag} needs a whole number of at least 1, got '{s}'" : $"{flag} needs a whole number, got '{s}'");
            return null;
        }
        return v;
    }
}
