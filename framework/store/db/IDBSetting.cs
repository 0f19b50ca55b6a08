using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Korvo.SaveUltraSystem;

namespace Korvo.DBManagerSystem;

/// <summary>
/// The setting record of one kind of database: its working file, its template and its passwords. Records are
/// JSON files in the resource folder "Korvo/Database" whose field "settingType" names the concrete type.
/// </summary>
public abstract class IDBSetting<TSetting> where TSetting : IDBSetting<TSetting>, new()
{
    public const string folderSettingPath = "Korvo/Database";
    private static TSetting? instance;

    /// <summary>The concrete setting type this record is for (its class name).</summary>
    public string settingType = typeof(TSetting).Name;
    /// <summary>On the first install in a process, rebuild the working file from the template.</summary>
    public bool setupDbEveryTimeOpenGame = true;
    public string fileDbPath = "Database/...dbName.db";
    public string fileDbSetupPath = "Korvo/Database/...dbName.db";
    /// <summary>Password the template is encrypted with; a new record starts with the store setting's value.</summary>
    public string passwordToSetup = StoreSettings.Current.dbSettingTemplatePassword;
    /// <summary>Use <see cref="devModePassword"/> for the working file instead of the password holder's.</summary>
    public bool devMode;
    public string devModePassword = StoreSettings.Current.dbSettingDevModePassword;

    public string folderDbSetupPath => Path.GetDirectoryName(fileDbSetupPath)?.Replace('\\', '/') ?? "";

    /// <summary>The record of this type in the resource folder, loaded on first use and then kept.</summary>
    public static TSetting? Instance
    {
        get
        {
            if (instance != null) return instance;
            var found = LoadAll();
            if (found.Count == 0)
            {
                Log.Error("Cannot find this DBSetting: " + typeof(TSetting).Name);
                return null;
            }
            if (found.Count > 1) Log.Info("Có nhiều hơn 1 setting, vui lòng xóa 1 cái để tránh sử dụng nhầm setting");
            instance = found[0];
            return instance;
        }
    }

    /// <summary>Forgets the loaded record (tests that swap resource folders).</summary>
    internal static void ResetInstance() => instance = null;

    private static List<TSetting> LoadAll()
    {
        var result = new List<TSetting>();
        string dir = Path.Combine(Runtime.Current.Resources.Root, folderSettingPath);
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                string text = File.ReadAllText(file);
                if (JsonNode.Parse(text) is not JsonObject obj) continue;
                if (obj["settingType"]?.GetValue<string>() != typeof(TSetting).Name) continue;
                var record = JsonSerializer.Deserialize<TSetting>(text, StoreJson.Options);
                if (record != null) result.Add(record);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
            {
                Log.Error($"Database setting '{Path.GetFileName(file)}' could not be read: {e.Message}");
            }
        }
        return result;
    }
}
