/*
 * Damages or deletes the files that hold the database password between two engine runs and checks
 * that the same password comes back. Each test takes the password, calls Restart with an action
 * that harms the files, and asks again. Preferences, key file and their ".bak" copies are removed
 * in different combinations, so that each source has to serve without the others.
 */
using System.Text.Json.Nodes;
using Engine;
using Tests.Support;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

/// <summary>
/// The database password lives in keys.json, apart from the preferences: whatever happens to prefs.json, the
/// next start opens the same database with the same password.
/// </summary>
public sealed class KeyFileTests : IDisposable
{
    private readonly StoreEnv env = new(label: "store-keys");
    public void Dispose() => env.Dispose();

    private const string Key = "UserData: guest";
    private string PrefsFile => env.Full(PreferenceStore.FileName);
    private string KeysFile => env.Full(KeyFile.FileName);

    /// <summary>Ends this engine run (its preferences written), lets the damage happen, starts the next run over the same folder.</summary>
    private void Restart(Action? between = null)
    {
        Runtime.Current.Prefs.Save();
        SaveUltra.ResetForTests();
        between?.Invoke();
        TestHost.NewHost(dataDirectory: env.DataDir);
    }

    private static string Password() => SaveUltra.PassHolder.GetPassword(Key);

    /// <summary>
    /// Each row is a label and the new content of the preferences file; null means that the file is
    /// deleted.
    /// </summary>
    public static TheoryData<string, string?> PrefsDamage => new()
    {
        { "duplicate key", "{\"a\":1,\"a\":2}" },
        { "garbage", "#!garbage" },
        { "empty", "" },
        { "half", "{\"korvo.passwordholder\":\"{\\\"listPass\\\":[{\\\"ke" },
        { "array", "[]" },
        { "wrong type", "{\"korvo.passwordholder\":5}" },
        { "wrong value", "{\"korvo.passwordholder\":\"not a list\"}" },
        { "deleted", null },
    };

    [Theory]
    [MemberData(nameof(PrefsDamage))]
    public void Any_damage_to_the_preferences_leaves_the_password_as_it_was(string _, string? prefs)
    {
        string password = Password();
        Restart(() =>
        {
            // Without its backup the preferences file cannot be repaired from a good copy, so the
            // password has to come from the key file.
            File.Delete(PrefsFile + ".bak");
            if (prefs == null) File.Delete(PrefsFile);
            else File.WriteAllText(PrefsFile, prefs);
        });

        Assert.Equal(password, Password());
        // A newly built holder has to find the same password, so the result does not rest on the
        // shared one alone.
        Assert.Equal(password, new Korvo.SaveUltraSystem.PassHolder.PasswordHolder().GetPassword(Key));
    }

    [Fact]
    public void A_data_folder_of_the_previous_build_has_its_password_moved_into_the_key_file_once()
    {
        string password = Password();
        string list = KeyFile.Current.Get("korvo.passwordholder")!;
        Restart(() =>
        {
            // The previous build kept the list only in the preferences.
            File.Delete(KeysFile);
            File.Delete(KeysFile + ".bak");
            // Confirms the starting point: the preferences carry the same list as the key file
            // just deleted, so there is something to move.
            Assert.Equal(list, (string?)JsonNode.Parse(File.ReadAllText(PrefsFile))!["korvo.passwordholder"]);
        });

        Assert.Equal(password, Password());
        Assert.Equal(list, (string?)JsonNode.Parse(File.ReadAllText(KeysFile))!["korvo.passwordholder"]);
        // One message over the whole restart shows that the move happened a single time.
        Assert.Single(env.LogCap.Texts, t => t.Contains("moved from the preferences"));

        // From now on the preferences can go entirely.
        Restart(() =>
        {
            File.Delete(PrefsFile);
            File.Delete(PrefsFile + ".bak");
        });
        Assert.Equal(password, Password());
    }

    [Theory]
    [InlineData("{\"korvo.passwordholder\":1,\"korvo.passwordholder\":2}")]
    [InlineData("{\"korvo.passwordholder\":7}")]
    [InlineData("")]
    public void A_damaged_key_file_falls_back_to_its_last_good_copy_or_the_preferences(string keys)
    {
        string password = Password();
        // A second entry changes the list again after the first password is in it, so the backup
        // of the key file can already contain that password.
        SaveUltra.PassHolder.GetPassword("language");
        Restart(() => File.WriteAllText(KeysFile, keys));
        Assert.Equal(password, Password());

        // With the backup gone as well, only the list in the preferences is left to restore the
        // password from.
        Restart(() =>
        {
            File.WriteAllText(KeysFile, keys);
            File.Delete(KeysFile + ".bak");
        });
        Assert.Equal(password, Password());
    }

    [Fact]
    public void A_password_entry_of_the_wrong_type_in_old_preferences_is_kept_aside_before_a_new_list_replaces_it()
    {
        Restart(() => File.WriteAllText(PrefsFile, "{\"korvo.passwordholder\":12345,\"sound\":1}"));
        // Asking for a password makes the store create a list, which takes the place of the number
        // 12345 in the preferences.
        Password();
        Runtime.Current.Prefs.Save();
        var prefs = JsonNode.Parse(File.ReadAllText(PrefsFile))!.AsObject();
        var side = Assert.Single(prefs, kv => kv.Key.StartsWith("korvo.passwordholder.broken-"));
        // The old value is kept as text: this cast accepts a JSON string and would throw on a
        // number.
        Assert.Equal("12345", (string?)side.Value);
        // Unrelated preferences have to survive the replacement.
        Assert.Equal(1, (int)prefs["sound"]!);
    }
}
