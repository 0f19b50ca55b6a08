using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// Stored values that are AES-encrypted JSON or text, under lower-cased keys, kept in the store's key file
/// (mirrored in the preferences, see <see cref="KeyFile"/>).
/// </summary>
public sealed class PlayerPrefsCrypt
{
    /// <summary>The AES key text of every value (a store setting).</summary>
    private static string m_keyEncrypt => StoreSettings.Current.playerPrefsKey;

    public void SaveObject(string key, object obj)
    {
        KeyFile.Current.Set(key.ToLowerInvariant(), AESEncrypt.EncryptText(StoreJson.Serialize(obj, obj.GetType()), m_keyEncrypt));
    }

    /// <summary>
    /// The record under the key, or a new default stored in its place. A value that is present but cannot be
    /// decrypted or parsed is kept under a side key and logged before the default replaces it.
    /// </summary>
    public T? LoadObject<T>(string key, Func<T>? CreateDefaultData) where T : class
    {
        string lower = key.ToLowerInvariant();
        string stored = KeyFile.Current.Get(lower) ?? "";
        if (stored.Length > 0)
        {
            T? obj = null;
            try { obj = StoreJson.TryDeserialize<T>(AESEncrypt.DecryptText(stored, m_keyEncrypt)); }
            catch (Exception) { obj = null; }
            if (obj != null) return obj;
            PrefsKeepAside.Keep(lower, stored);
        }
        return CreateAndSaveDefaultData(key, CreateDefaultData);
    }

    public T? CreateAndSaveDefaultData<T>(string relativePath, Func<T>? createDefaultData) where T : class
    {
        if (createDefaultData == null) return null;
        var data = createDefaultData();
        if (data != null) SaveObject(relativePath, data);
        return data;
    }

    public void SaveString(string key, string stringData)
    {
        KeyFile.Current.Set(key.ToLowerInvariant(), AESEncrypt.EncryptText(stringData, m_keyEncrypt));
    }

    /// <summary>The decrypted text, or null when the key is not stored; decryption errors reach the caller.</summary>
    public string? LoadString(string key)
    {
        string? stored = KeyFile.Current.Get(key.ToLowerInvariant());
        return stored == null ? null : AESEncrypt.DecryptText(stored, m_keyEncrypt);
    }

    public bool Delete(string key)
    {
        return KeyFile.Current.Delete(key.ToLowerInvariant());
    }
}
