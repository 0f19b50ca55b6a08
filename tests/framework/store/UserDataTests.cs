/*
 * Checks how user documents move from memory to the database: Save queues a change, and a writer
 * thread or an explicit flush, pause, quit or logout writes the queue in order. The tests share
 * one logged-in guest per instance and read the table through Rows, which does not flush. They
 * therefore flush or call WaitForWriter first when they expect the rows to be complete. Holding
 * the lock on Db keeps the writer thread out, which lets a test look at a queue that would
 * otherwise drain at any moment.
 */
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UD;
using Xunit;

namespace Framework.Tests.Store;

public sealed class UserDataTests : IDisposable
{
    private const string Password = "ud-test-pw";
    private readonly StoreEnv env = new(label: "store-ud");

    public UserDataTests() => Assert.True(SaveUltra.Login("guest", Password, false));
    public void Dispose() => env.Dispose();

    public sealed class LevelDM
    {
        public int level = 1;
        public List<int> done = new();
    }

    private static UserData UD => SaveUltra.UD!;
    private static DBManager Db => SaveUltra.CurrentDatabase!;

    /// <summary>
    /// Reads only what is already on disk. Ordering by rowid gives the order of insertion, which
    /// the tests on write order compare against.
    /// </summary>
    private static List<(string path, string? json, long status)> Rows()
    {
        lock (Db)
            return Db.GetData("SELECT * FROM UserData ORDER BY rowid").Rows
                .Select(r => ((string)r["relative_path"]!, r["data_json"] as string, (long)r["sync_status"]!)).ToList();
    }

    /// <summary>Waits (without a time bound on the behaviour) until the writer thread has written everything.</summary>
    private static void WaitForWriter()
    {
        // Gives up after 10 s without failing; the caller's own checks then report the missing
        // rows.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (UD.PendingChanges > 0 && sw.ElapsedMilliseconds < 10000) Thread.Sleep(1);
        // The queue can be empty while the last batch is still being written. Taking the lock once
        // waits until whoever holds the database is done.
        lock (Db) { }
    }

    [Fact]
    public void Loading_a_missing_document_creates_saves_and_returns_the_default()
    {
        var level = UD.Load("Level", () => new LevelDM { level = 4 })!;
        Assert.Equal(4, level.level);
        Assert.Equal(4, UD.Load<LevelDM>("LEVEL", null)!.level);
        WaitForWriter();
        Assert.Equal(("Level", "{\"level\":4,\"done\":[]}", 0L), Assert.Single(Rows()));
        // Without a factory there is nothing to create, so a missing document gives null.
        Assert.Null(UD.Load<LevelDM>("Absent", null));
    }

    [Fact]
    public void Paths_ignore_case_and_keep_the_case_of_the_first_save()
    {
        UD.Save("Gun", new LevelDM { level = 1 });
        UD.Save("GUN", new LevelDM { level = 2 });
        UD.WriteAllChangedToDisk();
        var row = Assert.Single(Rows());
        Assert.Equal("Gun", row.path);
        Assert.Equal(2, UD.Load<LevelDM>("gun", null)!.level);
        Assert.Contains("\"level\":2", row.json);
    }

    [Fact]
    public void Three_saves_between_writer_passes_queue_three_changes_and_the_last_one_wins()
    {
        // With the lock held the writer cannot take a batch, so the count of 3 is exact. Saves of
        // one path are queued one by one, not merged.
        lock (Db)
        {
            for (int i = 1; i <= 3; i++) UD.Save("Level", new LevelDM { level = i });
            Assert.Equal(3, UD.PendingChanges);
            Assert.Equal(3, UD.m_saveCount.GetCount("level"));
        }
        WaitForWriter();
        Assert.Contains("\"level\":3", Assert.Single(Rows()).json);
    }

