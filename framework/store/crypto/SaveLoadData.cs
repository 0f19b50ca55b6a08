using Engine;

namespace Korvo.SaveUltraSystem.PassHolder;

/// <summary>Plain JSON records in the stored preferences, under lower-cased keys.</summary>
public static class SaveLoadData
{
    public static void SaveObject(string key, object obj)
    {
        Prefs.SetString(key.ToLowerInvariant(), StoreJson.Serialize(obj, obj.GetType()));
        Prefs.Save();
    }

    /// <summary>
    /// The record under the key, or a new default stored in its place. A stored text that does not parse is
    /// not thrown away: it is kept under a side key and logged (without its content) before the default
    /// replaces it, since for the password list it is the only way back into the databases.
    /// </summary>
    public static T? LoadObject<T>(string key, Func<T>? CreateDefaultData) where T : class
    {
        string lower = key.ToLowerInvariant();
        string text = Prefs.GetString(lower);
        var obj = StoreJson.TryDeserialize<T>(text);
        if (obj != null) return obj;
        if (!string.IsNullOrEmpty(text)) PrefsKeepAside.Keep(lower, text);
        return CreateAndSaveDefaultData(key, CreateDefaultData);
    }

    public static T? CreateAndSaveDefaultData<T>(string key, Func<T>? createDefaultData) where T : class
    {
        if (createDefaultData == null) return null;
        var data = createDefaultData();
        if (data != null) SaveObject(key, data);
        return data;
    }
}
