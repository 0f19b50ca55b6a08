using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tools.DbTemplate;

/// <summary>A new game's store settings: every key and password drawn from the system's cryptographic random source.</summary>
public static class FreshSettings
{
    // Printable characters without quotes or backslashes, so the values read the same in JSON and in SQL keying.
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.~+=";

    public static string Json()
    {
        var o = new JsonObject
        {
            ["aesDefaultIV"] = Random(16),
            ["passwordHolderKey"] = Random(32),
            ["playerPrefsKey"] = Random(32),
            ["userTemplatePassword"] = Random(24),
            ["dbSettingTemplatePassword"] = Random(24),
            ["dbSettingDevModePassword"] = Random(24),
            ["quickLoginPassword"] = Random(24),
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    public static string Random(int length) => RandomNumberGenerator.GetString(Alphabet, length);
}
