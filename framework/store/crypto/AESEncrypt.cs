using System.Security.Cryptography;
using System.Text;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// AES-256 in CBC mode with PKCS#7 padding for the small secrets the store keeps outside its databases
/// (database passwords, encrypted preference values). Every operation uses the one process-wide IV, so
/// equal texts give equal ciphertexts: acceptable for these values, which are never compared by an attacker
/// across installations, and required so that values stored by earlier runs stay readable.
/// </summary>
public static class AESEncrypt
{
    private const int KeyLength = 32;
    private const int IVLength = 16;
    private static readonly object gate = new();

    /// <summary>The IV as text; taken from the store settings on first use.</summary>
    public static string? m_defaultIV;
    private static byte[]? m_defaultIVBytes;

    /// <summary>The 16 IV bytes, fitted from <see cref="m_defaultIV"/> on first use and then fixed for the process.</summary>
    public static byte[] GetIV()
    {
        lock (gate)
        {
            if (m_defaultIVBytes != null) return m_defaultIVBytes;
            m_defaultIV ??= StoreSettings.Current.aesDefaultIV;
            if (string.IsNullOrEmpty(m_defaultIV)) throw new InvalidOperationException("Default IV không được để trống");
            m_defaultIV = Fit(m_defaultIV, IVLength);
            m_defaultIVBytes = Encoding.ASCII.GetBytes(m_defaultIV);
            return m_defaultIVBytes;
        }
    }

    /// <summary>Pads a key text with spaces, or cuts it, to exactly 32 characters.</summary>
    public static string ValidateAndFixKeyString(string? key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("Key cannot null or empty");
        return Fit(key, KeyLength);
    }

    /// <summary>The ASCII bytes of the fitted key text; a character outside ASCII becomes '?'.</summary>
    public static byte[] GetKeyBytes(string? key) => Encoding.ASCII.GetBytes(ValidateAndFixKeyString(key));

    public static void ValidateKeyBytes(byte[]? key)
    {
        if (key == null || key.Length == 0) throw new ArgumentException("Key cannot null or empty");
        if (key.Length != KeyLength) throw new ArgumentException("Key must have a length of 32");
    }

    public static ICryptoTransform CreateEncryptor(string key) => CreateEncryptor(GetKeyBytes(key));
    public static ICryptoTransform CreateDecryptor(string key) => CreateDecryptor(GetKeyBytes(key));

    public static ICryptoTransform CreateEncryptor(byte[] key)
    {
        ValidateKeyBytes(key);
        using var aes = NewAes();
        return aes.CreateEncryptor(key, GetIV());
    }

    public static ICryptoTransform CreateDecryptor(byte[] key)
    {
        ValidateKeyBytes(key);
        using var aes = NewAes();
        return aes.CreateDecryptor(key, GetIV());
    }

    /// <summary>Runs all of the data through the transform, including the final (padded) block.</summary>
    public static byte[] PerformCryptography(byte[] data, ICryptoTransform transform) =>
        transform.TransformFinalBlock(data, 0, data.Length);

    public static byte[] EncryptBytes(byte[]? plainBytes, byte[] key)
    {
        RequirePlain(plainBytes);
        using var t = CreateEncryptor(key);
        return PerformCryptography(plainBytes!, t);
    }

    public static byte[] EncryptBytes(byte[]? plainBytes, string key)
    {
        RequirePlain(plainBytes);
        using var t = CreateEncryptor(key);
        return PerformCryptography(plainBytes!, t);
    }

    public static byte[] EncryptBytes(byte[]? plainBytes, ICryptoTransform encryptor)
    {
        RequirePlain(plainBytes);
        return PerformCryptography(plainBytes!, encryptor);
    }

    public static byte[] DecryptBytes(byte[]? cipherBytes, byte[] key)
    {
        RequireCipher(cipherBytes);
        using var t = CreateDecryptor(key);
        return PerformCryptography(cipherBytes!, t);
    }

    public static byte[] DecryptBytes(byte[]? cipherBytes, string key)
    {
        RequireCipher(cipherBytes);
        using var t = CreateDecryptor(key);
        return PerformCryptography(cipherBytes!, t);
    }

    public static byte[] DecryptBytes(byte[]? cipherBytes, ICryptoTransform decryptor)
    {
        RequireCipher(cipherBytes);
        return PerformCryptography(cipherBytes!, decryptor);
    }

    public static string EncryptText(string plainText, byte[] key) => Convert.ToBase64String(EncryptBytes(Utf8(plainText), key));
    public static string EncryptText(string plainText, string key) => Convert.ToBase64String(EncryptBytes(Utf8(plainText), key));
    public static string EncryptText(string plainText, ICryptoTransform encryptor) => Convert.ToBase64String(EncryptBytes(Utf8(plainText), encryptor));

    public static string DecryptText(string cipherText, byte[] key) => Encoding.UTF8.GetString(DecryptBytes(FromBase64(cipherText), key));
    public static string DecryptText(string cipherText, string key) => Encoding.UTF8.GetString(DecryptBytes(FromBase64(cipherText), key));
    public static string DecryptText(string cipherText, ICryptoTransform decryptor) => Encoding.UTF8.GetString(DecryptBytes(FromBase64(cipherText), decryptor));

    /// <summary>Encrypts one byte; a value outside 0..255 raises an <see cref="OverflowException"/>.</summary>
    public static byte[] EncryptInt(int value, byte[] key) => EncryptBytes(new[] { Convert.ToByte(value) }, key);
    public static byte[] EncryptInt(int value, string key) => EncryptBytes(new[] { Convert.ToByte(value) }, key);

    public static int DecryptInt(byte[] cipherBytes, byte[] key) => DecryptBytes(cipherBytes, key)[0];
    public static int DecryptInt(byte[] cipherBytes, string key) => DecryptBytes(cipherBytes, key)[0];

    private static Aes NewAes()
    {
        var aes = Aes.Create();
        aes.KeySize = KeyLength * 8;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    private static string Fit(string text, int length) =>
        text.Length < length ? text.PadRight(length, ' ') : text.Substring(0, length);

    private static byte[] Utf8(string? text) => text == null ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(text);

    private static byte[] FromBase64(string? text) => string.IsNullOrEmpty(text) ? Array.Empty<byte>() : Convert.FromBase64String(text);

    private static void RequirePlain(byte[]? b)
    {
        if (b == null || b.Length == 0) throw new ArgumentException("PlainBytes null!");
    }

    private static void RequireCipher(byte[]? b)
    {
        if (b == null || b.Length == 0) throw new ArgumentException("CipherBytes null!");
    }
}