    [Fact]
    public void An_unreadable_document_gives_the_default_and_is_rewritten_with_it()
    {
        UD.Save("Level", "not json {");
        var level = UD.Load("Level", () => new LevelDM { level = 9 })!;
        Assert.Equal(9, level.level);
        UD.WriteAllChangedToDisk();
        var rows = Rows();
        Assert.Equal("{\"level\":9,\"done\":[]}", rows.Single(r => r.path == "Level").json);
        // The unreadable text is kept aside, not lost.
        var aside = Assert.Single(rows, r => r.path != "Level");
        Assert.Matches(@"^Level\.broken-\d{8}-\d{6}-\d{3}$", aside.path);
        Assert.Equal("not json {", aside.json);
        // The factory would give 1, so 9 shows that the rewritten document is now readable. The
        // row count then confirms that no second copy was kept aside.
        Assert.Equal(9, UD.Load<LevelDM>("Level", () => new LevelDM { level = 1 })!.level);
        Assert.Equal(2, Rows().Count);
    }

    [Fact]
    public void Pausing_writes_the_queue_at_once_and_resuming_does_not()
    {
        // The writer is locked out, so the row can only have been written by NotifyPause on this
        // thread, which may enter its own lock again.
        lock (Db)
        {
            UD.Save("Level", new LevelDM { level = 5 });
            env.Host.Runtime.NotifyPause(false);
            Assert.False(env.LogCap.Contains("UserData.OnApplicationPause: Write all changed to disk"));
            env.Host.Runtime.NotifyPause(true);
            Assert.True(env.LogCap.Contains("UserData.OnApplicationPause: Write all changed to disk"));
            Assert.True(env.LogCap.Contains("UserResource.OnApplicationPause: Write all changed to disk"));
            Assert.Equal(0, UD.PendingChanges);
            Assert.Contains("\"level\":5", Assert.Single(Rows()).json);
        }
        env.Host.Runtime.NotifyQuit();
        Assert.True(env.LogCap.Contains("UserData.OnApplicationQuit: Write all changed to disk"));
    }

