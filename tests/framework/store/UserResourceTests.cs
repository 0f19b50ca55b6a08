/*
 * Exercises the UserResource store of a logged-in guest: ids, queries, flags, typed payloads,
 * deletes and what lasts across logins. Deleting has two phases: Delete marks a row and hides it
 * from queries, and committing the status Synced on it then removes it. Tests work on the store in
 * memory, and Table flushes pending changes before it reads the database. Relogin reopens the same
 * account, so whatever is found after it came from disk. Two tests log out and edit the database
 * through a raw connection before they log in again.
 */
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using Xunit;

namespace Framework.Tests.Store;

public sealed class UserResourceTests : IDisposable
{
    private const string Password = "ur-test-pw";
    private readonly StoreEnv env = new(label: "store-ur");

    public UserResourceTests() => Assert.True(SaveUltra.Login("guest", Password, false));
    public void Dispose() => env.Dispose();

    public sealed class Payload { public int level = 1; }
    public sealed class Other { public string name = ""; }

    /// <summary>
    /// Read anew on each use, so code that runs after Relogin gets the store of the new login and
    /// not the one before it.
    /// </summary>
    private static UserResource UR => SaveUltra.UR!;
    private static DBManager Db => SaveUltra.CurrentDatabase!;

    private static DBTable Table()
    {
        UR.WriteAllChangedToDisk();
        lock (Db) return Db.GetData("SELECT * FROM UserResource ORDER BY id");
    }

    private static long Insert(string package, string resource, float amount, string flags = "")
    {
        Assert.True(UR.Insert(new RowUR(package, resource, amount, "", flags, SyncStatus.NotSync)));
        return UR.MaxID;
    }

    private void Relogin()
    {
        // No flush is requested here, so tests that read rows back after Relogin also prove that
        // pending changes are on disk by the end of Logout.
        SaveUltra.Logout();
        Assert.True(SaveUltra.Login("guest", Password, false));
    }

    [Fact]
    public void Ids_start_after_the_template_sequence_and_are_never_reused()
    {
        Assert.Equal(1, Insert("Money", "coin", 10));
        Assert.Equal(2, Insert("Money", "gem", 3));
        Assert.True(UR.Delete(2));
        // Confirming the marked row removes it, which leaves row 1 as the highest. The next id is
        // still 3, so it comes from the saved sequence and not from the rows present.
        Assert.True(UR.CommitSyncStatusToVitrualDisk(2, SyncStatus.Synced));
        Relogin();
        Assert.Equal(1, UR.Count);
        Assert.Equal(3, Insert("Money", "gem", 4));
    }

    [Fact]
    public void Queries_ignore_case_and_match_packages_by_prefix()
    {
        long coin = Insert("money", "COIN", 5);
        long bag = Insert("MoneyBag", "coin", 7);
        Insert("Items", "coin", 1);
        // Both "money" and "MoneyBag" match the prefix "Money"; Get returns the first match, here
        // the row with the lower id.
        Assert.Equal(coin, UR.Get("Money", "coin")!.ID);
        Assert.Equal(new[] { coin, bag }, UR.Gets("Money", "Coin").Select(r => r.ID));
        Assert.Equal(new[] { coin, bag }, UR.GetsWithPackage("MONEY").Select(r => r.ID));
        Assert.Equal(3, UR.GetsWithResourceID("coin").Count());
        // The longer prefix no longer matches "money", so only the bag row is left.
        Assert.Equal(bag, UR.GetWithPackage("moneybag")!.ID);
        Assert.Null(UR.Get("Gems", "coin"));
    }

    [Fact]
    public void A_soft_deleted_row_is_absent_to_every_query_and_marked_in_the_table()
    {
        long a = Insert("Money", "coin", 5);
        long b = Insert("Money", "coin", 6);
        // This copy is taken while the row is live. Committing it after the delete must fail, or a
        // stale copy would bring the row back.
        var copy = UR.Get(a)!;
        Assert.True(UR.Delete(a));
        Assert.False(UR.Delete(a));
        Assert.Null(UR.Get(a));
        Assert.False(UR.Commit(copy));
        Assert.Equal(new[] { b }, UR.Gets("Money", "coin").Select(r => r.ID));
        // The marked row comes first in map order; it must not hide the live one.
        Assert.Equal(b, UR.Get("Money", "coin")!.ID);
        var t = Table();
        Assert.Equal("deleted", t.Rows[0]["flags"]);
        // Both rows are still stored, since the marked one stays until its deletion is confirmed.
        Assert.Equal(2, t.Rows.Count);
    }

