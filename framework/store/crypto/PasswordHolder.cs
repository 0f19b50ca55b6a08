using System.Security.Cryptography;

namespace Korvo.SaveUltraSystem.PassHolder;

/// <summary>
/// Keeper of the database passwords: each key gets a random password the first time it is asked for, kept
/// AES-encrypted in the stored preferences, so every installation has its own. Main thread only.
/// </summary>
public sealed class PasswordHolder
{
    public const int m_minLength = 16;
    public const int m_maxLength = 32;
    public const string keyPasswordHolderData = "korvo.passwordholder";

    /// <summary>The AES key text the passwords are encrypted with (a store setting).</summary>
    private static string keyEncryptPassword => StoreSettings.Current.passwordHolderKey;

    /// <summary>The password of a key (trimmed, case ignored), created and kept on first request.</summary>
    public string GetPassword(string key)
    {
        var data = Load() ?? CreateDefault();
        string k = key.Trim().ToLowerInvariant();
        var entry = data.GetPasswordData(k);
        if (entry != null) return AESEncrypt.DecryptText(entry.pass, keyEncryptPassword);
        string password = RandomPassword();
        data.AddPasswordData(new PasswordData(k, AESEncrypt.EncryptText(password, keyEncryptPassword)));
        Save(data);
        return password;
    }

    public void DeletePassword(string key)
    {
        string k = key.Trim().ToLowerInvariant();
        var data = Load() ?? CreateDefault();
        data.RemovePassword(k);
        Save(data);
    }

    public void DeleteAllPassword()
    {
        var data = Load() ?? CreateDefault();
        data.RemoveAllPassword();
        Save(data);
    }

    /// <summary>16 to 32 printable ASCII characters (codes 33..126) from the cryptographic generator.</summary>
    public string RandomPassword()
    {
        int n = RandomNumberGenerator.GetInt32(m_minLength, m_maxLength + 1);
        return string.Create(n, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)RandomNumberGenerator.GetInt32(33, 127);
        });
    }

    public PasswordHolderData CreateDefault() => new();

    public PasswordHolderData? Load() => SaveLoadData.LoadObject(keyPasswordHolderData, CreateDefault);

    public void Save(PasswordHolderData data) => SaveLoadData.SaveObject(keyPasswordHolderData, data);
}
