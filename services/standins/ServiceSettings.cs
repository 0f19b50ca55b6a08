using System.Globalization;
using System.Text.Json;
using Engine;

namespace Korvo.StandIns;

/// <summary>
/// The stand-in settings file, "services.json" in the data folder: tells each local stand-in of an
/// outside service how to answer, per call. One object per service; inside it, per call,
/// <c>{"answer": "ok"|"fail"|"timeout"|"never", "delay": seconds}</c>, and plain fields the service
/// reads by name. A missing file means every call succeeds at once.
/// <para>The file is only ever read. A problem is an error naming the file and the field (or the line
/// for broken JSON); the default stands in for what could not be read, every other field keeps its
/// value, and the program goes on.</para>
/// <para>One settings object per runtime, read on first use: <see cref="Current"/>. Tests set their
/// own with <see cref="Install"/>.</para>
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, ServiceSection> sections;
    private readonly string fileLabel;

    /// <summary>What the file is called in error lines: "Settings '…/services.json' field 'ads.show.answer': …".</summary>
    public const string Noun = "Settings";

    private ServiceSettings(string fileLabel, Dictionary<string, ServiceSection> sections, IReadOnlyList<string> errors)
    {
        this.fileLabel = fileLabel;
        this.sections = sections;
        Errors = errors;
    }

    /// <summary>Every problem found while reading, each naming the file and the field or line.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The service names the file sets, in file order.</summary>
    public IEnumerable<string> SectionNames => sections.Keys;

    /// <summary>Settings in which every call succeeds at once.</summary>
    public static ServiceSettings Prompt { get; } = new(FileName, new(), Array.Empty<string>());

    /// <summary>The section of one service; an empty one (every call prompt) when the file has none.</summary>
    public ServiceSection Section(string service) =>
        sections.TryGetValue(service, out var s) ? s : ServiceSection.Empty(service, fileLabel);

    /// <summary>The current runtime's settings, read from its data folder on first use (errors logged then).</summary>
    public static ServiceSettings Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.TryGetService<ServiceSettings>(out var s) && s != null) return s;
            var loaded = Load(runtime.Application.PersistentDataPath);
            foreach (var e in loaded.Errors) Log.Error(e);
            runtime.SetService(loaded);
            return loaded;
        }
    }

    /// <summary>Makes <paramref name="settings"/> the current runtime's settings.</summary>
    public static void Install(ServiceSettings settings) => Runtime.Current.SetService(settings ?? throw new ArgumentNullException(nameof(settings)));

    /// <summary>Reads "services.json" from <paramref name="dataFolder"/>; a missing file gives <see cref="Prompt"/>.</summary>
    public static ServiceSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Prompt;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var unreadable = new ContentErrors(Noun, path);
            unreadable.AddFile($"could not be read ({e.Message}); every service answers promptly");
            return new ServiceSettings(path, new(), unreadable.Lines);
        }
        return Parse(text, path);
    }

    /// <summary>Reads settings text; <paramref name="fileLabel"/> names the file in errors.</summary>
    public static ServiceSettings Parse(string json, string fileLabel = FileName)
    {
        var errors = new ContentErrors(Noun, fileLabel);
        var sections = new Dictionary<string, ServiceSection>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}" : "";
            errors.AddFile($"{where}: {ContentJson.ReasonOf(e)}; every service answers promptly");
            return new ServiceSettings(fileLabel, sections, errors.Lines);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.AddFile("must be an object with one member per service; every service answers promptly");
                return new ServiceSettings(fileLabel, sections, errors.Lines);
            }
            foreach (var service in doc.RootElement.EnumerateObject())
            {
                if (sections.ContainsKey(service.Name)) { errors.Add(service.Name, "appears twice; the first is used"); continue; }
                if (service.Value.ValueKind != JsonValueKind.Object) { errors.Add(service.Name, "must be an object; the service answers promptly"); continue; }
                sections[service.Name] = ReadSection(service.Name, service.Value, fileLabel, errors);
            }
        }
        return new ServiceSettings(fileLabel, sections, errors.Lines);
    }

    private static ServiceSection ReadSection(string name, JsonElement section, string fileLabel, ContentErrors errors)
    {
        var calls = new Dictionary<string, CallBehaviour>(StringComparer.Ordinal);
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in section.EnumerateObject())
        {
            string field = name + "." + member.Name;
            if (calls.ContainsKey(member.Name) || fields.ContainsKey(member.Name)) { errors.Add(field, "appears twice; the first is used"); continue; }
            if (member.Value.ValueKind == JsonValueKind.Object) calls[member.Name] = ReadCall(field, member.Value, fileLabel, errors);
            else fields[member.Name] = member.Value.Clone();
        }
        return new ServiceSection(name, fileLabel, calls, fields);
    }

    private static CallBehaviour ReadCall(string field, JsonElement call, string fileLabel, ContentErrors errors)
    {
        var answer = CallAnswer.Ok;
        double delay = 0;
        foreach (var m in call.EnumerateObject())
        {
            switch (m.Name)
            {
                case "answer":
                    if (m.Value.ValueKind == JsonValueKind.String && TryAnswer(m.Value.GetString(), out var a)) answer = a;
                    else errors.Add(field + ".answer", $"{Shown(m.Value)} is not one of ok, fail, timeout, never; using ok");
                    break;
                case "delay":
                    if (m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0) delay = d;
                    else errors.Add(field + ".delay", $"{Shown(m.Value)} is not a number of seconds (0 or more); using 0");
                    break;
                default:
                    errors.Add($"{field}.{m.Name}", "unknown (a call has \"answer\" and \"delay\"); ignored");
                    break;
            }
        }
        return new CallBehaviour(answer, delay);
    }

    private static bool TryAnswer(string? text, out CallAnswer answer)
    {
        switch (text)
        {
            case "ok": answer = CallAnswer.Ok; return true;
            case "fail": answer = CallAnswer.Fail; return true;
            case "timeout": answer = CallAnswer.Timeout; return true;
            case "never": answer = CallAnswer.Never; return true;
            default: answer = CallAnswer.Ok; return false;
        }
    }

    private static string Shown(JsonElement v) => v.ValueKind == JsonValueKind.String ? "'" + v.GetString() + "'" : v.GetRawText();


    internal string FileLabel => fileLabel;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1} services, {2} errors)", fileLabel, sections.Count, Errors.Count);
}
