using Korvo.SaveUltraSystem;

namespace Tools.DbTemplate;

/// <summary>
/// Builds the template database of user files into the content folder, encrypted with the template
/// password of the store settings in that same folder.
/// Usage: dbtemplate [--content DIR] [--out FILE] [--new-settings]
/// (defaults: the repository's content/ folder, and the template's place inside it). --new-settings first writes
/// a game's own store settings there, every key and password fresh from the system's random source: a new game
/// never ships another game's secrets. It refuses to replace settings that exist, since the players' files of a
/// game that has shipped open only with the values they were made with.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? content = null, output = null;
        bool newSettings = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--new-settings": newSettings = true; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'\nusage: dbtemplate [--content DIR] [--out FILE] [--new-settings]");
                    return 2;
            }
        }
        content ??= FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine("content folder not found; pass --content DIR");
            return 2;
        }
        string settingsPath = Path.Combine(content, StoreSettings.ResourceName + ".json");
        if (newSettings)
        {
            if (File.Exists(settingsPath))
            {
                Console.Error.WriteLine($"store settings exist: {settingsPath}; a shipped game's files open only with them, so they are not replaced");
                return 1;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(settingsPath)!);
            File.WriteAllText(settingsPath, FreshSettings.Json());
            Console.WriteLine($"wrote fresh store settings {settingsPath}");
        }
        if (!File.Exists(settingsPath))
        {
            Console.Error.WriteLine($"store settings not found: {settingsPath}");
            return 1;
        }
        var settings = StoreSettings.LoadFile(settingsPath);
        output ??= Path.Combine(content, UserDatabaseTemplate.ContentRelativePath);
        UserDatabaseTemplate.Build(output, settings.userTemplatePassword);
        Console.WriteLine($"wrote {output} ({new FileInfo(output).Length} bytes)");
        return 0;
    }

    /// <summary>The content/ folder of the repository this is run from (walking up from the working folder).</summary>
    private static string? FindContentFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Shooter.slnx")) && Directory.Exists(c)) return c;
        }
        return null;
    }
}
