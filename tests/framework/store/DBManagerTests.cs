/*
 * Checks the encrypted SQLite manager against real files: path rules, setup from a template,
 * connection counts, statements, password changes and recovery. Create copies the template to the
 * working path under a new password when no file is there, and otherwise opens the existing one.
 * If that file cannot be read, Create throws and leaves it alone, while CreateForce keeps it aside
 * and sets up a fresh copy. Open connections are counted statically per normalized path, and setup
 * and delete refuse a path in use, so tests close managers before replacing files.
 */
using Engine;
using Korvo.DBManagerSystem;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Framework.Tests.Store;

public sealed class DBManagerTests : IDisposable
{
    private const string Path1 = "UserData/t1.db";
    /// <summary>
    /// Quotes, a semicolon, spaces and non-ASCII letters make the tests that use this default also
    /// exercise how the password is passed to the cipher.
    /// </summary>
    private const string Password = "p'w;\"d ✓ ñ";
    private readonly StoreEnv env = new(label: "store-db");
    public void Dispose() => env.Dispose();

    /// <summary>
    /// The template password opens the source; the password argument keys a new working file, or
    /// has to match the one that already exists.
    /// </summary>
    private DBManager Create(string path = Path1, string password = Password) =>
        DBManager.Create(StoreEnv.Template, path, StoreEnv.TemplatePassword, password);

    [Theory]
    [InlineData("UserData\\Guest.db", "userdata/guest.db")]
    [InlineData("UserData/Guest.DB", "userdata/guest.db")]
    public void Paths_normalize_to_the_registry_key(string path, string key)
    {
        // Separators and letter case both collapse, so different spellings of a path share one
        // connection count. Without this, a file in use under one spelling could be deleted
        // through another.
        Assert.Equal(key, DBManager.AdjustFilePath(path));
    }

    [Theory]
    [InlineData("../outside.db")]
    [InlineData("UserData/../../outside.db")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_outside_the_data_folder_are_refused(string path)
    {
        // The second case starts inside the data folder and climbs out of it, so looking at the
        // start of the path is not enough. DeleteDB must apply the same rule before it touches the
        // disk.
        Assert.Throws<ArgumentException>(() => DBManager.GetFullFilePath(path));
        Assert.Throws<ArgumentException>(() => DBManager.DeleteDB(path));
    }

    [Fact]
    public void Create_sets_up_the_template_under_the_new_password_and_counts_connections()
    {
        var a = Create();
        Assert.True(a.IsConnected);
        // The path is spelled in other case than the one used to open, which shows that the count
        // is looked up by the normalized key.
        Assert.Equal(1, DBManager.CountConnecting("userdata/T1.db"));
        var b = Create();
        // The second manager joins the existing file with its own connection. Each one must be
        // closed before the count returns to 0.
        Assert.Equal(2, DBManager.CountConnecting(Path1));
        // The file is keyed with the new password, not the template's.
        using (var raw = StoreEnv.OpenRaw(env.Full(Path1), StoreEnv.TemplatePassword))
            Assert.Equal(CipherConnection.SQLITE_NOTADB, Assert.Throws<SqliteException>(() => raw.ExecuteScalar("PRAGMA user_version", null)).SqliteErrorCode);
        Assert.Equal(0L, Convert.ToInt64(a.GetObject("SELECT count(*) FROM UserData")));
        a.CloseConnection();
        b.CloseConnection();
        Assert.Equal(0, DBManager.CountConnecting(Path1));
    }

    [Fact]
    public void Setup_and_delete_refuse_a_file_in_use_and_leave_it_alone()
    {
        var a = Create();
        // The template has no rows in UserData, so this row and the byte snapshot would expose a
        // replacement made despite the refusal.
        a.SetData("INSERT INTO UserData VALUES(?, ?, ?)", "Level", "{\"x\":1}", 0);
        byte[] before = File.ReadAllBytes(env.Full(Path1));
        var e1 = Assert.Throws<InvalidOperationException>(() => DBManager.DeleteDB(Path1));
        Assert.Equal("Không thể xóa vì database đang được sử dụng: " + Path1, e1.Message);
        var e2 = Assert.Throws<InvalidOperationException>(() => DBManager.SetupDB(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, Password));
        Assert.Equal("Không thể setup vì database đang được sử dụng: " + Path1, e2.Message);
        Assert.Equal(before, File.ReadAllBytes(env.Full(Path1)));
        a.CloseConnection();
        // With the count back at 0 the same setup is allowed and replaces the file, so the row
        // inserted above is gone.
        DBManager.SetupDB(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, Password);
        var b = Create();
        Assert.Equal(0L, Convert.ToInt64(b.GetObject("SELECT count(*) FROM UserData")));
        b.CloseConnection();
        DBManager.DeleteDB(Path1);
        Assert.False(File.Exists(env.Full(Path1)));
        // The file no longer exists, and deleting it again must pass quietly.
        DBManager.DeleteDB(Path1);
    }

    [Fact]
    public void Close_twice_and_open_twice_log_and_change_nothing()
    {
        var a = Create();
        // The manager is already open, so this call only logs. Were it counted again, one close
        // would leave the count at 1 and the file would stay in use for setup and delete.
        a.OpenConnection(Password);
        Assert.True(env.LogCap.Contains("<color=green>Connection opened!</color>"));
        Assert.Equal(1, DBManager.CountConnecting(Path1));
        a.CloseConnection();
        a.CloseConnection();
        Assert.True(env.LogCap.Contains("<color=green>Connection closed!</color>"));
        Assert.Equal(0, DBManager.CountConnecting(Path1));
        // Unregistering at zero logs an error and holds the count at 0. At -1, the next open
        // connection would bring it to 0 and the file would look free.
        DBManager.UnregisterIsConnecting(Path1);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.StartsWith("Hiện tại đã không có DBManager nào sử dụng filePath này rồi mà nhỉ: "));
        Assert.Equal(0, DBManager.CountConnecting(Path1));
    }

