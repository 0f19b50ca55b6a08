using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DefaultNamespace;
using Engine;

namespace Game.Replays;

/// <summary>
/// One battle as it was played: the level, the version of its file, the seed the level's randomness was
/// started from, and the pointer events with their frames counted from the level's load, in the lines
/// <c>--input</c> reads ("FRAME down|drag|up X Y" in pixels of a 1280x720 window). The header is comment
/// lines, so the file is an input script too:
/// <code>
/// # shot recording 1
/// # level 3
/// # seed 1234
/// # levelVersion 9f2c01ab
/// # frames 912
/// 120 down 640 500
/// </code>
/// A recording that is malformed, of another version of its level, or longer than <see cref="MaxFrames"/>
/// is refused with a <see cref="ContentException"/> naming the file and what is wrong.
/// </summary>
public sealed class ShotRecording
{
    public const int FormatVersion = 1;
    public const string Noun = "Recording";
    /// <summary>Ten minutes at 60 frames a second; no battle lasts that long.</summary>
    public const int MaxFrames = 36_000;
    public const int MaxEvents = 20_000;

    public int Level { get; init; }
    public int Seed { get; init; }
    public string LevelVersion { get; init; } = "";
    /// <summary>Frames the battle ran from the level's load to the end of the recording.</summary>
    public int Frames { get; set; }
    public List<InputScript.Event> Events { get; } = new(EventsReserved);

    /// <summary>Room for a few aims of dragging, so recording a battle does not regrow the list while the finger moves.</summary>
    private const int EventsReserved = 512;
    private static readonly string[] KindNames = Enum.GetNames<InputScript.Kind>().Select(n => n.ToLowerInvariant()).ToArray();

    public string Format()
    {
        // A line is at most about 40 characters: one buffer, not a chain of regrown ones.
        var b = new StringBuilder(256 + Events.Count * 40);
        b.Append("# shot recording ").Append(FormatVersion).Append('\n');
        b.Append("# level ").Append(Level.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("# seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("# levelVersion ").Append(LevelVersion).Append('\n');
        b.Append("# frames ").Append(Frames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Positions round-trip exactly ("G9"): a drag rounded to a hundredth of a pixel already turns the gun a little.
        // Written straight into the builder: the battle's end writes hundreds of lines in one frame.
        foreach (var e in Events)
            b.Append(CultureInfo.InvariantCulture, $"{e.Frame} {KindNames[(int)e.Kind]} {e.Position.X:G9} {e.Position.Y:G9}").Append('\n');
        return b.ToString();
    }

    /// <exception cref="ContentException">The file is missing, malformed, of another level version or too long.</exception>
    public static ShotRecording Load(string path, Func<int, string?>? currentVersion = null)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Noun} '{path}' could not be read: {e.Message}", e);
        }
        return Parse(lines, path, currentVersion);
    }

    /// <summary>Loads a recording to play in this build; false with one message a line when it is refused.</summary>
    public static bool TryLoadForPlay(string path, out ShotRecording? recording, out string error)
    {
        try
        {
            recording = Load(path, VersionOf);
            error = "";
            return true;
        }
        catch (ContentException e)
        {
            recording = null;
            error = string.Join(Environment.NewLine, e.Errors);
            return false;
        }
    }

    /// <param name="currentVersion">The version of the level as it is now, by level number; null skips the check.</param>
    public static ShotRecording Parse(IReadOnlyList<string> lines, string source, Func<int, string?>? currentVersion = null)
    {
        var errors = new ContentErrors(Noun, source);
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            var parts = line.TrimStart('#').Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 2) header.TryAdd(parts[0] == "shot" ? "format" : parts[0], parts[0] == "shot" ? parts[1].Replace("recording", "").Trim() : parts[1]);
        }
        int format = Header(header, "format", errors, 1, int.MaxValue);
        if (format != 0 && format != FormatVersion) errors.Add("format", $"is {format}; this build reads {FormatVersion}");
        int level = Header(header, "level", errors, 1, int.MaxValue);
        int seed = Header(header, "seed", errors, int.MinValue, int.MaxValue);
        int frames = Header(header, "frames", errors, 0, int.MaxValue);
        if (frames > MaxFrames) errors.Add("frames", $"{frames} is longer than {MaxFrames} frames: refused");
        if (!header.TryGetValue("levelVersion", out var version) || version.Length == 0) errors.Add("levelVersion", "is missing");
        else if (level > 0 && currentVersion?.Invoke(level) is string now && now != version)
            errors.Add("levelVersion", $"'{version}' is not the version of level {level} in this build ('{now}'): the level changed since it was recorded");

        var recording = new ShotRecording { Level = level, Seed = seed, LevelVersion = version ?? "", Frames = frames };
        try
        {
            var script = InputScript.Parse(lines, source);
            if (script.Events.Count > MaxEvents) errors.Add("events", $"{script.Events.Count} events are more than {MaxEvents}: refused");
            else if (script.LastFrame > frames && frames > 0) errors.Add("events", $"an event at frame {script.LastFrame} is past the recording's {frames} frames");
            else recording.Events.AddRange(script.Events);
        }
        catch (FormatException e) { errors.Add("events", e.Message); }
        errors.ThrowIfAny();
        return recording;
    }

    /// <summary>A short fingerprint of a level's file as this build ships it (null when the level has none).</summary>
    public static string? VersionOf(int level)
    {
        var row = LevelTable.GetRowById(level.ToString(CultureInfo.InvariantCulture));
        var path = row == null ? null : Runtime.Current.Resources.Locate(row.levelInfo);
        if (path == null) return null;
        return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))[..12].ToLowerInvariant();
    }

    private static int Header(Dictionary<string, string> header, string key, ContentErrors errors, int min, int max)
    {
        if (!header.TryGetValue(key, out var text)) { errors.Add(key, "is missing from the header"); return 0; }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
        errors.Add(key, $"'{text}' is not a whole number" + (min > int.MinValue ? $" from {min}" : ""));
        return 0;
    }
}
