using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The resource folder shipped beside the program ("content/"). Resources are named by their
/// path relative to the folder, with '/' separators and without extension ("GameDataTable/LevelTable").
/// A missing or unreadable resource logs an error naming it and returns null.
/// Names that would leave the folder (rooted, "..") are refused.
/// </summary>
public sealed class ResourceFolder
{
    public ResourceFolder(string? root = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "content"));
    }

    public string Root { get; }

    /// <summary>Full path of the file behind a resource name, or null when there is none.</summary>
    public string? Locate(string name) =>
        BuildCache.Enabled && name != null ? BuildCache.Locate(Root + "\n" + name, () => Find(name)) : Find(name);

    private string? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Any(p => p == ".."))
            return null;
        string rel = name.Replace('\\', '/');
        string full = Path.GetFullPath(Path.Combine(Root, rel));
        if (!full.StartsWith(Root, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(full);
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*").OrderBy(f => f, StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(f) == stem) return f;
        return null;
    }

    public bool Exists(string name) => Locate(name) != null;

    public byte[]? LoadBytes(string name)
    {
        var path = Locate(name);
        if (path == null) { Log.Error($"Resource not found: '{name}'"); return null; }
        try { return BuildCache.Enabled ? BuildCache.ReadAllBytes(path) : File.ReadAllBytes(path); }
        catch (Exception e) { Log.Error($"Resource '{name}' could not be read: {e.Message}"); return null; }
    }

    /// <summary>A PNG picture of the folder as a texture; null (the reason logged, naming it) when it is missing or cannot be read.</summary>
    public Texture2D? LoadTexture(string name)
    {
        var bytes = LoadBytes(name);
        if (bytes == null) return null;
        try { return PngReader.Read(bytes, name); }
        catch (InvalidDataException e) { Log.Error(e.Message); return null; }
    }

    public string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>
    /// Reads a JSON record strictly (<see cref="ContentJson.Options"/>: a field the record lacks or a number
    /// written as text is refused); a malformed file logs the resource name, the field and the line.
    /// </summary>
    public T? LoadJson<T>(string name) where T : class
    {
        var text = LoadText(name);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text, ContentJson.Options); }
        catch (JsonException e)
        {
            string field = ContentJson.FieldOf(e) is { Length: > 0 } f ? $"field '{f}' " : "";
            string line = e.LineNumber is long n ? $"(line {n + 1})" : "";
            Log.Error($"Resource '{name}' is not valid JSON for {typeof(T).Name}: {field}{line}: {ContentJson.ReasonOf(e)}");
            return null;
        }
    }

    /// <summary>Names (without extension) of the resources directly inside a folder.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir).Select(f => (folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f)).TrimStart('/'))
            .Distinct().OrderBy(x => x, StringComparer.Ordinal).ToList();
    }
}

/// <summary>Static shortcut to the current runtime's resource folder.</summary>
public static class Resources
{
    private static ResourceFolder R => Runtime.Current.Resources;
    public static byte[]? LoadBytes(string name) => R.LoadBytes(name);
    public static string? LoadText(string name) => R.LoadText(name);
    public static Texture2D? LoadTexture(string name) => R.LoadTexture(name);
    public static T? LoadJson<T>(string name) where T : class => R.LoadJson<T>(name);
    public static bool Exists(string name) => R.Exists(name);
}
