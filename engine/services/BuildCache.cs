using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// For a process that builds the same content over and over (the level prover builds a level for every
/// shot it tries): when on, resource files are read from disk once, a checked level file is read once
/// (its layout is immutable) and a destructible shape's first build from given polygons is worked out once;
/// every build still gets its own copies of what it may change, equal to what a fresh build makes. Off by default: the game and the tests read and build afresh. Only for content that does
/// not change while the process runs.
/// </summary>
public static class BuildCache
{
    private const int MaxEntries = 4096;
    private static readonly ConcurrentDictionary<string, string?> located = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public static bool Enabled { get; set; }

    internal static string? Locate(string key, Func<string?> find)
    {
        if (located.TryGetValue(key, out var path)) return path;
        path = find();
        if (located.Count < MaxEntries) located[key] = path;
        return path;
    }

    /// <summary>A copy of the file's bytes, read once.</summary>
    internal static byte[] ReadAllBytes(string path)
    {
        if (!files.TryGetValue(path, out var bytes))
        {
            bytes = File.ReadAllBytes(path);
            if (files.Count < MaxEntries) files[path] = bytes;
        }
        return (byte[])bytes.Clone();
    }

    private static readonly ConcurrentDictionary<string, object> kept = new(StringComparer.Ordinal);

    /// <summary>What <paramref name="make"/> gives for this key, made once; only for results nobody changes (checked content).</summary>
    public static T Keep<T>(string key, Func<T> make) where T : class
    {
        if (kept.TryGetValue(key, out var value) && value is T known) return known;
        var made = make();
        if (kept.Count < MaxEntries) kept[key] = made;
        return made;
    }

    /// <summary>Forgets everything kept.</summary>
    public static void Clear()
    {
        located.Clear();
        files.Clear();
        kept.Clear();
        ShapeBuilder.ForgetFirstBuilds();
    }
}
