using System.Globalization;
using Engine;
using Korvo.DBManagerSystem;
using Korvo.EventDispatcherSystem;
using Korvo.TokenWaitSystem;

namespace Korvo.Language;

/// <summary>
/// Texts and picture links of the current language, loaded whole from the language database and answered
/// from memory by group and key. States: not installed (a lookup installs synchronously first), installing
/// asynchronously, installed, or unavailable (the database could not be opened or read).
///
/// Lookups never throw at a screen: while an asynchronous install runs, or once the database has proved
/// unavailable, a lookup is absent and the reason is logged once, so labels keep the text they were authored
/// with. A language code is checked against the database's columns before anything changes: an unknown
/// code is refused with the known ones named, and the texts stay. Main thread only.
/// </summary>
public static class LanguageManager
{
    private static string currentLanguage = "";
    private static readonly Dictionary<LanguageGroup, Dictionary<string, string>> m_dictGroupTextLanguage = new();
    private static readonly Dictionary<LanguageGroupImage, Dictionary<string, LanguageImageData>> m_dictGroupImageLanguage = new();
    private static bool installed;
    private static TokenWait<DBManager>? twInstallAsyncLanguageDB;
    private static string? unavailable;
    private static bool reportedUnavailable, reportedInstalling;
    private static readonly HashSet<(LanguageGroup, string)> reportedMissing = new();

    /// <summary>
    /// Loads a picture from a resource path ("Korvo/Language Image/SpriteUI/en/flag"): by default a PNG of the
    /// engine's resource folder as a texture, null when there is none (an unreadable one is logged by name).
    /// </summary>
    public static Func<string, object?> PictureLoader { get; set; } = path => Resources.Exists(path) ? Resources.LoadTexture(path) : null;

    public static string CurrentLanguage
    {
        get
        {
            if (string.IsNullOrEmpty(currentLanguage)) currentLanguage = DefaultLanguage;
            return currentLanguage;
        }
    }

    public static bool Installed => installed;
    /// <summary>A start language was chosen (by a flag or the boot); the boot then leaves it alone.</summary>
    public static bool HasStartLanguage { get; private set; }
    public static bool IsInstalling => twInstallAsyncLanguageDB != null;
    /// <summary>Why the database is unavailable, or null.</summary>
    public static string? Unavailable => unavailable;

    /// <summary>The code to use for a code from outside (a flag, a stored preference): itself when allowed, else the default with a warning.</summary>
    public static string CheckedCode(string? code, string source)
    {
        if (LanguageTables.IsKnownLanguage(code)) return code!;
        string fallback = DefaultLanguage;
        Log.Warning($"Language '{code}' from {source} is not one of {string.Join(", ", LanguageTables.Languages)}; using '{fallback}'");
        return fallback;
    }

    /// <summary>Sets the language to load at install, before anything is installed (the boot's stored choice, the --language flag).</summary>
    public static void SetStartLanguage(string code)
    {
        HasStartLanguage = true;
        if (installed) { ChangeLanguage(code); return; }
        currentLanguage = CheckedCode(code, "the start language");
    }

    public static void Install()
    {
        if (installed) return;
        if (twInstallAsyncLanguageDB != null)
        {
            Log.Error("Đang install async rồi, cần đợi task này hoàn thành đã");
            return;
        }
        if (string.IsNullOrEmpty(currentLanguage)) currentLanguage = DefaultLanguage;
        LanguageDB.Install();
        LoadLanguage(currentLanguage);
        installed = true;
    }

    public static TokenWait<DBManager> InstallAsync()
    {
        if (installed)
        {
            Log.Info("LanguageManager Đã install rồi");
            return TokenWait<DBManager>.CreateFinished(LanguageDB.DBManager);
        }
        if (twInstallAsyncLanguageDB != null) return twInstallAsyncLanguageDB;
        if (string.IsNullOrEmpty(currentLanguage)) currentLanguage = DefaultLanguage;
        var token = LanguageDB.InstallAsync();
        twInstallAsyncLanguageDB = token.IsFinished ? null : token;
        token.OnFinish(t =>
        {
            twInstallAsyncLanguageDB = null;
            if (t.Exception != null) { MarkUnavailable(t.Exception); return; }
            try
            {
                LoadLanguage(currentLanguage);
                installed = true;
                PostOnLanguageChanged(currentLanguage);
            }
            catch (Exception e) { MarkUnavailable(e); }
        });
        return token;
    }

    public static void LoadLanguage(string language)
    {
        Log.Info("Load Language From Database");
        reportedMissing.Clear();
        LoadTextLanguage(language);
        LoadImageLanguage(language);
    }