    [Fact]
    public void A_busy_database_is_waited_out_and_later_changes_wait_behind()
    {
        using var other = StoreEnv.OpenRaw(env.UserFile("guest"), Password);
        other.ExecuteNonQuery("BEGIN EXCLUSIVE", null);
        UD.Save("A", "{\"n\":1}");
        UD.Save("B", "{\"n\":2}");
        // Gives the writer time to run into the exclusive lock before checking that nothing got
        // through.
        Thread.Sleep(100);
        Assert.Equal(0L, other.ExecuteScalar("SELECT count(*) FROM UserData", null));
        other.ExecuteNonQuery("COMMIT", null);
        WaitForWriter();
        Assert.Equal(new[] { "A", "B" }, Rows().Select(r => r.path));
        // Waiting for a busy database is normal operation and must not be logged as an error.
        Assert.DoesNotContain(env.LogCap.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_failing_batch_is_put_back_logged_and_written_once_the_database_recovers()
    {
        UD.Save("Before", "{}");
        UD.WriteAllChangedToDisk();
        // Renaming the table through a second connection makes the store's writes fail while its
        // own connection stays open.
        using (var other = StoreEnv.OpenRaw(env.UserFile("guest"), Password))
            other.ExecuteNonQuery("ALTER TABLE UserData RENAME TO UserDataAway", null);
        UD.Save("Level", new LevelDM { level = 7 });
        UD.Save("Gun", "{\"gun\":2}");
        Assert.False(UD.WriteAllChangedToDisk());
        Assert.Equal(2, UD.PendingChanges);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text.StartsWith("UserData: writing 2 change(s)") && e.Text.Contains("retried"));
        // Leaves time for the writer thread to retry as well; its failed attempts must neither
        // lose nor duplicate the two changes.
        Thread.Sleep(100);
        lock (Db) Assert.Equal(2, UD.PendingChanges);
        using (var other = StoreEnv.OpenRaw(env.UserFile("guest"), Password))
            other.ExecuteNonQuery("ALTER TABLE UserDataAway RENAME TO UserData", null);
        WaitForWriter();
        // Level before Gun shows that the batch was put back in its original order.
        Assert.Equal(new[] { "Before", "Level", "Gun" }, Rows().Select(r => r.path));
        Assert.True(env.LogCap.ContainsPart("UserData: changes written to disk again after"));
    }

    [Fact]
    public void Logout_with_changes_queued_writes_them_all_before_it_returns()
    {
        lock (Db)
        {
            // Fifty saves over seven documents; Doc0 gets i = 0, 7, … 49, so its final text has
            // n=49.
            for (int i = 0; i < 50; i++) UD.Save("Doc" + (i % 7), "{\"n\":" + i + "}");
            Assert.True(UD.PendingChanges > 0);
            // Kept because the connection has to be checked after the logout, when
            // SaveUltra.CurrentDatabase no longer gives it.
            var db = Db;
            SaveUltra.Logout();
            using var raw = StoreEnv.OpenRaw(env.UserFile("guest"), Password);
            Assert.Equal(7L, raw.ExecuteScalar("SELECT count(*) FROM UserData", null));
            Assert.Equal("{\"n\":49}", raw.ExecuteScalar("SELECT data_json FROM UserData WHERE relative_path = 'Doc0'", null));
            Assert.False(db.IsConnected);
        }
    }

    [Fact]
    public void A_delete_all_and_a_save_in_one_batch_leave_only_the_saved_document()
    {
        UD.Save("Gun", "{}");
        UD.Save("Ads", "{}");
        UD.WriteAllChangedToDisk();
        lock (Db)
        {
            // The delete is queued as one change, whatever the number of rows, and the save as a
            // second. Written the other way round, they would delete Level too.
            UD.DeleteAllToVitrualDisk();
            UD.Save("Level", new LevelDM());
            Assert.Equal(2, UD.PendingChanges);
        }
        UD.WriteAllChangedToDisk();
        Assert.Equal(new[] { "Level" }, Rows().Select(r => r.path));
        Assert.Equal(1, UD.Count);
    }

    [Fact]
    public void Documents_and_their_sync_status_survive_a_new_login()
    {
        UD.Save("Level", new LevelDM { level = 12, done = { 1, 2 } });
        // Given in lower case, yet it must reach the row stored as "Level".
        UD.SaveSyncStatusToVitrualDisk("level", SyncStatus.Synced);
        SaveUltra.Logout();
        Assert.True(SaveUltra.Login("guest", Password, false));
        var level = UD.Load<LevelDM>("Level", null)!;
        Assert.Equal(12, level.level);
        Assert.Equal(new[] { 1, 2 }, level.done);
        Assert.Equal(1L, Rows().Single().status);
        // Save counts belong to one login and are not loaded from the file.
        Assert.Equal(0, UD.m_saveCount.GetCount("level"));
    }

    [Fact]
    public void Main_thread_flushes_and_the_writer_interleave_without_reordering()
    {
        var last = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            string path = "Doc" + (i % 13);
            UD.Save(path, "{\"n\":" + i + "}");
            last[path] = i;
            // Flushes from this thread while the writer is at work, and the short sleeps let the
            // writer in at shifting points. If an older batch landed after a newer one, a row
            // would hold a smaller n than last; Doc9, for example, must end with 2999.
            if (i % 97 == 0) env.Host.Runtime.NotifyPause(true);
            if (i % 31 == 0) Thread.Sleep(1);
        }
        WaitForWriter();
        var rows = Rows().ToDictionary(r => r.path, r => r.json);
        Assert.Equal(13, rows.Count);
        foreach (var (path, n) in last) Assert.Equal("{\"n\":" + n + "}", rows[path]);
        Assert.DoesNotContain(env.LogCap.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_logout_while_the_writer_is_busy_loses_nothing()
    {
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 400; i++) UD.Save("Doc" + (i % 11), "{\"round\":" + round + ",\"n\":" + i + "}");
            // Waits 0, 3 and 6 ms, so that each logout meets the writer at a different stage.
            Thread.Sleep(round * 3);
            SaveUltra.Logout();
            Assert.True(SaveUltra.Login("guest", Password, false));
            for (int k = 0; k < 11; k++)
            {
                // The largest i up to 399 with i % 11 == k. For k = 5: (399 - 5) % 11 = 9, and 399
                // - 9 = 390, which is 35 × 11 + 5. The round in the text keeps a row left from an
                // earlier round from passing.
                int lastI = 399 - ((399 - k) % 11);
                Assert.Equal("{\"round\":" + round + ",\"n\":" + lastI + "}", Rows().Single(r => r.path == "Doc" + k).json);
            }
        }
    }
}
