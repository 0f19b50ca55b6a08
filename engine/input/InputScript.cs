using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer and key events to replay, read from a file of lines "FRAME down|drag|up X Y" or "FRAME key
/// NAME": the frame counts from 0 (the first frame run), X and Y are window pixels of a 1280x720 window
/// (y down) and are scaled to the real window; NAME is one of <see cref="KeyNames"/> (a press that
/// frame). Blank lines and lines starting with '#' are skipped. Several events may share a frame; they
/// are fed in file order.
/// </summary>
public sealed class InputScript
{
    public static readonly Vector2 Reference = new(1280, 720);

    public enum Kind { Down, Drag, Up, Key }
    public readonly record struct Event(int Frame, Kind Kind, Vector2 Position, Key Key = default);

    /// <summary>The key names a script may press, as written in it.</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Escape"] = Key.Escape, ["P"] = Key.P, ["Enter"] = Key.Enter, ["Space"] = Key.Space, ["F11"] = Key.F11,
    };

    private readonly List<Event> events;
    private int next;

    public InputScript(IEnumerable<Event> events)
    {
        this.events = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Frame).ThenBy(x => x.i).Select(x => x.e).ToList();
    }

    public IReadOnlyList<Event> Events => events;
    public int LastFrame => events.Count == 0 ? -1 : events[^1].Frame;

    public static InputScript Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"input file '{path}' not found", path);
        return Parse(File.ReadAllLines(path), path);
    }

    /// <summary>Reads the lines; a malformed line raises a FormatException naming the source and line number.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string source = "input")
    {
        var list = new List<Event>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            bool isKey = parts.Length >= 2 && parts[1].Equals("key", StringComparison.OrdinalIgnoreCase);
            if (isKey ? parts.Length != 3 : parts.Length != 4) throw Bad(source, n, raw, "expected FRAME down|drag|up X Y or FRAME key NAME");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw Bad(source, n, raw, $"frame '{parts[0]}' is not a whole number from 0");
            if (isKey)
            {
                if (!KeyNames.TryGetValue(parts[2], out var key))
                    throw Bad(source, n, raw, $"key '{parts[2]}' is not one of {string.Join(", ", KeyNames.Keys)}");
                list.Add(new Event(frame, Kind.Key, Vector2.Zero, key));
                continue;
            }
            Kind kind = parts[1].ToLowerInvariant() switch
            {
                "down" => Kind.Down,
                "drag" => Kind.Drag,
                "up" => Kind.Up,
                _ => throw Bad(source, n, raw, $"event '{parts[1]}' is not down, drag or up"),
            };
            if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x) ||
                !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                throw Bad(source, n, raw, "X and Y must be numbers");
            list.Add(new Event(frame, kind, new Vector2(x, y)));
        }
        return new InputScript(list);
    }

    /// <summary>Feeds the events of this frame, scaled from the 1280x720 reference to the window size.</summary>
    public void Feed(int frame, InputState input)
    {
        var scale = input.ScreenSize / Reference;
        while (next < events.Count && events[next].Frame < frame) next++;
        while (next < events.Count && events[next].Frame == frame)
        {
            var e = events[next++];
            var p = e.Position * scale;
            switch (e.Kind)
            {
                case Kind.Down: input.PointerDown(p); break;
                case Kind.Drag: input.PointerMove(p); break;
                case Kind.Up: input.PointerUp(p); break;
                case Kind.Key: input.KeyDown(e.Key); break;
            }
        }
    }

    private static FormatException Bad(string source, int line, string text, string why) =>
        new($"{source}:{line}: {why}: '{text.Trim()}'");
}