    /// <summary>Switches every text to another language and tells the listeners; an unknown code changes nothing.</summary>
    public static void ChangeLanguage(string language)
    {
        if (!EnsureInstalled()) return;
        var known = KnownLanguages();
        if (!known.Contains(language, StringComparer.Ordinal))
        {
            Log.Error($"Cannot change language to '{language}': the language database has {string.Join(", ", known)}");
            return;
        }
        Log.Info("Change Language");
        currentLanguage = language;
        LoadLanguage(language);
        PostOnLanguageChanged(language);
    }

    /// <summary>The codes every text table has a column for.</summary>
    public static IReadOnlyList<string> KnownLanguages()
    {
        if (!EnsureInstalled()) return Array.Empty<string>();
        IEnumerable<string>? common = null;
        foreach (var table in LanguageTables.TextTables.Values)
        {
            var cols = LanguageDB.DBManager.GetData($"SELECT * FROM {table} LIMIT 0").Columns.Where(c => c != "key");
            common = common == null ? cols.ToList() : common.Intersect(cols).ToList();
        }
        return (common ?? Enumerable.Empty<string>()).ToList();
    }

    public static string? GetText(LanguageGroup languageGroup, string key)
    {
        if (!EnsureInstalled()) return null;
        return m_dictGroupTextLanguage.TryGetValue(languageGroup, out var map) && map.TryGetValue(key ?? "", out var text) ? text : null;
    }

    public static string? GetTextUI(string key) => GetText(LanguageGroup.UI, key);

    /// <summary>Logs a key the loaded language lacks, once per group and key until the next language load.</summary>
    public static void ReportMissingKey(LanguageGroup languageGroup, string key)
    {
        if (reportedMissing.Add((languageGroup, key)))
            Log.Error($"Language key {languageGroup}/{key} is not in the language database ({currentLanguage}); the label shows the key");
    }

    /// <summary>The UI text used as a format; on any failure (a missing key included) the key itself, logged.</summary>
    public static string GetTextUI(string key, params object?[]? args)
    {
        try
        {
            var format = GetText(LanguageGroup.UI, key) ?? throw new KeyNotFoundException($"no UI text for key '{key}'");
            return string.Format(CultureInfo.InvariantCulture, format, args ?? Array.Empty<object?>());
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException)
        {
            Log.Error($"Language text UI/{key}: {e.Message}");
            return key;
        }
    }

    /// <summary>A picture of the current language, loaded once per language load (a failed load is not retried until then).</summary>
    public static TImage? GetImage<TImage>(LanguageGroupImage languageGroupImage, string key, string imageFolderPath) where TImage : class
    {
        if (!EnsureInstalled()) return null;
        if (!m_dictGroupImageLanguage.TryGetValue(languageGroupImage, out var map) || !map.TryGetValue(key ?? "", out var data)) return null;
        if (!data.loaded)
        {
            data.loaded = true;
            data.image = PictureLoader($"{imageFolderPath}/{CurrentLanguage}/{data.linkImage}");
        }
        if (data.image == null)
        {
            Log.Error("Không tìm thấy image của key: " + key);
            return null;
        }
        return (TImage)data.image;
    }

    public static Texture2D? GetSpriteUI(string key) => GetImage<Texture2D>(LanguageGroupImage.SpriteUI, key, Setting?.spriteUiPath ?? "Korvo/Language Image/SpriteUI");
    public static Texture2D? GetTextureUI(string key) => GetImage<Texture2D>(LanguageGroupImage.TextureUI, key, Setting?.textureUiPath ?? "Korvo/Language Image/TextureUI");

    public static Action RegisterOnLanguageChanged(Action callBack) => EventDispatcher.Instance.RegisterListener(LanguageManagerEvent.OnLanguageChanged, callBack);
    public static Action<object?> RegisterOnLanguageChanged(Action<string> callBack) => EventDispatcher.Instance.RegisterListener<string>(LanguageManagerEvent.OnLanguageChanged, callBack);
    public static Action RegisterPersistentOnLanguageChanged(Action callBack) => EventDispatcher.Persistent.RegisterListener(LanguageManagerEvent.OnLanguageChanged, callBack);
    public static Action<object?> RegisterPersistentOnLanguageChanged(Action<string> callBack) => EventDispatcher.Persistent.RegisterListener<string>(LanguageManagerEvent.OnLanguageChanged, callBack);