    [Fact]
    public void Statements_bind_positional_arguments_and_read_typed_cells()
    {
        var a = Create();
        // SetData returns the number of affected rows. Arguments fill the question marks in order,
        // and the null becomes an SQL NULL.
        Assert.Equal(1, a.SetData("REPLACE INTO UserResource VALUES(?, ?, ?, ?, ?, ?, ?)", 7L, "Money", "coin", 12.5f, null, "", 0));
        // The resource id contains SQL that would drop the table if it were pasted into the
        // statement. Bound as an argument it is plain text, and it is read back unchanged below.
        a.SetData("REPLACE INTO UserResource VALUES(?, ?, ?, ?, ?, ?, ?)", 8L, "Money", "gem'; DROP TABLE UserResource; --", 1.25f, "{}", "vip", 1);
        var t = a.GetData("SELECT * FROM UserResource WHERE package = ? ORDER BY id", "Money");
        Assert.Equal(2, t.Rows.Count);
        // Cells come back typed: the id as long, the amount as float and NULL as a plain null.
        // 12.5 is exact in binary, so the float comparison needs no tolerance.
        Assert.Equal(7L, t.Rows[0]["id"]);
        Assert.Equal(12.5f, t.Rows[0]["amount"]);
        Assert.Null(t.Rows[0]["data_json"]);
        Assert.Equal("gem'; DROP TABLE UserResource; --", t.Rows[1]["resource_id"]);
        // Find searches the column named here, so the key is set before the lookups. They pass
        // long values like the id cells, and an unknown id gives null.
        DBManager.SetPrimaryKey(t, "id");
        Assert.Equal("vip", t.Find(8L)!["flags"]);
        Assert.Null(t.Find(9L));
        Assert.Equal("coin", a.GetFirstRow("SELECT resource_id FROM UserResource WHERE id = ?", 7L)![0]);
        // A query without a match returns null and not an empty row, so callers must check before
        // indexing.
        Assert.Null(a.GetFirstRow("SELECT * FROM UserResource WHERE id = ?", 99L));
        Assert.Equal(8L, a.GetObject<long>("SELECT max(id) FROM UserResource"));
        Assert.Null(a.GetObject<string>("SELECT data_json FROM UserResource WHERE id = 7"));
        // GetObject<T> casts and does not convert: the cell is a long, so asking for int fails
        // even though 8 would fit. Callers must name the exact cell type, or convert the untyped
        // result as other tests here do.
        Assert.Throws<InvalidCastException>(() => a.GetObject<int>("SELECT max(id) FROM UserResource"));
        // SQLite keeps this table for AUTOINCREMENT columns, and inserting an explicit id of 8
        // moves the sequence up to 8.
        Assert.Equal(8L, a.GetObject<long>("SELECT seq FROM sqlite_sequence WHERE name = 'UserResource'"));
        a.CloseConnection();
    }

