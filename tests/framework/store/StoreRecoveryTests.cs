/*
 * Damages the guest's user file in six ways and checks what a login makes of it. PrepareDamaged
 * fills a store, logs out, overwrites the file and returns the bytes it wrote. The tests then log
 * in, either through BootLogin or directly without force, and compare the file or its kept copy
 * with those bytes. Login state lives in the static SaveUltra, so each step depends on the login
 * or logout before it, and disposing env ends the test's environment.
 */
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

/// <summary>
/// The boot login (asynchronous, forced, with the password holder's password) over a damaged user file:
/// a clear error in the log, a defined result (a fresh store; without force, a failed login and an
/// untouched file), and the damaged file kept aside byte for byte.
/// </summary>
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly StoreEnv env = new(label: "store-recovery");
    public void Dispose() => env.Dispose();

    public enum Damage { WrongPassword, Truncated, TruncatedAtPage, RandomBytes, ZeroLength, DamagedPage }
    /// <summary>
    /// Built from the enum, so a new member joins both theories by itself. It also needs its own
    /// case in PrepareDamaged, or it falls into the default there and runs as an empty file.
    /// </summary>
    public static TheoryData<Damage> EveryDamage => new(Enum.GetValues<Damage>());

    /// <summary>
    /// Asks the holder on each use, so after PrepareDamaged deletes the password the next read
    /// gives one that no longer opens the old file.
    /// </summary>
    private static string GuestPassword => SaveUltra.PassHolder.GetPassword("UserData: guest");

    /// <summary>
    /// The login only moves on while frames are stepped, so this steps the host until the token
    /// finishes and then reads its result.
    /// </summary>
    private bool BootLogin()
    {
        var t = SaveUltra.LoginAsync("guest", GuestPassword, true);
        env.StepUntil(() => t.IsFinished);
        return t.Result;
    }

    private byte[] PrepareDamaged(Damage damage)
    {
        Assert.True(BootLogin());
        // At least 400 × 150 = 60,000 characters of text, so that the file runs well past the six
        // pages that TruncatedAtPage keeps.
        for (int i = 0; i < 400; i++) SaveUltra.UD!.Save("Doc" + i, "{\"text\":\"" + new string('q', 150) + i + "\"}");
        SaveUltra.UR!.Insert(new Korvo.SaveUltraSystem.UR.RowUR("Money", "coin", 77, "", SyncStatus.NotSync));
        // Logging out writes the queued changes and closes the database, so the bytes read next
        // are the complete file.
        SaveUltra.Logout();
        string full = env.UserFile("guest");
        byte[] good = File.ReadAllBytes(full);
        byte[] bytes;
        switch (damage)
        {
            case Damage.WrongPassword:
                SaveUltra.PassHolder.DeletePassword("UserData: guest");
                bytes = good;
                break;
            // Half of a file of whole 4096-byte pages ends on a multiple of 2048, so the extra 100
            // bytes make the cut fall inside a page.
            case Damage.Truncated: bytes = good.AsSpan(0, good.Length / 2 + 100).ToArray(); break;
            // Cuts exactly on a page boundary, at 24,576 bytes, so that no page is left partial.
            case Damage.TruncatedAtPage: bytes = good.AsSpan(0, 4096 * 6).ToArray(); break;
            case Damage.DamagedPage:
                // The first page (read by the version check) stays whole; the pages of the tables are garbled.
                bytes = (byte[])good.Clone();
                // Changes 64 bytes in each page from the second on; in page 1 these are bytes 4596
                // to 4659. XOR with a non-zero value alters each byte it touches.
                for (int page = 1; page < bytes.Length / 4096; page++)
                    for (int i = 0; i < 64; i++) bytes[4096 * page + 500 + i] ^= 0x5A;
                break;
            case Damage.RandomBytes: bytes = System.Security.Cryptography.RandomNumberGenerator.GetBytes(good.Length); break;
            default: bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(full, bytes);
        // Drops what the preparation logged, so later log checks see only the login under test.
        env.LogCap.Clear();
        return bytes;
    }

    [Theory]
    [MemberData(nameof(EveryDamage))]
    public void The_boot_login_keeps_a_damaged_file_aside_and_starts_a_fresh_store(Damage damage)
    {
        byte[] damaged = PrepareDamaged(damage);

        Assert.True(BootLogin());
        if (damage == Damage.DamagedPage) // opens, then fails while the stores load their tables
            Assert.Contains(env.LogCap.At(LogLevel.Exception), e => e.Text.StartsWith("Login of 'guest': the stores could not be loaded"));
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.StartsWith("Database 'UserData/guest.db' could not be read"));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(env.KeptAside(env.UserFile("guest")))));
        Assert.Equal(0, SaveUltra.UD!.Count);
        Assert.Null(SaveUltra.UR!.Get("Money", "coin"));
        // The fresh store works and is keyed with the (possibly new) password.
        SaveUltra.UD!.Save("Level", "{\"level\":2}");
        SaveUltra.Logout();
        // Logging in without force shows that the new file opens by itself, not by being replaced
        // once more.
        Assert.True(SaveUltra.Login("guest", GuestPassword, false));
        Assert.True(SaveUltra.UD!.Contains("level"));
    }

    [Theory]
    [MemberData(nameof(EveryDamage))]
    public void A_login_without_force_fails_with_a_logged_error_and_leaves_the_file(Damage damage)
    {
        byte[] damaged = PrepareDamaged(damage);
        Assert.False(SaveUltra.Login("guest", GuestPassword, false));
        Assert.NotEmpty(env.LogCap.At(LogLevel.Exception));
        Assert.False(SaveUltra.IsLoggedIn());
        // A failed login must also give back its connection, or the count would stay above zero.
        Assert.Equal(0, DBManager.CountConnecting("UserData/guest.db"));
        Assert.Equal(damaged, File.ReadAllBytes(env.UserFile("guest")));
        Assert.Empty(env.KeptAside(env.UserFile("guest")));
    }

    [Fact]
    public void Neither_passwords_nor_keys_reach_the_log()
    {
        PrepareDamaged(Damage.WrongPassword);
        Assert.True(BootLogin());
        SaveUltra.UD!.Save("Level", "{}");
        env.Host.Runtime.NotifyPause(true);
        SaveUltra.Logout();
        SaveUltra.DeleteUserData("guest");
        var s = StoreSettings.Current;
        var secrets = new[] { GuestPassword, s.passwordHolderKey, s.playerPrefsKey, s.aesDefaultIV, "pvqe", "7590" };
        // The log was cleared at the end of PrepareDamaged, so this covers the recovery, pause,
        // logout and deletion that follow it.
        foreach (var e in env.LogCap.Entries)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, e.Text);
    }
}
