namespace Korvo.SaveUltraSystem.PassHolder;

/// <summary>Plain JSON records under lower-cased keys, kept in the store's key file (mirrored in the preferences, see <see cref="KeyFile"/>).</summary>
public static class SaveLoadData
{
    public static void SaveObject(string key, object obj)
    {
        KeyFile.Current.Set(key.ToLowerInvariant(), StoreJson.Serialize(obj, obj.GetType()));
    }

    /// <summary>
    /// The record under the key, or a new default stored in its place. A stored text that does not parse is
    /// not thrown away: it is kept under a side key and logged (without its content) before the default
    /// replaces it, since for the password list it is the only way back into the databases.
    /// </summary>
    public static T? LoadObject<T>(string key, Func<T>? CreateDefaultData) where T : class
    {
        string lower = key.ToLowerInvariant();
        string text = KeyFile.Current.Get(lower) ?? "";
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