    [Fact]
    public void A_password_with_quotes_semicolons_and_unicode_keys_and_rekeys_the_file()
    {
        string path = env.Full("plain/test.db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var c = StoreEnv.OpenRaw(path, Password))
        {
            c.ExecuteNonQuery("CREATE TABLE t(x TEXT)", null);
            c.ExecuteNonQuery("INSERT INTO t VALUES(?)", new object?[] { "visible text 123" });
        }
        // An unencrypted SQLite file begins with this text, so its absence shows that the header
        // is encrypted too.
        Assert.DoesNotContain("SQLite format 3", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path)));
        using (var c = StoreEnv.OpenRaw(path, Password))
        {
            Assert.Equal("visible text 123", c.ExecuteScalar("SELECT x FROM t", null));
            // The password is changed in place on the open connection. The blocks below check both
            // sides: the new password still reads the row, and the old one no longer does.
            c.ChangePassword("new'\";pw");
        }
        using (var c = StoreEnv.OpenRaw(path, "new'\";pw"))
            Assert.Equal("visible text 123", c.ExecuteScalar("SELECT x FROM t", null));
        // Opening with the old password does not throw here; the key is first put to the test by
        // the read.
        using (var c = StoreEnv.OpenRaw(path, Password))
            Assert.Throws<SqliteException>(() => c.ExecuteScalar("SELECT x FROM t", null));
    }

    [Fact]
    public void Create_with_a_wrong_password_fails_at_the_version_read_and_leaves_the_file()
    {
        // This leaves a closed file under the default password, so the next Create opens it
        // instead of setting up a new one.
        Create().CloseConnection();
        byte[] before = File.ReadAllBytes(env.Full(Path1));
        var e = Assert.Throws<SqliteException>(() => Create(password: "wrong"));
        Assert.Equal(CipherConnection.SQLITE_NOTADB, e.SqliteErrorCode);
        // A failed open must not stay counted, or the path would be refused as in use by later
        // setups and deletes.
        Assert.Equal(0, DBManager.CountConnecting(Path1));
        Assert.Equal(before, File.ReadAllBytes(env.Full(Path1)));
        Assert.Empty(env.KeptAside(env.Full(Path1)));
    }

    [Fact]
    public void CreateForce_with_a_wrong_password_keeps_the_file_aside_and_opens_a_fresh_copy()
    {
        var a = Create();
        a.SetData("INSERT INTO UserData VALUES(?, ?, ?)", "Level", "{}", 0);
        a.CloseConnection();
        byte[] before = File.ReadAllBytes(env.Full(Path1));

        var b = DBManager.CreateForce(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, "another password");
        Assert.True(b.IsConnected);
        Assert.Equal(0L, Convert.ToInt64(b.GetObject("SELECT count(*) FROM UserData")));
        Assert.True(env.LogCap.Contains("OpenConnection thất bại, có thể sai password -> trying setup..."));
        Assert.True(env.LogCap.Contains("<color=green>Try setup success -> OpenConnection success!</color>"));
        var aside = Assert.Single(env.KeptAside(env.Full(Path1)));
        // The old file is kept byte for byte, so its data can still be opened with the old
        // password.
        Assert.Equal(before, File.ReadAllBytes(aside));
        // The first attempt failed and the second succeeded, so the count must be 1 and not 2.
        Assert.Equal(1, DBManager.CountConnecting(Path1));
        b.CloseConnection();
    }

    [Fact]
    public void CreateForce_does_not_rebuild_a_busy_database()
    {
        Create().CloseConnection();
        byte[] before = File.ReadAllBytes(env.Full(Path1));
        // This connection bypasses DBManager, so the registry count is 0 and just SQLite's own
        // lock shows that the file is taken. The password is right and the data intact; treating
        // the busy error as unreadable would replace a good database.
        using var holder = StoreEnv.OpenRaw(env.Full(Path1), Password);
        holder.ExecuteNonQuery("BEGIN EXCLUSIVE", null);
        var e = Assert.ThrowsAny<SqliteException>(() => DBManager.CreateForce(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, Password));
        Assert.True(DatabaseErrors.IsBusy(e));
        Assert.False(env.LogCap.Contains("OpenConnection thất bại, có thể sai password -> trying setup..."));
        Assert.Empty(env.KeptAside(env.Full(Path1)));
        // The exclusive lock is released before the file is read back for the comparison.
        holder.ExecuteNonQuery("ROLLBACK", null);
        Assert.Equal(before, File.ReadAllBytes(env.Full(Path1)));
        Assert.Equal(0, DBManager.CountConnecting(Path1));
    }

    [Fact]
    public void CreateForce_does_not_rebuild_when_the_file_cannot_be_opened_at_all()
    {
        // A folder where the file should be: an open error, not a key problem.
        Directory.CreateDirectory(env.Full(Path1));
        var e = Assert.ThrowsAny<Exception>(() => DBManager.CreateForce(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, Password));
        // An open error is not classed as unreadable, unlike a wrong key or damaged content, so no
        // rebuild starts and the folder stays where it is.
        Assert.False(DatabaseErrors.IsUnreadable(e));
        Assert.False(env.LogCap.Contains("OpenConnection thất bại, có thể sai password -> trying setup..."));
        Assert.True(Directory.Exists(env.Full(Path1)));
        Assert.Empty(env.KeptAside(env.Full(Path1)));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_raises_the_open_message()
    {
        // The parent folder does not exist, so SQLite cannot create the file either. The message
        // names the path to help diagnosis, but must not carry the password into logs.
        var e = Assert.Throws<SqliteException>(() => new CipherConnection(env.Full("no/such/folder/x.db"), Password));
        Assert.StartsWith("Could not open database file: " + env.Full("no/such/folder/x.db") + " (", e.Message);
        Assert.DoesNotContain(Password, e.Message);
    }

    /// <summary>How many descriptors of this process point at the file (Linux); -1 where that cannot be seen.</summary>
    private static int OpenHandles(string fullPath)
    {
        if (!Directory.Exists("/proc/self/fd")) return -1;
        int n = 0;
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            // Entries in this folder are links to what each descriptor has open. One can vanish
            // between the listing and the reading of its link, so that error is skipped.
            try { if (new FileInfo(fd).LinkTarget == fullPath) n++; }
            catch (IOException) { }
        }
        return n;
    }

    [Fact]
    public void A_failed_open_leaves_no_handle_on_the_file_before_it_is_replaced()
    {
        Create().CloseConnection();
        string full = env.Full(Path1);
        // Where descriptors cannot be listed the helper returns -1, and the test ends here without
        // checking anything.
        if (OpenHandles(full) < 0) return;
        // This baseline shows that closing a manager really releases the file, so a handle found
        // later must come from the failed open.
        Assert.Equal(0, OpenHandles(full));
        Assert.ThrowsAny<SqliteException>(() => Create(password: "wrong"));
        Assert.Equal(0, OpenHandles(full));

        var m = DBManager.CreateForce(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, "wrong");
        string aside = Assert.Single(env.KeptAside(full));
        // On Linux a descriptor follows its file through a rename, so one leaked by the failed
        // open would now show under the set-aside name and not under the original path.
        Assert.Equal(0, OpenHandles(aside));
        Assert.Equal(1, OpenHandles(full));
        m.CloseConnection();
        Assert.Equal(0, OpenHandles(full));
    }

    public enum Damage { WrongPassword, Truncated, RandomBytes, ZeroLength }

    /// <summary>
    /// Builds a database, closes it so that nothing holds the file, overwrites it with the chosen
    /// damage and returns the bytes written for later comparison. For WrongPassword the bytes stay
    /// good, and the caller supplies a different password instead.
    /// </summary>
    private byte[] Damaged(Damage damage)
    {
        var a = Create();
        // 300 rows of 200 characters give at least 60,000 characters of content, so the file spans
        // many pages and cutting it loses real data.
        for (int i = 0; i < 300; i++)
            a.SetData("INSERT INTO UserData VALUES(?, ?, ?)", "doc" + i, new string('x', 200), 0);
        a.CloseConnection();
        string full = env.Full(Path1);
        byte[] good = File.ReadAllBytes(full);
        // Truncated keeps half the file plus 100 bytes. SQLite files consist of whole pages of at
        // least 512 bytes, so the extra 100 make the cut fall inside a page.
        byte[] bytes = damage switch
        {
            Damage.WrongPassword => good,
            Damage.Truncated => good.AsSpan(0, good.Length / 2 + 100).ToArray(),
            Damage.RandomBytes => System.Security.Cryptography.RandomNumberGenerator.GetBytes(good.Length),
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(full, bytes);
        return bytes;
    }

    [Theory]
    [InlineData(Damage.WrongPassword)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.ZeroLength)]
    public void A_damaged_file_fails_Create_untouched_and_CreateForce_keeps_it_aside(Damage damage)
    {
        byte[] bytes = Damaged(damage);
        string pw = damage == Damage.WrongPassword ? "not the password" : Password;
        var e = Assert.ThrowsAny<SqliteException>(() => Create(password: pw));
        // The zero-length case matters most here: SQLite by itself accepts an empty file as a new,
        // empty database, but Create has to report it as unreadable like the other kinds.
        Assert.True(DatabaseErrors.IsUnreadable(e));
        Assert.Equal(bytes, File.ReadAllBytes(env.Full(Path1)));

        var m = DBManager.CreateForce(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, pw);
        Assert.Equal(0L, Convert.ToInt64(m.GetObject("SELECT count(*) FROM UserData")));
        Assert.Contains(env.LogCap.At(LogLevel.Error), x => x.Text.StartsWith($"Database '{Path1}' could not be read"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(env.KeptAside(env.Full(Path1)))));
        m.CloseConnection();
    }

    [Fact]
    public void CreateAsync_sets_up_on_a_worker_and_finishes_the_token_on_the_main_thread()
    {
        // No file exists yet, so even the forced variant does a plain setup, and the recovery
        // message must be absent from the log.
        var token = DBManager.CreateForceAsync(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, Password);
        int? callbackThread = null;
        token.OnFinish(_ => callbackThread = Environment.CurrentManagedThreadId);
        env.StepUntil(() => callbackThread != null);
        Assert.Equal(env.Host.Runtime.MainThreadId, callbackThread);
        Assert.True(token.Result.IsConnected);
        Assert.False(env.LogCap.Contains("OpenConnection thất bại, có thể sai password -> trying setup..."));
        token.Result.CloseConnection();

        // The same wrong password is tried twice. Here the error ends up in the token instead of
        // being thrown at the caller; the forced call below recovers, keeps one file aside and
        // yields a connected manager.
        var wrong = DBManager.CreateAsync(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, "wrong");
        env.StepUntil(() => wrong.IsFinished);
        Assert.True(DatabaseErrors.IsUnreadable(wrong.Exception));

        var forced = DBManager.CreateForceAsync(StoreEnv.Template, Path1, StoreEnv.TemplatePassword, "wrong");
        env.StepUntil(() => forced.IsFinished);
        Assert.True(forced.Result.IsConnected);
        Assert.True(env.LogCap.Contains("<color=green>Try setup success -> OpenConnection success!</color>"));
        Assert.Single(env.KeptAside(env.Full(Path1)));
        forced.Result.CloseConnection();
    }

    [Fact]
    public void A_missing_template_fails_with_the_fixed_message_and_moves_nothing()
    {
        Create().CloseConnection();
        // The wrong password would normally lead to a rebuild. The missing template must be
        // noticed before the old file is moved, or the user would be left with no database at the
        // working path.
        var e = Assert.Throws<InvalidOperationException>(() => DBManager.CreateForce("Korvo/SaveUltra/NoSuchTemplate", Path1, StoreEnv.TemplatePassword, "wrong"));
        Assert.Equal("File database to setup empty!", e.Message);
        Assert.True(File.Exists(env.Full(Path1)));
        Assert.Empty(env.KeptAside(env.Full(Path1)));
    }
}
