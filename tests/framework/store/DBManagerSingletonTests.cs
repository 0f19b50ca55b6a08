/*
 * Checks how a database singleton installs itself from a JSON setting record, through Install,
 * InstallAsync or the DBManager property. The constructor fills a temporary content folder with
 * the store settings, a template database and one record, starts StoreEnv on it and clears the
 * static state of the setting and the singleton. Tests that need other records change them before
 * the first access, because the loaded setting and the install outcome are then kept.
 */
using Tests.Support;
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Framework.Tests.Store;

/// <summary>
/// A record belongs to this setting when its settingType holds this class's name, so renaming the
/// class changes what WriteSetting writes by default.
/// </summary>
public sealed class TestDbSetting : IDBSetting<TestDbSetting> { }

public sealed class TestDb : IDBManagerSingleton<TestDb, TestDbSetting>
{
    /// <summary>
    /// The working file's password is looked up through this key. The install test fetches it as
    /// "TEST DB" and still opens the file, so letter case does not change the password reached.
    /// </summary>
    public override string keyPassword => "test db";
}

/// <summary>The singleton over a database kind, with its setting record in a temporary resource folder.</summary>
public sealed class DBManagerSingletonTests : IDisposable
{
    private readonly TempDataFolder temp = new("store-content");
    private string content => temp.Path;
    private readonly StoreEnv env;

    public DBManagerSingletonTests()
    {
        string real = Path.Combine(AppContext.BaseDirectory, "content");
        Directory.CreateDirectory(Path.Combine(content, "Korvo/SaveUltra"));
        File.Copy(Path.Combine(real, "Korvo/SaveUltra/StoreSettings.json"), Path.Combine(content, "Korvo/SaveUltra/StoreSettings.json"));
        Directory.CreateDirectory(Path.Combine(content, "Korvo/Database"));
        File.Copy(Path.Combine(real, UserDatabaseTemplate.ContentRelativePath), Path.Combine(content, "Korvo/Database/test.db"));
        WriteSetting("a-test.json", "Database/test.db", setupEveryTime: true);
        env = new StoreEnv(content, "store-singleton");
        // Both types keep static state, which would otherwise carry the setting and connection of
        // an earlier test into this one.
        IDBSetting<TestDbSetting>.ResetInstance();
        TestDb.ResetForTests();
    }

    public void Dispose()
    {
        TestDb.ResetForTests();
        IDBSetting<TestDbSetting>.ResetInstance();
        env.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// In this raw string double braces insert a value and single ones are literal JSON. The flag
    /// is spelled out in lower case because a formatted C# bool gives "True", which is not valid
    /// JSON.
    /// </summary>
    private void WriteSetting(string file, string dbPath, bool setupEveryTime, string type = nameof(TestDbSetting)) =>
        File.WriteAllText(Path.Combine(content, "Korvo/Database", file),
            $$"""{"settingType":"{{type}}","setupDbEveryTimeOpenGame":{{(setupEveryTime ? "true" : "false")}},"fileDbPath":"{{dbPath}}","fileDbSetupPath":"Korvo/Database/test.db","passwordToSetup":"pvqe","devMode":false,"devModePassword":"7590"}""");

    [Fact]
    public void Install_opens_the_database_once_and_later_installs_only_log()
    {
        // No Install call comes first: reading the property is what triggers the install.
        var db = TestDb.DBManager;
        Assert.True(db.IsConnected);
        Assert.True(env.LogCap.Contains("Setup Database"));
        Assert.Equal(0L, Convert.ToInt64(db.GetObject("SELECT count(*) FROM UserData")));
        TestDb.Install();
        Assert.True(env.LogCap.Contains("Đã install rồi"));
        // After a completed install the async variant has nothing to do, so its token is finished
        // on return, with no frame stepped, and holds the same manager.
        var token = TestDb.InstallAsync();
        Assert.True(token.IsFinished);
        Assert.Same(db, token.Result);
        // The working file is keyed with the password holder's password for the key.
        db.CloseConnection();
        using var raw = StoreEnv.OpenRaw(env.Full("Database/test.db"), SaveUltra.PassHolder.GetPassword("TEST DB"));
        Assert.Equal(0L, raw.ExecuteScalar("SELECT count(*) FROM UserResource", null));
    }

    [Fact]
    public void InstallAsync_shares_one_token_and_blocks_the_property_until_it_finishes()
    {
        var a = TestDb.InstallAsync();
        var b = TestDb.InstallAsync();
        Assert.Same(a, b);
        // The property throws at once during an async install instead of waiting for it, so
        // callers must use the token until it finishes.
        Assert.Equal("Không thể truy cập DBManager vì đang install async",
            Assert.Throws<InvalidOperationException>(() => TestDb.DBManager).Message);
        bool callbacksRan = false;
        a.OnFinish(_ => callbacksRan = true);
        env.StepUntil(() => callbacksRan);
        Assert.Same(a.Result, TestDb.DBManager);
        Assert.True(a.Result.IsConnected);
        // The first call closes the connection; the second finds it closed and must do no more
        // than log.
        TestDb.InstanceOrNull!.CloseConnection();
        TestDb.InstanceOrNull!.CloseConnection();
        Assert.True(env.LogCap.Contains("<color>DBManager đã CloseConnection rồi</color>"));
    }

    [Fact]
    public void Two_records_log_and_the_first_is_used()
    {
        WriteSetting("b-test.json", "Database/other.db", setupEveryTime: false);
        // The two records differ in fileDbPath, so the value read tells which one was taken: that
        // of a-test.json. The folder checked last is the directory part of fileDbSetupPath.
        var s = IDBSetting<TestDbSetting>.Instance!;
        Assert.True(env.LogCap.Contains("Có nhiều hơn 1 setting, vui lòng xóa 1 cái để tránh sử dụng nhầm setting"));
        Assert.Equal("Database/test.db", s.fileDbPath);
        Assert.Equal("Korvo/Database", s.folderDbSetupPath);
    }

    [Fact]
    public void A_missing_record_is_logged_and_the_install_fails_for_good()
    {
        File.Delete(Path.Combine(content, "Korvo/Database/a-test.json"));
        // This record has another settingType, so the folder is not empty and the lookup must skip
        // the record rather than take whatever it finds.
        WriteSetting("c-other.json", "Database/x.db", false, type: "SomethingElse");
        Assert.Null(IDBSetting<TestDbSetting>.Instance);
        Assert.True(env.LogCap.Contains("Cannot find this DBSetting: TestDbSetting"));
        // Only this first call throws the cause. The failure is then remembered: a repeated
        // Install just logs, the property throws, and InstallAsync returns a token carrying the
        // error, all without another attempt.
        Assert.Throws<InvalidOperationException>(() => TestDb.Install());
        TestDb.Install();
        Assert.True(env.LogCap.Contains("Lần install trước đã thất bại rồi, không cần install lại!"));
        Assert.Equal("Install GameData thất bại rồi!", Assert.Throws<InvalidOperationException>(() => TestDb.DBManager).Message);
        var t = TestDb.InstallAsync();
        Assert.Equal("Lần install trước đã thất bại rồi, không cần install lại!", t.Exception!.Message);
    }
}
