using System.Text.Json;
using Engine;

namespace Korvo.UI;

/// <summary>
/// Object templates of the UI found by resource path ("View/popupwin", "UI/Common/ZuPopupMessage",
/// "Korvo/Toast Default/ToastMultiple"). A template is a C# factory; where a JSON file sits at the path
/// in the resource folder, it names the factory ("factory") and carries the factory's parameters, so a
/// screen's texts, sizes and durations are data. Paths are case-sensitive, as the disk is: view names are
/// lower-cased before they get here and their files are lower-case.
/// Factories are code and are registered once per process (by the subsystem that owns them); the JSON
/// files are read on every lookup, so a test's resource folder is honoured.
/// </summary>
public static class UiTemplates
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Func<UiTemplateParams, Transform?, GameObject>> factories = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);

    /// <summary>A factory that JSON template files can name.</summary>
    public static void RegisterFactory(string factory, Func<UiTemplateParams, Transform?, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(factory);
        ArgumentNullException.ThrowIfNull(build);
        lock (gate) factories[factory] = build;
    }

    /// <summary>A template that lives at a resource path without a JSON file.</summary>
    public static void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(template);
        lock (gate) byPath[path] = template;
    }

    public static void Register(string path, Func<Transform?, GameObject> build) => Register(path, new Template(path, build));

    internal static bool Unregister(string path) { lock (gate) return byPath.Remove(path); }

    /// <summary>The template at a path: a JSON file naming a factory first, else one registered in code; null when neither exists (logged for a broken file).</summary>
    public static Template? Find(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var fromFile = FromFile(path);
        if (fromFile != null) return fromFile;
        lock (gate) return byPath.GetValueOrDefault(path);
    }

    /// <summary>The first template registered in code under a folder whose name starts with a kind ("ToastMultiple"), by path order.</summary>
    public static Template? FirstIn(string folder, string kind)
    {
        string prefix = folder.TrimEnd('/') + "/" + kind;
        lock (gate)
            return byPath.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal))
                .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).FirstOrDefault();
    }

    /// <summary>The parameters of a template file (every getter's default when there is no readable file), for a screen drawn like it.</summary>
    public static UiTemplateParams ParamsOf(string path)
    {
        if (!Runtime.HasCurrent) return UiTemplateParams.None(path);
        var file = Runtime.Current.Resources.Locate(path);
        if (file == null || !file.EndsWith(".json", StringComparison.Ordinal)) return UiTemplateParams.None(path);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new UiTemplateParams(path, doc.RootElement.Clone());
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"UI template '{path}' is not valid JSON: {e.Message}");
            return UiTemplateParams.None(path);
        }
    }

    private static Template? FromFile(string path)
    {
        if (!Runtime.HasCurrent) return null;
        var resources = Runtime.Current.Resources;
        var file = resources.Locate(path);
        if (file == null || !file.EndsWith(".json", StringComparison.Ordinal)) return null;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"UI template '{path}' is not valid JSON: {e.Message}");
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("factory", out var f) || f.ValueKind != JsonValueKind.String)
        {
            Log.Error($"UI template '{path}': field 'factory' is missing or not a text");
            return null;
        }
        string factory = f.GetString()!;
        Func<UiTemplateParams, Transform?, GameObject>? build;
        lock (gate) build = factories.GetValueOrDefault(factory);
        if (build == null)
        {
            Log.Error($"UI template '{path}': field 'factory' names '{factory}', which no code registered");
            return null;
        }
        var parameters = new UiTemplateParams(path, root);
        return new Template(path, parent =>
        {
            var go = build(parameters, parent);
            parameters.ReportErrors();
            return go;
        });
    }
}