    public static void RemoveOnLanguageChanged(Action? callBack)
    {
        if (callBack != null && EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(LanguageManagerEvent.OnLanguageChanged, callBack);
    }

    public static void RemoveOnLanguageChanged(Action<object?>? callBack)
    {
        if (callBack != null && EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(LanguageManagerEvent.OnLanguageChanged, callBack);
    }

    public static void RemovePersistentOnLanguageChanged(Action? callBack)
    {
        if (callBack != null && EventDispatcher.HasPersistent) EventDispatcher.Persistent.RemoveListener(LanguageManagerEvent.OnLanguageChanged, callBack);
    }

    public static void RemovePersistentOnLanguageChanged(Action<object?>? callBack)
    {
        if (callBack != null && EventDispatcher.HasPersistent) EventDispatcher.Persistent.RemoveListener(LanguageManagerEvent.OnLanguageChanged, callBack);
    }

    /// <summary>Scene-bound listeners first, then the persistent ones.</summary>
    public static void PostOnLanguageChanged(string language)
    {
        EventDispatcher.Instance.PostEvent(LanguageManagerEvent.OnLanguageChanged, language);
        EventDispatcher.Persistent.PostEvent(LanguageManagerEvent.OnLanguageChanged, language);
    }

    /// <summary>The installed database (installing it when needed), or null while installing or when it is unavailable.</summary>
    public static DBManager? Database() => EnsureInstalled() ? LanguageDB.DBManager : null;

    /// <summary>Forgets everything (tests only: the real system installs once per run).</summary>
    internal static void ResetForTests()
    {
        currentLanguage = "";
        HasStartLanguage = false;
        m_dictGroupTextLanguage.Clear();
        m_dictGroupImageLanguage.Clear();
        installed = false;
        twInstallAsyncLanguageDB = null;
        unavailable = null;
        reportedUnavailable = reportedInstalling = false;
        LanguageDB.ResetForTests();
        Korvo.DBManagerSystem.IDBSetting<LanguageManagerSetting>.ResetInstance();
    }

    private static LanguageManagerSetting? Setting => Korvo.DBManagerSystem.IDBSetting<LanguageManagerSetting>.Instance;

    private static string DefaultLanguage
    {
        get
        {
            var d = Setting?.defaultLanguage;
            return LanguageTables.IsKnownLanguage(d) ? d! : LanguageTables.Languages[0];
        }
    }

    /// <summary>Installs when needed; false (logged once) while installing asynchronously or when the database is unavailable.</summary>
    private static bool EnsureInstalled()
    {
        if (installed) return true;
        if (twInstallAsyncLanguageDB != null)
        {
            if (!reportedInstalling) Log.Info("Language lookup while the language database is still installing; labels keep their text");
            reportedInstalling = true;
            return false;
        }
        if (unavailable != null)
        {
            if (!reportedUnavailable) Log.Error("Language database unavailable: " + unavailable);
            reportedUnavailable = true;
            return false;
        }
        try
        {
            Install();
            return installed;
        }
        catch (Exception e)
        {
            MarkUnavailable(e);
            return false;
        }
    }

    private static void MarkUnavailable(Exception e)
    {
        unavailable = e.Message;
        reportedUnavailable = true;
        Log.Error("Language database unavailable: " + e.Message);
    }

    private static void LoadTextLanguage(string language)
    {
        m_dictGroupTextLanguage.Clear();
        foreach (var (group, table) in LanguageTables.TextTables)
            m_dictGroupTextLanguage[group] = LoadTable(table, language, group.ToString(), "Key Text Language null at group: {0} - index: {1}", (k, v) => v ?? "");
    }

    private static void LoadImageLanguage(string language)
    {
        m_dictGroupImageLanguage.Clear();
        foreach (var (group, table) in LanguageTables.ImageTables)
            m_dictGroupImageLanguage[group] = LoadTable(table, language, group.ToString(), "Key Image Language null at group: {0} - index: {1}",
                (k, v) => new LanguageImageData { linkImage = v ?? "" });
    }

    private static Dictionary<string, T> LoadTable<T>(string table, string language, string groupName, string nullKeyFormat, Func<string, string?, T> make)
    {
        var rows = LanguageDB.DBManager.GetData($"SELECT key, {LanguageTables.QuoteIdentifier(language)} FROM {table}");
        var map = new Dictionary<string, T>(rows.Rows.Count, StringComparer.Ordinal);
        for (int i = 0; i < rows.Rows.Count; i++)
        {
            var row = rows.Rows[i];
            if (row[0] is not string key)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, nullKeyFormat, groupName, i));
                continue;
            }
            map.Add(key, make(key, row[1] as string));
        }
        return map;
    }
}
