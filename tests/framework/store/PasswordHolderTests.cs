/*
 * Checks that the password holder gives each key one random password, stores it in other than
 * plain form, and issues a new one after deletion. xUnit builds a new class instance for each
 * test, so each starts on its own StoreEnv with a fresh data folder, which Dispose removes. The
 * tests look behind the holder by reading or seeding its JSON list in Prefs under
 * korvo.passwordholder.
 */
using System.Text.Json.Nodes;
using Engine;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.PassHolder;
using Xunit;

namespace Framework.Tests.Store;

public sealed class PasswordHolderTests : IDisposable
{
    private readonly StoreEnv env = new();
    public void Dispose() => env.Dispose();

    [Fact]
    public void A_fresh_key_gets_one_stored_random_password_that_stays_the_same()
    {
        var holder = new PasswordHolder();
        string p = holder.GetPassword("UserData: guest");
        Assert.InRange(p.Length, 16, 32);
        Assert.All(p, ch => Assert.InRange(ch, (char)33, (char)126));

        var stored = JsonNode.Parse(Prefs.GetString("korvo.passwordholder"))!.AsObject();
        var list = stored["listPass"]!.AsArray();
        Assert.Single(list);
        Assert.Equal("userdata: guest", (string?)list[0]!["key"]);
        string pass = (string)list[0]!["pass"]!;
        // The entry must hold something other than the returned password, and the next check
        // widens that to the whole stored text.
        Assert.NotEqual(p, pass);
        Assert.DoesNotContain(p, Prefs.GetString("korvo.passwordholder"));

        Assert.Equal(p, holder.GetPassword("  USERDATA: GUEST  "));
        // A second holder has to reach the same password from what was stored, and the list still
        // having one entry shows that the trimmed, case-folded lookups added none.
        Assert.Equal(p, new PasswordHolder().GetPassword("userdata: guest"));
        Assert.Single(JsonNode.Parse(Prefs.GetString("korvo.passwordholder"))!["listPass"]!.AsArray());
    }

    [Fact]
    public void Deleting_a_password_makes_the_next_request_a_new_one()
    {
        var holder = new PasswordHolder();
        string first = holder.GetPassword("language");
        string other = holder.GetPassword("UserData: guest");
        holder.DeletePassword("language");
        string second = holder.GetPassword("language");
        Assert.NotEqual(first, second);
        Assert.Equal(other, holder.GetPassword("UserData: guest"));
        holder.DeleteAllPassword();
        Assert.NotEqual(other, holder.GetPassword("UserData: guest"));
    }

    [Fact]
    public void Random_passwords_cover_the_length_range()
    {
        var holder = new PasswordHolder();
        var lengths = Enumerable.Range(0, 2000).Select(_ => holder.RandomPassword().Length).ToHashSet();
        // Range takes a start and a count, so this is 16 to 32 inclusive. With even draws, the
        // chance of 2000 missing a given length is (16/17)^2000, too small to make the test flaky.
        Assert.Equal(Enumerable.Range(16, 17).ToHashSet(), lengths);
    }

    [Fact]
    public void A_damaged_password_list_is_kept_aside_and_logged_before_a_new_list_replaces_it()
    {
        Prefs.SetString("korvo.passwordholder", "{not json");
        var holder = new PasswordHolder();
        string p = holder.GetPassword("language");
        Assert.InRange(p.Length, 16, 32);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.Contains("'korvo.passwordholder' could not be read"));
        // Prefs must be written out first, because the next line reads the file on disk.
        Runtime.Current.Prefs.Save();
        var file = JsonNode.Parse(File.ReadAllText(Runtime.Current.Prefs.FilePath))!.AsObject();
        var side = file.Where(kv => kv.Key.StartsWith("korvo.passwordholder.broken-")).ToList();
        Assert.Single(side);
        Assert.Equal("{not json", (string?)side[0].Value);
    }

    [Fact]
    public void A_stored_password_that_cannot_be_decrypted_raises_to_the_caller()
    {
        var holder = new PasswordHolder();
        holder.GetPassword("language");
        var data = holder.Load()!;
        // This is valid Base64 for 32 bytes, so the text decodes and the failure has to come from
        // decryption. The exception must reach the caller; a silently issued new password would
        // lock the user out of data encrypted with the old one.
        data.listPass[0].pass = Convert.ToBase64String(new byte[32]);
        holder.Save(data);
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => holder.GetPassword("language"));
    }
}
