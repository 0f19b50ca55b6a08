using Engine;

namespace Game.Hints;

/// <summary>
/// The hints the game ships, read once from the resource folder through the strict content reader: a
/// malformed file, an unknown field or a hint that is not a usable direction is reported naming the file
/// and the field, and the book is then empty (a level simply has no hint) rather than the battle failing.
/// </summary>
public sealed class HintBook
{
    public const string Resource = "hints/hints";
    public const string Noun = "Hints";

    private readonly Dictionary<int, HintEntry> byLevel;

    private HintBook(Dictionary<int, HintEntry> byLevel, IReadOnlyList<string> errors)
    {
        this.byLevel = byLevel;
        Errors = errors;
    }

    public IReadOnlyList<string> Errors { get; }
    public int Count => byLevel.Count;
    public IEnumerable<HintEntry> Entries => byLevel.Values.OrderBy(e => e.level);

    public bool TryGet(int level, out HintEntry hint) => byLevel.TryGetValue(level, out hint!);

    /// <summary>Reads the shipped file of the current runtime's resource folder; errors are logged one a line.</summary>
    public static HintBook Load(string resource = Resource)
    {
        var path = Runtime.Current.Resources.Locate(resource);
        var book = path == null ? Fail(resource, "was not found in the resource folder") : Parse(File.ReadAllText(path), resource);
        foreach (var line in book.Errors) Log.Error(line);
        return book;
    }

    public static HintBook Parse(string json, string resource)
    {
        var errors = new ContentErrors(Noun, resource);
        var file = ContentJson.Read<HintFile>(json, errors);
        if (errors.Any) return new HintBook(new(), errors.Lines);
        if (file == null) return Fail(resource, "is empty");
        errors.Require(file.version == HintFile.CurrentVersion, "version", $"is {file.version}, this build reads {HintFile.CurrentVersion}");
        var byLevel = new Dictionary<int, HintEntry>();
        for (int i = 0; i < (file.levels?.Count ?? 0); i++)
        {
            var e = file.levels![i];
            string field = $"levels[{i}]";
            if (e == null) { errors.Add(field, "is null"); continue; }
            int before = errors.Count;
            errors.Require(e.level > 0, field + ".level", "must be a level number above 0");
            errors.Require(e.shots is { Length: > 0 }, field + ".shots", "must give at least one drag direction");
            if (e.shots != null)
                for (int k = 0; k < e.shots.Length; k++)
                    errors.Require(float.IsFinite(e.shots[k]) && e.shots[k] >= 0 && e.shots[k] < 360, $"{field}.shots[{k}]", "must be degrees in [0, 360)");
            if (errors.Count == before && !byLevel.TryAdd(e.level, e)) errors.Add(field + ".level", $"level {e.level} has a hint already");
        }
        return errors.Any ? new HintBook(new(), errors.Lines) : new HintBook(byLevel, Array.Empty<string>());
    }

    private static HintBook Fail(string resource, string message)
    {
        var errors = new ContentErrors(Noun, resource);
        errors.AddFile(message);
        return new HintBook(new(), errors.Lines);
    }
}
