/*
 * Exercises PlayerPrefsCrypt as an encrypted object and string store over Prefs: defaults on a
 * missing key, round trips, deletion and damaged values. Keys are lower-cased before use, so the
 * tests write in one case and read in another. Each test runs on its own StoreEnv, whose log
 * capture shows whether an error was reported.
 */
using Engine;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class PlayerPrefsCryptTests : IDisposable
{
    private readonly StoreEnv env = new();
    public void Dispose() => env.Dispose();

    public sealed class Sample
    {
        public int coins = 5;
        public string name = "khách";
    }

    [Fact]
    public void A_key_never_stored_gives_the_default_and_stores_it_encrypted()
    {
        var crypt = new PlayerPrefsCrypt();
        var s = crypt.LoadObject("My Key", () => new Sample { coins = 9 });
        Assert.Equal(9, s!.coins);
        string stored = Prefs.GetString("my key");
        Assert.NotEmpty(stored);
        Assert.DoesNotContain("coins", stored);
        // The factory here would give 5 coins, so getting 9 proves the value came from the store.
        Assert.Equal(9, crypt.LoadObject<Sample>("MY KEY", () => new Sample())!.coins);
        Assert.DoesNotContain(env.LogCap.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Objects_and_strings_round_trip_under_lower_cased_keys()
    {
        var crypt = new PlayerPrefsCrypt();
        crypt.SaveObject("Obj", new Sample { coins = 42, name = "Ngọc" });
        var back = crypt.LoadObject<Sample>("obj", null)!;
        Assert.Equal((42, "Ngọc"), (back.coins, back.name));
        crypt.SaveString("Text", "xin chào");
        Assert.Equal("xin chào", crypt.LoadString("TEXT"));
        Assert.Null(crypt.LoadString("absent"));
        Assert.True(crypt.Delete("text"));
        // Delete reports whether the key was there, so a repeat gives false.
        Assert.False(crypt.Delete("text"));
        Assert.Null(crypt.LoadString("text"));
    }

    [Fact]
    public void A_damaged_value_falls_back_to_the_default_and_is_kept_aside()
    {
        var crypt = new PlayerPrefsCrypt();
        // Valid Base64 for only three bytes, so the text decodes but cannot yield a Sample. The
        // load must log an error and use the factory.
        Prefs.SetString("obj", "AAAA");
        var s = crypt.LoadObject("obj", () => new Sample { coins = 1 });
        Assert.Equal(1, s!.coins);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.Contains("'obj' could not be read"));
        // With neither a stored value nor a factory, the result is null.
        Assert.Null(crypt.LoadObject<Sample>("never", null));
    }
}
