/*
 * Plays the server in syncs of UserResource rows. The constructor logs in and gives the store five
 * delegates of a SyncHostFunctions, which records each call with a token that the test completes
 * later. The order is fixed: start the sync, answer the recorded token, then pass the task to
 * env.Finish for its result. Uploads are answered with a bare result, downloads with a result and
 * rows. DiskRows then shows what reached the database.
 */
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using Xunit;

namespace Framework.Tests.Store;

public sealed class UserResourceSyncTests : IDisposable
{
    private const string Password = "ur-sync-pw";
    private readonly StoreEnv env = new(label: "store-ur-sync");
    private readonly SyncHostFunctions<long, SyncObjectUR> host = new();

    public UserResourceSyncTests()
    {
        // Login has to come first, since the lines below reach the store through SaveUltra.UR.
        Assert.True(SaveUltra.Login("guest", Password, false));
        UR.SetFuncSyncOneToServer(host.SyncOneToServer);
        UR.SetFuncSyncListToServer(host.SyncListToServer);
        UR.SetFuncSyncOneFromServer(host.SyncOneFromServer);
        UR.SetFuncSyncListFromServer(host.SyncListFromServer);
        UR.SetFuncSyncAllFromServer(host.SyncAllFromServer);
    }

    public void Dispose() => env.Dispose();

    private static UserResource UR => SaveUltra.UR!;
    private static DBManager Db => SaveUltra.CurrentDatabase!;

    private static long Insert(string package, string resource, float amount)
    {
        Assert.True(UR.Insert(new RowUR(package, resource, amount, "{\"k\":1}", SyncStatus.NotSync)));
        // The inserted object does not receive its id, so the id is read back as MaxID, which
        // holds because a new row takes the highest id.
        return UR.MaxID;
    }

    private static List<(long id, string flags, long status)> DiskRows()
    {
        // Without this flush the SELECT would miss changes that are still pending in memory.
        UR.WriteAllChangedToDisk();
        lock (Db)
            return Db.GetData("SELECT * FROM UserResource ORDER BY id").Rows
                .Select(r => ((long)r["id"]!, (string)r["flags"]!, (long)r["sync_status"]!)).ToList();
    }

    private SyncResult Confirm(Task<SyncResult> upload)
    {
        // The upload argument is evaluated before this body runs, so its call is already recorded
        // and is the last entry, even in a test that uploads more than once.
        host.ListUp[^1].token.SetResult(SyncResult.Success);
        return env.Finish(upload);
    }

    [Fact]
    public void A_soft_delete_of_a_synced_row_is_uploaded_and_then_removed_for_good()
    {
        long gold = Insert("Money", "gold", 10);
        long gems = Insert("Money", "gems", 3);
        Assert.Equal(SyncResult.Success, Confirm(UR.SyncAllNotSyncToServer()));
        Assert.False(UR.HasDataNotSynced);

        Assert.True(UR.Delete(gold));
        Assert.True(UR.HasDataNotSynced);
        var upload = UR.SyncAllNotSyncToServer();
        // Only the deleted row goes up, because gems was confirmed by the first upload. The
        // deletion travels as an ordinary row with the flag "deleted", and the local row is
        // dropped only after the server confirms.
        var sent = Assert.Single(host.ListUp[^1].objs);
        Assert.Equal((gold, "deleted"), (sent.Id, sent.Flags));
        Assert.Equal(SyncResult.Success, Confirm(upload));
        Assert.Equal(new[] { (gems, "", 1L) }, DiskRows());
        Assert.False(UR.HasDataNotSynced);
    }

    [Fact]
    public void Rows_from_the_server_keep_their_ids_and_later_inserts_take_higher_ones()
    {
        long local = Insert("Money", "gold", 1);
        var down = UR.SyncAllFromServer();
        // The higher id is listed first, so MaxID must be a true maximum and not the last row
        // read. With local = 1 the server sends 41 and 3, row 1 disappears because the server
        // lacks it, and the next insert gets 42.
        SyncHostFunctions<long, SyncObjectUR>.Answer(host.AllDown[0].token, SyncResult.Success, new List<SyncObjectUR>
        {
            new(local + 40, "Money", "gold", 250.5f, "{\"k\":2}", ""),
            new(local + 2, "Gun", "bazooka", 1, "", "owned"),
        });
        Assert.Equal(SyncResult.Success, env.Finish(down));
        Assert.Equal(local + 40, UR.MaxID);
        Assert.Equal(250.5f, UR.Get(local + 40)!.amount);
        Assert.Null(UR.Get(local));

        long next = Insert("Money", "gems", 7);
        Assert.Equal(local + 41, next);
        // Status 1 marks the rows that came from the server, 0 the local insert that still has to
        // be uploaded.
        Assert.Equal(new[] { (local + 2, "owned", 1L), (local + 40, "", 1L), (local + 41, "", 0L) }, DiskRows());
    }

