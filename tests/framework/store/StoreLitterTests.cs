/*
 * Runs guest logins against leftover setup files, a directory in the database's place and a
 * deleted key, then checks which files remain and what was logged. BootLogin starts the
 * asynchronous login and steps frames until its token finishes. The captured log belongs to the
 * test's own StoreEnv and grows until cleared, so a test that counts lines counts those of its
 * earlier logins too.
 */
using System.Diagnostics;
using Engine;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

/// <summary>What a dead first run, a strange disk and a lost key leave behind, and what the log says about it.</summary>
public sealed class StoreLitterTests : IDisposable
{
    private readonly StoreEnv env = new(label: "store-litter");
    public void Dispose() => env.Dispose();

    private static string GuestPassword => SaveUltra.PassHolder.GetPassword("UserData: guest");

    private bool BootLogin()
    {
        var t = SaveUltra.LoginAsync("guest", GuestPassword, true);
        env.StepUntil(() => t.IsFinished);
        return t.Result;
    }

    /// <summary>
    /// Starts a real process and waits for its exit, so the id returned belonged to a process that
    /// is gone. It needs a program named "true" on the path.
    /// </summary>
    private static int EndedProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void Setup_files_of_a_dead_first_run_are_removed_at_the_next_login_and_a_live_ones_kept()
    {
        Directory.CreateDirectory(env.Full("UserData"));
        // The number after ".setup-" is the owner's process id: an ended process here, this
        // running test process in the next name.
        string dead = env.UserFile("guest") + $".setup-{EndedProcessId()}-1";
        string live = env.UserFile("guest") + $".setup-{Environment.ProcessId}-77";
        File.WriteAllBytes(dead, new byte[4096]);
        File.WriteAllBytes(live, new byte[4096]);

        Assert.True(BootLogin());

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.Single(env.LogCap.Texts, t => t.Contains("whose process ended"));
    }

    [Fact]
    public void A_store_path_that_is_a_directory_is_one_line_naming_it()
    {
        Directory.CreateDirectory(env.UserFile("guest"));
        // The asynchronous and the synchronous login each fail with one error line, which makes
        // the two counted below.
        Assert.False(BootLogin());
        Assert.False(SaveUltra.Login("guest", GuestPassword, true));

        var errors = env.LogCap.At(LogLevel.Error).Concat(env.LogCap.At(LogLevel.Exception)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Equal(LogLevel.Error, e.Level);
            Assert.Contains(env.UserFile("guest") + "' is a directory", e.Text);
            Assert.DoesNotContain("\n", e.Text);
        });
        Assert.True(Directory.Exists(env.UserFile("guest")));
    }

    [Fact]
    public void A_lost_key_says_so_in_plain_words_and_where_the_old_file_is()
    {
        Assert.True(BootLogin());
        SaveUltra.UD!.Save("Level", "{\"level\":12}");
        SaveUltra.Logout();
        SaveUltra.PassHolder.DeletePassword("UserData: guest");
        env.LogCap.Clear();

        Assert.True(BootLogin());

        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text == "'UserData/guest.db': the player database could not be opened with its key (file is not a database)");
        string aside = Assert.Single(env.KeptAside(env.UserFile("guest")));
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.Contains("what it holds could not be opened; the file is kept at '" + aside + "'"));
        // The second login started an empty database, so the level saved under the old key is
        // absent.
        Assert.Null(SaveUltra.UD!.GetJson("Level"));
    }
}
