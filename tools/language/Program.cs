/*
 * Turns the authored language tables into the encrypted template, or checks that the shipped
 * template still holds the same contents. Main settles the folders, sets the allowed language
 * columns from the setting record, reads the tables and stops before any build if either step
 * reported an error. It then picks the password and either writes the template or builds a
 * temporary one and compares text dumps of the two. Both modes use the same password lookup.
 */
using System.Text.Json.Nodes;
using Korvo.Language;
using Korvo.SaveUltraSystem;

namespace Tools.Language;

/// <summary>
/// Builds the language database's encrypted template from the authored tables in languages/, with the
/// template password of the language setting record (else the store settings' one).
/// Usage: language [--source DIR] [--content DIR] [--out FILE] [--check]
/// --check builds into a temporary file and compares its contents with the shipped template: exit 0 when
/// they match, 1 when they differ (CI runs it), 3 when the authored tables have errors.
/// </summary>
public static class Program
{
    /// <summary>
    /// Both paths are relative to the content folder, not to the repository.
    /// </summary>
    public const string TemplateRelativePath = "Korvo/Database/Language.db";
    public const string SettingRelativePath = "Korvo/Database/LanguageManagerSetting.json";

    public static int Main(string[] args)
    {
        string? source = null, content = null, output = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard leaves an option without a value to the default case, so a trailing
                // --source ends with exit code 2 as an unknown argument.
                case "--source" when i + 1 < args.Length: source = args[++i]; break;
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--check": check = true; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'\nusage: language [--source DIR] [--content DIR] [--out FILE] [--check]");
                    return 2;
            }
        }
        // The repository only fills in folders that were not given, so the tool also runs outside
        // it when both --content and --source are passed.
        string? repo = FindRepository();
        content ??= repo == null ? null : Path.Combine(repo, "content");
        source ??= repo == null ? null : Path.Combine(repo, "languages");
        if (content == null || source == null || !Directory.Exists(source))
        {
            Console.Error.WriteLine("content or languages folder not found; pass --content DIR and --source DIR");
            return 2;
        }
        // One list collects the problems of the setting and of the tables, so a single run reports
        // them all.
        var errors = new List<string>();
        OfferSettingLanguages(content, errors);
        var tables = LanguageSource.ReadFolder(source, errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"{errors.Count} error(s); nothing written");
            return 3;
        }
        string password = TemplatePassword(content);
        string shipped = Path.Combine(content, TemplateRelativePath);
        if (!check)
        {
            output ??= shipped;
            LanguageDatabaseBuilder.Build(tables, output, password);
            Console.WriteLine($"wrote {output}: {tables.Count} tables, {tables.Sum(t => t.Rows.Count)} rows");
            return 0;
        }
        // The process id keeps checks running at the same time from sharing a file.
        string tmp = Path.Combine(Path.GetTempPath(), $"language-check-{Environment.ProcessId}.db");
        try
        {
            LanguageDatabaseBuilder.Build(tables, tmp, password);
            if (!File.Exists(shipped)) { Console.Error.WriteLine($"no shipped template at {shipped}"); return 1; }
            string want = LanguageDatabaseBuilder.Dump(tmp, password), have = LanguageDatabaseBuilder.Dump(shipped, password);
            if (want == have)
            {
                Console.WriteLine($"{shipped} matches languages/ ({tables.Sum(t => t.Rows.Count)} rows)");
                return 0;
            }
            var a = want.Split('\n'); var b = have.Split('\n');
            // Finds the first differing line. When one dump is the start of the other, the shorter
            // length is the fallback: with 3 built lines and 2 shipped ones that agree, at is 2,
            // so the third built line is printed against "(end)".
            int at = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], Math.Min(a.Length, b.Length));
            Console.Error.WriteLine($"{shipped} differs from languages/; rebuild it with: dotnet run --project tools/language");
            Console.Error.WriteLine($"  built:   {(at < a.Length ? a[at] : "(end)")}");
            Console.Error.WriteLine($"  shipped: {(at < b.Length ? b[at] : "(end)")}");
            return 1;
        }
        finally
        {
            // Runs on each return above and on exceptions too, and also removes a journal left
            // beside the temporary database.
            foreach (var f in new[] { tmp, tmp + "-journal" }) if (File.Exists(f)) File.Delete(f);
        }
    }

    /// <summary>The allow-list of columns: the setting's "languages" (English alone when it lists none).</summary>
    private static void OfferSettingLanguages(string content, List<string> errors)
    {
        string setting = Path.Combine(content, SettingRelativePath);
        var codes = new List<string>();
        if (File.Exists(setting) && JsonNode.Parse(File.ReadAllText(setting)) is JsonObject o && o["languages"] is JsonArray list)
            foreach (var item in list)
            {
                // An entry that is not a string, JSON null included, becomes a null code and is
                // meant to end up in the errors.
                var code = item is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
                if (LanguageTables.IsWellFormedCode(code)) codes.Add(code!);
                else errors.Add($"{setting}: languages: '{item?.ToJsonString()}' is not a language code (lower-case letters, digits and '-')");
            }
        // English also stands in when every listed code was rejected, but Main then stops on the
        // errors before building.
        LanguageTables.Offer(codes.Count == 0 ? new[] { "en" } : codes);
    }

    private static string TemplatePassword(string content)
    {
        string setting = Path.Combine(content, SettingRelativePath);
        // A missing setting file, a missing key or an empty password falls through to the store
        // settings; a value that is not a string makes GetValue throw.
        if (File.Exists(setting) && JsonNode.Parse(File.ReadAllText(setting)) is JsonObject o && o["passwordToSetup"]?.GetValue<string>() is { Length: > 0 } p)
            return p;
        return StoreSettings.LoadFile(Path.Combine(content, StoreSettings.ResourceName + ".json")).dbSettingTemplatePassword;
    }

    private static string? FindRepository()
    {
        // Walks up from the working folder, so the tool can be started from any subfolder of the
        // repository.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shooter.slnx"))) return dir.FullName;
        return null;
    }
}