    /// <summary>
    /// With reverse false a row must carry the flag, with reverse true it must lack it, and case is
    /// ignored. A "vip" row asked for "VIP" is therefore found without reverse and hidden with it.
    /// A null flag switches the filter off, so the last case finds the row despite reverse.
    /// </summary>
    [Theory]
    [InlineData("vip", "VIP", false, true)]
    [InlineData("vip", "VIP", true, false)]
    [InlineData("free", "vip", true, true)]
    [InlineData("free", "vip", false, false)]
    [InlineData("free", null, true, true)]
    public void The_flag_condition_filters_rows(string flags, string? flag, bool reverse, bool found)
    {
        long id = Insert("Money", "coin", 1, flags);
        Assert.Equal(found, UR.Get(id, flag, reverse) != null);
        Assert.Equal(found, UR.Get("money", "coin", flag, reverse) != null);
    }

    [Fact]
    public void Committing_the_inserted_copy_fails_because_it_has_no_id()
    {
        var row = new RowUR("Money", "coin", 1, "", SyncStatus.NotSync);
        Assert.True(UR.Insert(row));
        // Insert stores a copy and leaves the passed object at -1. To change a stored row, fetch
        // it with Get, which fills in the id, and commit that object.
        Assert.Equal(-1, row.ID);
        Assert.False(row.Commit());
        Assert.True(env.LogCap.Contains("<color=red>ItemUR không có id để Commit</color>"));
        var stored = UR.Get("Money", "coin")!;
        stored.amount = 25;
        Assert.True(stored.Commit());
        Assert.Equal(25f, UR.Get(stored.ID)!.amount);
    }

    [Fact]
    public void A_locked_payload_type_refuses_other_types()
    {
        var row = new RowUR("Money", "coin", 1, new Payload { level = 3 }, SyncStatus.NotSync);
        // While the lock is on, reading or writing another type throws, and the refused write
        // leaves DataJson as it was.
        row.LockDataType<Payload>();
        Assert.Equal(3, row.GetData<Payload>()!.level);
        string before = row.DataJson;
        Assert.Throws<InvalidCastException>(() => row.SetData(new Other()));
        Assert.Equal(before, row.DataJson);
        Assert.Throws<InvalidCastException>(() => row.GetData<Other>());
        // Null belongs to no type, so it is accepted under the lock and clears the payload.
        row.SetData((object?)null);
        Assert.Equal("", row.DataJson);
        row.UnlockDataType();
        row.SetData(new Other { name = "x" });
        Assert.Equal("x", row.GetData<Other>()!.name);
    }

    [Fact]
    public void Rows_survive_a_new_login_with_amounts_payloads_and_status()
    {
        long id = Insert("Money", "coin", 0.1f);
        var row = UR.Get(id)!;
        row.SetData(new Payload { level = 8 });
        row.flags = "vip";
        Assert.True(UR.Commit(row));
        Assert.True(UR.CommitSyncStatusToVitrualDisk(id, SyncStatus.Synced));
        Relogin();
        var back = UR.Get(id)!;
        // 0.1 has no exact binary form, so exact equality holds only if the stored value keeps the
        // same bits.
        Assert.Equal(0.1f, back.amount);
        Assert.Equal(8, back.GetData<Payload>()!.level);
        Assert.Equal("vip", back.flags);
        Assert.Equal(SyncStatus.Synced, back.syncStatus);
        Assert.Equal(id, UR.MaxID);
    }

