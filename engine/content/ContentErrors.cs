using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Collects the problems of one content file as it is checked, each naming the file and the field, and
/// reads the small value forms every content file shares (a pair of numbers, a colour). Readers check the
/// whole file and only then either build or report: <see cref="ThrowIfAny"/> for template loaders that
/// raise, <see cref="Lines"/> for readers that hand back a result.
/// </summary>
public sealed class ContentErrors
{
    private readonly List<string> lines = new();

    /// <param name="noun">What kind of file this is in the message: "Level", "Content", "Table".</param>
    public ContentErrors(string noun, string resource)
    {
        Noun = noun;
        Resource = resource;
    }

    public string Noun { get; }
    public string Resource { get; }
    public IReadOnlyList<string> Lines => lines;
    public int Count => lines.Count;
    public bool Any => lines.Count > 0;

    /// <summary>"Level 'levels/level_003' field 'objects[2].kind': ..."</summary>
    public void Add(string field, string message) => lines.Add($"{Noun} '{Resource}' field '{field}': {message}");

    /// <summary>A problem of the file as a whole (missing, unreadable, empty); the message follows the file's name.</summary>
    public void AddFile(string message) => lines.Add($"{Noun} '{Resource}' {message}");

    /// <summary>Records <paramref name="rule"/> against the field when <paramref name="ok"/> is false; returns ok.</summary>
    public bool Require(bool ok, string field, string rule)
    {
        if (!ok) Add(field, rule);
        return ok;
    }

    /// <exception cref="ContentException">Something was recorded; the exception carries every line.</exception>
    public void ThrowIfAny()
    {
        if (lines.Count > 0) throw new ContentException(lines.ToArray());
    }

    /// <summary>A [x, y] pair; a wrong one is recorded and read as zero so checking can go on.</summary>
    public Vector2 Pair(float[]? values, string field)
    {
        if (values is { Length: 2 }) return new Vector2(values[0], values[1]);
        Add(field, "must be two numbers [x, y]");
        return Vector2.Zero;
    }

    /// <summary>A "#RRGGBB" or "#RRGGBBAA" colour; a wrong one is recorded and read as <paramref name="fallback"/>.</summary>
    public Color Hex(string? text, string field, Color fallback = default)
    {
        if (text != null && Color.TryFromHex(text, out var c)) return c;
        Add(field, $"is not a colour (#RRGGBB or #RRGGBBAA): '{text}'");
        return fallback;
    }

    /// <summary>Numbers in messages: at most two decimals, invariant culture.</summary>
    public static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
