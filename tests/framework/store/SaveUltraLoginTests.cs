/*
 * Covers the SaveUltra session from login to logout: how ids and passwords are normalised or
 * refused, what happens when logins overlap, and what is left behind by a failure. SaveUltra is
 * static, so its state is shared by the whole process; StoreEnv resets it before and after each
 * test. Results are checked from outside through captured log texts, connection counts and the
 * files under UserData. Where a password matters, the database is reopened raw, after logout, to
 * prove which one it was made with.
 */
using Tests.Support;
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class SaveUltraLoginTests : IDisposable
{
    /// <summary>
    /// The apostrophe, double quote and semicolon would break any SQL text the password was put
    /// into without escaping.
    /// </summary>
    private const string Password = "guest's pw;\"1";
    private readonly StoreEnv env = new(label: "store-login");
    public void Dispose() => env.Dispose();

    [Fact]
    public void A_login_left_in_flight_by_an_ended_engine_run_does_not_block_the_next_run()
    {
        var stale = SaveUltra.LoginAsync("guest", Password, true);
        // No frame is stepped after the call, so this login is still pending when the next host is
        // made.
        Assert.True(stale.KeepWaiting);
        // A new engine run over another folder (a program that quit mid-boot, then the next test in the process).
        var temp = new TempDataFolder("store-login-next");
        var dir = temp.Path;
        try
        {
            // The new host becomes the current engine run over another folder. Login must see that
            // the pending attempt belongs to the old run, log that and carry on, where an attempt
            // from the same run would make it refuse.
            var host = TestHost.NewHost(dataDirectory: dir);
            Assert.True(SaveUltra.Login("guest", Password, true));
            Assert.True(env.LogCap.ContainsPart("a login started under an earlier engine run never finished"));
            Assert.True(File.Exists(Path.Combine(dir, "UserData", "guest.db")));
            // Closes the database before the finally block removes the folder that holds it.
            SaveUltra.Logout();
        }
        finally { temp.Dispose(); }
    }

    [Fact]
    public void Login_trims_and_lower_cases_the_id_and_trims_the_password()
    {
        Assert.True(SaveUltra.Login("  Guest ", "  " + Password + "  ", false));
        Assert.True(env.LogCap.Contains("<color=green>Login SaveUltra thành công!</color>"));
        Assert.Equal("guest", SaveUltra.GetCurrentUserID());
        Assert.True(SaveUltra.IsLoggedIn());
        Assert.True(SaveUltra.IsLoggedIn("guest"));
        Assert.False(SaveUltra.IsLoggedIn("other"));
        Assert.NotNull(SaveUltra.UD);
        Assert.NotNull(SaveUltra.UR);
        Assert.Equal(Path.Combine("UserData", "guest.db"), SaveUltra.GetFilePathWithUserID("guest"));
        SaveUltra.Logout();
        Assert.True(env.LogCap.Contains("<color=green>Logout thành công!</color>"));
        // Opening with the bare Password works only if login trimmed the padded one before
        // creating the file. count(*) comes back as a 64-bit integer, hence 0L.
        using var raw = StoreEnv.OpenRaw(env.UserFile("guest"), Password);
        Assert.Equal(0L, raw.ExecuteScalar("SELECT count(*) FROM UserData", null));
    }

    [Theory]
    [InlineData("", "pw", "UserID cannot empty!")]
    [InlineData("   ", "pw", "UserID cannot empty!")]
    [InlineData("guest", "   ", "Password cannot empty!")]
    public void Empty_ids_and_passwords_are_refused(string id, string pw, string message)
    {
        Assert.False(SaveUltra.Login(id, pw, false));
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text == message);
        Assert.False(SaveUltra.IsLoggedIn());
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/abs")]
    [InlineData("c:x")]
    public void Ids_that_name_a_path_are_refused_and_nothing_is_created(string id)
    {
        Assert.False(SaveUltra.Login(id, Password, true));
        // Result is read without stepping a frame, so a refused id must finish the token at once.
        Assert.False(SaveUltra.LoginAsync(id, Password, true).Result);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.Contains("is refused"));
        Assert.False(SaveUltra.IsLoggedIn());
        // Searches the whole data folder, so a file made outside UserData but inside the data
        // folder is caught too; the next check looks in the system temp folder.
        Assert.Empty(Directory.GetFiles(env.DataDir, "*.db", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "evil.db")));
    }

    [Fact]
    public void DeleteUserData_never_deletes_outside_the_user_folder()
    {
        string outside = env.Full("precious.db");
        File.WriteAllText(outside, "keep me");
        // The target sits beside UserData, so "../precious" would land on it. The folder is
        // created so that the deletes cannot pass merely because it is missing.
        Directory.CreateDirectory(env.Full("UserData"));
        SaveUltra.DeleteUserData("../precious");
        SaveUltra.DeleteUserData("..\\precious");
        // Passes the absolute path without its extension: Path.Combine drops everything before a
        // rooted part, so adding ".db" to this id would give exactly the outside file.
        SaveUltra.DeleteUserData(outside.Replace(".db", ""));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Throws<ArgumentException>(() => SaveUltra.GetFilePathWithUserID("../precious"));
    }

    [Fact]
    public void A_second_login_reports_whether_the_same_user_is_in()
    {
        Assert.True(SaveUltra.Login("guest", Password, false));
        // For the user already logged in, the id is compared after lower-casing and the password
        // is not checked, so "anything" still returns true. The connection count of 1 below shows
        // that no second connection was opened.
        Assert.True(SaveUltra.Login("GUEST", "anything", false));
        Assert.True(env.LogCap.Contains("<color=green>Đã login rồi!</color>"));
        Assert.False(SaveUltra.Login("other", Password, false));
        Assert.True(env.LogCap.Contains("<color=red>Đang login vào user khác: guest</color>"));
        Assert.Equal(1, DBManager.CountConnecting("UserData/guest.db"));
        Assert.False(File.Exists(env.UserFile("other")));
    }

    [Fact]
    public void LoginAsync_refuses_other_logins_while_in_flight_and_then_logs_in()
    {
        var token = SaveUltra.LoginAsync("guest", Password, true);
        Assert.False(SaveUltra.Login("guest", Password, true));
        Assert.True(env.LogCap.Contains("Đang login async, phải đợi task này hoàn thành đã!"));
        // The second async call does not join the first: it gets its own token, already finished
        // with false, while the first one goes on.
        var second = SaveUltra.LoginAsync("guest", Password, true);
        Assert.True(second.IsFinished);
        Assert.False(second.Result);
        // Keeps frames running while the login works, and throws TimeoutException if the token
        // never finishes.
        env.StepUntil(() => token.IsFinished);
        Assert.True(token.Result);
        Assert.Equal("guest", SaveUltra.GetCurrentUserID());
        SaveUltra.UD!.Save("Level", "{\"level\":3}");
        SaveUltra.Logout();
        Assert.True(SaveUltra.Login("guest", Password, false));
        // The document was saved as raw JSON text and is loaded as a dictionary, so the text is
        // rebuilt for the comparison. A missing document gives null and fails the assert.
        Assert.Equal("{\"level\":3}", SaveUltra.UD!.Load<Dictionary<string, int>>("Level", null) is { } d ? "{\"level\":" + d["level"] + "}" : null);
    }

    [Fact]
    public void LoginAsync_with_a_wrong_password_and_no_force_finishes_false_and_leaves_the_file()
    {
        Assert.True(SaveUltra.Login("guest", Password, false));
        SaveUltra.Logout();
        byte[] before = File.ReadAllBytes(env.UserFile("guest"));
        var token = SaveUltra.LoginAsync("guest", "wrong", false);
        env.StepUntil(() => token.IsFinished);
        Assert.False(token.Result);
        Assert.False(SaveUltra.IsLoggedIn());
        Assert.NotEmpty(env.LogCap.At(LogLevel.Exception));
        // Comparing bytes shows that the failed attempt neither rebuilt nor altered the file when
        // the last argument is false.
        Assert.Equal(before, File.ReadAllBytes(env.UserFile("guest")));
    }

    [Fact]
    public void Logout_twice_logs_the_second_time()
    {
        Assert.True(SaveUltra.Login("guest", Password, false));
        SaveUltra.Logout();
        SaveUltra.Logout();
        Assert.True(env.LogCap.Contains("<color=green>Đã logout rồi!</color>"));
        Assert.Equal(0, DBManager.CountConnecting("UserData/guest.db"));
    }

    [Fact]
    public void DeleteUserData_of_the_current_user_flushes_logs_out_and_deletes_the_file()
    {
        Assert.True(SaveUltra.Login("guest", Password, false));
        SaveUltra.UD!.Save("Level", "{}");
        // The id is given in upper case to show that it is normalised before being compared with
        // the current user. Logout has to come before the delete, so that the open connection is
        // closed first.
        SaveUltra.DeleteUserData("GUEST");
        Assert.False(SaveUltra.IsLoggedIn());
        Assert.True(env.LogCap.Contains("<color=green>Logout thành công!</color>"));
        Assert.False(File.Exists(env.UserFile("guest")));
    }

    [Fact]
    public void The_stores_are_absent_before_login()
    {
        // Reading a store without a login gives null and a log line, not an exception, so callers
        // have to check for null.
        Assert.Null(SaveUltra.UD);
        Assert.True(env.LogCap.Contains("Không thể truy cập UD khi chưa login"));
        Assert.Null(SaveUltra.UR);
        Assert.True(env.LogCap.Contains("Không thể truy cập UR khi chưa login"));
        Assert.Null(SaveUltra.GetCurrentUserID());
    }

    [Fact]
    public void A_database_whose_tables_cannot_be_loaded_is_closed_again_and_the_login_fails()
    {
        string full = env.UserFile("guest");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The file opens with the right password but its UserData table has columns the store
        // cannot load, so login fails after the connection is open. The using block closes this
        // raw connection before that attempt.
        using (var c = StoreEnv.OpenRaw(full, Password))
            c.ExecuteNonQuery("CREATE TABLE UserData (relative_path TEXT PRIMARY KEY, data_json TEXT, sync_status INTEGER)", null);
        Assert.False(SaveUltra.Login("guest", Password, true));
        Assert.False(SaveUltra.IsLoggedIn());
        Assert.Equal(0, DBManager.CountConnecting("UserData/guest.db"));
        // The file must stay even though the last login argument is true. The empty PauseActions
        // below shows that the failed login left no hook behind.
        Assert.True(File.Exists(full));
        Assert.Empty(SaveUltraService.Instance.PauseActions);
    }

    [Fact]
    public void QuickLogin_logs_the_guest_in_with_the_settings_password()
    {
        // No frame is stepped before the check, so the login has to complete inside AddComponent.
        new GameObject("quick").AddComponent<QuickLoginSaveUltra>();
        Assert.Equal("guest", SaveUltra.GetCurrentUserID());
        SaveUltra.Logout();
        using var raw = StoreEnv.OpenRaw(env.UserFile("guest"), StoreSettings.Current.quickLoginPassword);
        Assert.Equal(0L, raw.ExecuteScalar("SELECT count(*) FROM UserResource", null));
    }
}