    [Fact]
    public void The_amount_is_kept_as_little_endian_float_bytes()
    {
        var v = new VitrualRowUR(1, "Money", "coin", 1.5f, null, "", SyncStatus.NotSync);
        // 1.5f has the bit pattern 0x3FC00000, and its lowest byte comes first: 00 00 C0 3F.
        Assert.Equal(new byte[] { 0, 0, 0xC0, 0x3F }, v.amountBytes);
        var bytes = v.amountBytes;
        v.amount = 2f;
        // Setting the amount makes a new array instead of writing into the old one, so a holder of
        // the earlier bytes still sees 1.5.
        Assert.NotSame(bytes, v.amountBytes);
        Assert.Equal(2f, v.Clone().amount);
    }

    [Fact]
    public void A_confirmed_soft_delete_removes_the_row_for_good()
    {
        long id = Insert("Money", "coin", 1);
        Assert.True(UR.Delete(id));
        Assert.True(UR.CommitSyncStatusToVitrualDisk(id, SyncStatus.Synced));
        // The first confirmation already removed the row, so a repeat finds nothing and reports
        // false.
        Assert.False(UR.CommitSyncStatusToVitrualDisk(id, SyncStatus.Synced));
        Assert.Empty(Table().Rows);
        Assert.Equal(0, UR.Count);
    }

    [Fact]
    public void A_delete_all_and_an_insert_in_one_batch_leave_only_the_new_row()
    {
        Insert("Money", "coin", 1);
        Insert("Money", "gem", 1);
        // Puts both old rows on disk first, so that the coming batch has real rows to delete.
        UR.WriteAllChangedToDisk();
        long id;
        // Both changes are made under the database lock so that they are still pending together
        // when Table flushes. Were the insert written before the delete-all, the new row would be
        // lost too.
        lock (Db)
        {
            UR.DeleteAllToVitrualDisk();
            id = Insert("Money", "coin", 9);
        }
        var t = Table();
        Assert.Equal(id, (long)Assert.Single(t.Rows)["id"]!);
        // Ids 1 and 2 stay spent although their rows are gone.
        Assert.Equal(3, id);
    }

    [Fact]
    public void A_sequence_row_behind_the_rows_does_not_block_inserts()
    {
        Insert("Money", "coin", 1);
        Insert("Money", "gem", 1);
        // Logging out releases the account before the raw connection edits its file, and that
        // connection is closed again before the login.
        SaveUltra.Logout();
        using (var raw = StoreEnv.OpenRaw(env.UserFile("guest"), Password))
            raw.ExecuteNonQuery("UPDATE sqlite_sequence SET seq = 0 WHERE name = 'UserResource'", null);
        Assert.True(SaveUltra.Login("guest", Password, false));
        // The sequence says 0 while rows 1 and 2 exist. Counting from the sequence alone would
        // give 1, which is taken, so the highest existing id has to count as well.
        Assert.Equal(3, Insert("Money", "ruby", 1));
    }

    [Fact]
    public void A_database_without_the_sequence_row_fails_the_login()
    {
        SaveUltra.Logout();
        using (var raw = StoreEnv.OpenRaw(env.UserFile("guest"), Password))
            raw.ExecuteNonQuery("DELETE FROM sqlite_sequence", null);
        // The failure is logged and returned as false rather than thrown, and the account must not
        // be left half logged in.
        Assert.False(SaveUltra.Login("guest", Password, false));
        Assert.Contains(env.LogCap.At(LogLevel.Exception), e => e.Text.Contains("no sqlite_sequence row for UserResource"));
        Assert.False(SaveUltra.IsLoggedIn());
    }

    [Fact]
    public void Insert_refuses_an_id_already_taken_by_a_row_from_elsewhere()
    {
        UR.InsertToVitrualDisk(1, "Money", "coin", 5, null, "", SyncStatus.Synced);
        // Row 1 was placed with an explicit id, which did not move the counter. The next generated
        // id is therefore 1 again, and Insert refuses instead of overwriting. The explicit insert
        // below throws for the same clash.
        Assert.False(UR.Insert(new RowUR("Money", "gem", 1, "", SyncStatus.NotSync)));
        Assert.Throws<ArgumentException>(() => UR.InsertToVitrualDisk(1, "Money", "x", 1, null, "", SyncStatus.Synced));
    }
}