    [Fact]
    public void A_row_the_server_does_not_hold_is_deleted_and_one_it_holds_is_committed()
    {
        long a = Insert("Money", "gold", 1);
        long b = Insert("Money", "gems", 2);
        Assert.Equal(SyncResult.Success, Confirm(UR.SyncAllNotSyncToServer()));

        var one = UR.SyncOneFromServer(a);
        // Success with a null object means the server has no such row, so the local one is
        // deleted. A failed result would be a different answer.
        SyncHostFunctions<long, SyncObjectUR>.Answer(host.OneDown[0].token, SyncResult.Success, null);
        Assert.Equal(SyncResult.Success, env.Finish(one));
        Assert.Null(UR.Get(a));

        // An id unknown locally is still requested. The answer leaves it out, so only b is on disk
        // afterwards.
        var list = UR.SyncListFromServer(new[] { b, b + 100 });
        Assert.Equal(new[] { b, b + 100 }, host.ListDown[0].keys);
        SyncHostFunctions<long, SyncObjectUR>.Answer(host.ListDown[0].token, SyncResult.Success, new List<SyncObjectUR> { new(b, "Money", "gems", 99, "", "") });
        Assert.Equal(SyncResult.Success, env.Finish(list));
        Assert.Equal(99f, UR.Get(b)!.amount);
        Assert.Equal(new[] { (b, "", 1L) }, DiskRows());
    }

    [Fact]
    public void The_amount_travels_as_its_four_stored_bytes()
    {
        // The value is about 1.0000001, which a detour through shortened decimal text could turn
        // into 1. Comparing the bytes catches that loss.
        float odd = BitConverter.Int32BitsToSingle(0x3F800001); // 1 plus one unit in the last place
        long id = Insert("Money", "gold", odd);
        var upload = UR.SyncOneToServer(id);
        var sent = host.OneUp[0].obj;
        Assert.Equal(BitConverter.GetBytes(odd), sent.amountBytes);
        Assert.Equal(("Money", "gold", "{\"k\":1}"), (sent.FolderPath, sent.ResourceId, sent.DataJson));
        host.OneUp[0].token.SetResult(SyncResult.Success);
        Assert.Equal(SyncResult.Success, env.Finish(upload));
        Assert.Equal(1L, DiskRows()[0].status);
    }

    [Fact]
    public void Lines_carry_the_prefix_except_the_list_download_refusal_during_a_full_download()
    {
        Assert.Equal(SyncResult.NoDataToSync, env.Finish(UR.SyncOneToServer(77)));
        Assert.True(env.LogCap.Contains("UR - No has data to sync to server at: 77"));
        UR.SetSyncToServerTimeout(0);
        Assert.True(env.LogCap.Contains("UR - Timeout phải lớn hơn 0"));

        // Left unanswered until the end of the test, so the store counts as being in a full
        // download while the calls in between are refused.
        var all = UR.SyncAllFromServer();
        Assert.Equal(SyncResult.SyncingAllFromServer, env.Finish(UR.SyncOneFromServer(1)));
        Assert.Equal(SyncResult.SyncingAllFromServer, env.Finish(UR.SyncListFromServer(new long[] { 1 })));
        var errors = env.LogCap.At(LogLevel.Error).Select(e => e.Text).ToList();
        // Contains on a list compares whole strings, so the prefixed line from the single download
        // cannot satisfy the next assert, which needs the bare line from the list download.
        Assert.Contains("UR - Sync to server: đang đồng bộ tất cả dữ liệu từ server về!", errors);
        Assert.Contains("Sync to server: đang đồng bộ tất cả dữ liệu từ server về!", errors);
        Assert.Equal(SyncResult.AnotherTaskSyncing, env.Finish(UR.SyncAllFromServer()));
        Assert.Contains("UR - Không thể thực hiện đồng bộ tất cả từ server khi quá trình đồng bộ khác đang diễn ra",
            env.LogCap.At(LogLevel.Error).Select(e => e.Text));
        // The pending download is finally answered, and its result code comes back to the caller
        // unchanged.
        SyncHostFunctions<long, SyncObjectUR>.Answer(host.AllDown[0].token, SyncResult.NoDataToSync, null);
        Assert.Equal(SyncResult.NoDataToSync, env.Finish(all));
    }
}
