/*
 * Builds a generated language database in a temporary content folder and runs the language manager
 * on it in a headless engine. The steps depend on each other: the settings and the database must
 * exist before the host opens the folder, and the install has to come before the load and change
 * timings. Sources produces the table text that the builder turns into the database.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Korvo.Language;
using Korvo.SaveUltraSystem;

namespace Bench.UI;

/// <summary>
/// The language database at size: 2,000 keys over the seven tables, in a temporary resource folder. Reports the
/// longest frame while the database installs asynchronously, the time to load a language, and the time of a
/// language change that refreshes 300 labels.
/// </summary>
public sealed class LanguageBenchmark : IBenchmark
{
    public string Name => "ui.language";

    public void Run(string[] args)
    {
        var content = Directory.CreateTempSubdirectory("bench-lang-content").FullName;
        var data = Directory.CreateTempSubdirectory("bench-lang-data").FullName;
        try
        {
            string real = Path.Combine(AppContext.BaseDirectory, "content");
            // The temporary folder replaces the normal content folder, so the two settings files
            // are copied into it.
            foreach (var rel in new[] { "Korvo/SaveUltra/StoreSettings.json", "Korvo/Database/LanguageManagerSetting.json" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, rel))!);
                File.Copy(Path.Combine(real, rel), Path.Combine(content, rel));
            }
            // Taken from the copied settings, so the database is built with the same password that
            // the settings in this content folder carry.
            var password = StoreSettings.LoadFile(Path.Combine(content, "Korvo/SaveUltra/StoreSettings.json")).dbSettingTemplatePassword;
            LanguageDatabaseBuilder.Build(Sources(2000), Path.Combine(content, "Korvo/Database/Language.db"), password);

            var host = new HeadlessHost(dataDirectory: data, contentDirectory: content);
            host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
            var sw = Stopwatch.StartNew();
            double worst = 0;
            int frames = 0;
            LanguageManager.InstallAsync();
            // The time limit keeps an install that does not finish from looping forever.
            while (!LanguageManager.Installed && sw.Elapsed.TotalSeconds < 30)
            {
                var f = Stopwatch.StartNew();
                host.Step();
                // Only the step is timed; the sleep below counts towards the total install time
                // but not towards the longest frame.
                worst = Math.Max(worst, f.Elapsed.TotalMilliseconds);
                frames++;
                Thread.Sleep(1);
            }
            Console.WriteLine($"install asynchronously: {sw.Elapsed.TotalMilliseconds:F0} ms over {frames} frames, longest frame {worst:F2} ms");

            var loads = new List<double>();
            for (int i = 0; i < 10; i++)
            {
                var t = Stopwatch.StartNew();
                // Alternates between the two languages, so no load repeats the one just before it.
                LanguageManager.LoadLanguage(i % 2 == 0 ? "vi" : "en");
                loads.Add(t.Elapsed.TotalMilliseconds);
            }
            loads.Sort();
            // Index 5 of ten sorted values is the upper of the two middle ones.
            Console.WriteLine($"load a language (2,000 keys, 7 tables): median {loads[5]:F2} ms, best {loads[0]:F2} ms");

            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("label " + i);
                go.AddComponent<Text>();
                // Every third label passes its number as an argument for the {0} in the generated
                // texts; the other 200 have none.
                go.AddComponent(new ElementLanguage { m_key = "key_" + i, m_paramters = i % 3 == 0 ? new object?[] { i } : null });
            }
            host.Step();
            var changes = new List<double>();
            for (int i = 0; i < 10; i++)
            {
                var t = Stopwatch.StartNew();
                // The last load above was "en", so starting with "vi" makes each call name a
                // different language from the one before.
                LanguageManager.ChangeLanguage(i % 2 == 0 ? "vi" : "en");
                changes.Add(t.Elapsed.TotalMilliseconds);
            }
            changes.Sort();
            Console.WriteLine($"change language refreshing 300 labels: median {changes[5]:F2} ms, best {changes[0]:F2} ms");
        }
        finally
        {
            Directory.Delete(content, true);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static List<LanguageSource> Sources(int keys)
    {
        var tables = LanguageTables.KeyedTables.ToList();
        var result = new List<LanguageSource>();
        var errors = new List<string>();
        for (int t = 0; t < tables.Count; t++)
        {
            var lines = new List<string> { "key\ten\tvi" };
            // Deals the keys out in turn, so each key is in exactly one table: with seven tables,
            // the table at index 2 gets key_2, key_9, key_16 and so on. The doubled braces leave a
            // literal {0} in the text.
            for (int k = t; k < keys; k += tables.Count)
                lines.Add($"key_{k}\tText number {k} {{0}} in English\tVăn bản số {k} {{0}} tiếng Việt");
            result.Add(LanguageSource.Parse(tables[t], tables[t] + ".tsv", lines, errors)!);
        }
        // The hint row points to key_0, which the first keyed table contains.
        result.Add(LanguageSource.Parse(LanguageTables.HintTable, "hint.tsv", new[] { "group\ttag\tkey_description", "all\t\tkey_0" }, errors)!);
        // Parse problems from all tables are gathered and thrown together, before the list reaches
        // the builder.
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        return result;
    }
}
