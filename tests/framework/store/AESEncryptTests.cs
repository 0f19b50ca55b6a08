/*
 * Checks the AESEncrypt helpers for text, bytes and integers: how a key text is fitted to 32
 * characters, which inputs are refused and with what message, and that values survive a round
 * trip. Keys can be passed as text or as the bytes GetKeyBytes derives from it, and both forms
 * must open the same ciphertext.
 */
using System.Security.Cryptography;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class AESEncryptTests : IDisposable
{
    private readonly StoreEnv env = new();
    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("~T+q=w[e]r<9>3{7}5?-", "~T+q=w[e]r<9>3{7}5?-            ")]
    [InlineData("0123456789012345678901234567890123456789", "01234567890123456789012345678901")]
    [InlineData("k", "k                               ")]
    public void Key_text_is_fitted_to_32_characters(string key, string expected)
    {
        // Short keys are padded on the right with spaces and long ones cut: "k" gains 31 spaces,
        // and the 40-digit key keeps its first 32. Two keys that differ only beyond that point
        // therefore act as one.
        Assert.Equal(expected, AESEncrypt.ValidateAndFixKeyString(key));
        Assert.Equal(32, AESEncrypt.GetKeyBytes(key).Length);
    }

    [Fact]
    public void Empty_keys_and_inputs_raise_the_fixed_messages()
    {
        Assert.Equal("Key cannot null or empty", Assert.Throws<ArgumentException>(() => AESEncrypt.ValidateAndFixKeyString("")).Message);
        Assert.Equal("Key cannot null or empty", Assert.Throws<ArgumentException>(() => AESEncrypt.ValidateKeyBytes(Array.Empty<byte>())).Message);
        Assert.Equal("Key must have a length of 32", Assert.Throws<ArgumentException>(() => AESEncrypt.ValidateKeyBytes(new byte[16])).Message);
        Assert.Equal("CipherBytes null!", Assert.Throws<ArgumentException>(() => AESEncrypt.DecryptText("", "key")).Message);
        Assert.Equal("PlainBytes null!", Assert.Throws<ArgumentException>(() => AESEncrypt.EncryptBytes(Array.Empty<byte>(), "key")).Message);
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("Đã login rồi! ✓ — 16 bytes long!")]
    [InlineData("exactly sixteen!")]
    public void Text_round_trips_and_the_ciphertext_is_whole_blocks(string text)
    {
        string cipher = AESEncrypt.EncryptText(text, "4-8~Q+w=t[y]K<7-2");
        // The ciphertext is Base64, so it is decoded before its length is compared with the
        // 16-byte AES block. "exactly sixteen!" covers the input that already fills one block.
        Assert.Equal(0, Convert.FromBase64String(cipher).Length % 16);
        Assert.NotEqual(text, cipher);
        Assert.Equal(text, AESEncrypt.DecryptText(cipher, "4-8~Q+w=t[y]K<7-2"));
        Assert.Equal(text, AESEncrypt.DecryptText(cipher, AESEncrypt.GetKeyBytes("4-8~Q+w=t[y]K<7-2")));
    }

    [Fact]
    public void A_wrong_key_fails_with_the_cipher_error()
    {
        string cipher = AESEncrypt.EncryptText("secret value here", "right key");
        // "wrong key" passes the key checks once padded, so the failure has to come from the
        // decryption itself.
        Assert.ThrowsAny<CryptographicException>(() => AESEncrypt.DecryptText(cipher, "wrong key"));
    }

    [Fact]
    public void Small_integers_round_trip_and_larger_ones_are_refused()
    {
        var c = AESEncrypt.EncryptInt(200, "k");
        Assert.Equal(200, AESEncrypt.DecryptInt(c, "k"));
        // 200 fits in one byte, while 300 exceeds 255 and must raise; cut to a byte, it would
        // silently come back as 44.
        Assert.Throws<OverflowException>(() => AESEncrypt.EncryptInt(300, "k"));
    }

    [Fact]
    public void The_IV_is_the_settings_text_fitted_and_fixed_for_the_process()
    {
        var iv = AESEncrypt.GetIV();
        Assert.Equal(16, iv.Length);
        Assert.Equal("pa_lu_xera_fin47", System.Text.Encoding.ASCII.GetString(iv));
        // The IV array is built once and then reused, so changing the text after the first GetIV
        // has no effect.
        AESEncrypt.m_defaultIV = "changed later";
        Assert.Same(iv, AESEncrypt.GetIV());
    }
}
