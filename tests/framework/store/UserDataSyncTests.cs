/*
 * Exercises the exchange of user data between the store and a server, with the server played by
 * SyncHostFunctions. The constructor logs in and hands the host's five functions to the store. A
 * test then starts an exchange, finds the call in the host's lists, answers its token by hand and
 * steps frames through Finish until the task ends. Indexes into those lists follow the order in
 * which calls reached the host, so a refused exchange adds no entry. DiskRows shows what ended up
 * in the database, where status 1 means synced and 0 not synced.
 */
using Engine;
using Korvo.DBManagerSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UD;
using Korvo.TokenWaitSystem;
using Xunit;

namespace Framework.Tests.Store;

public sealed class UserDataSyncTests : IDisposable
{
    private const string Password = "ud-sync-pw";
    private readonly StoreEnv env = new(label: "store-ud-sync");
    private readonly SyncHostFunctions<string, SyncObjectUD> host = new();

    public UserDataSyncTests()
    {
        // The login must come first: SaveUltra.UD belongs to the logged-in user, and the functions
        // are set on that object.
        Assert.True(SaveUltra.Login("guest", Password, false));
        UD.SetFuncSyncOneToServer(host.SyncOneToServer);
        UD.SetFuncSyncListToServer(host.SyncListToServer);
        UD.SetFuncSyncOneFromServer(host.SyncOneFromServer);
        UD.SetFuncSyncListFromServer(host.SyncListFromServer);
        UD.SetFuncSyncAllFromServer(host.SyncAllFromServer);
    }

    public void Dispose() => env.Dispose();

    private static UserData UD => SaveUltra.UD!;
    private static DBManager Db => SaveUltra.CurrentDatabase!;

    /// <summary>
    /// Flushes the queue first so that the rows match memory, then holds the database lock for the
    /// read because the writer thread uses the same connection. Keys are the stored paths and the
    /// dictionary respects case, so looking up "Level" also checks the stored spelling.
    /// </summary>
    private static Dictionary<string, (string? json, long status)> DiskRows()
    {
        UD.WriteAllChangedToDisk();
        lock (Db)
            return Db.GetData("SELECT * FROM UserData").Rows
                .ToDictionary(r => (string)r["relative_path"]!, r => (r["data_json"] as string, (long)r["sync_status"]!));
    }

    [Fact]
    public void Uploading_a_path_the_store_does_not_hold_sends_nothing()
    {
        Assert.Equal(SyncResult.NoDataToSync, env.Finish(UD.SyncOneToServer("Absent")));
        Assert.True(env.LogCap.Contains("No has data to sync to server at: Absent"));
        Assert.Empty(host.OneUp);
    }

    [Fact]
    public void A_second_upload_without_a_save_between_is_refused_and_one_after_a_save_goes_out()
    {
        UD.Save("Level", "{\"n\":1}");
        var first = UD.SyncOneToServer("Level");
        // Asked in another letter case while the first upload is still open, and still recognised
        // as the same path with the same data.
        Assert.Equal(SyncResult.SyncingSameData, env.Finish(UD.SyncOneToServer("level")));
        Assert.True(env.LogCap.Contains("Sync to server: Đang đồng bộ dữ liệu này rồi: level"));

        // New data lifts the refusal even though the first upload has not been answered, so two
        // uploads of one path are open together, each with the text it was started with.
        UD.Save("Level", "{\"n\":2}");
        var second = UD.SyncOneToServer("Level");
        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":2}" }, host.OneUp.Select(c => c.obj.DataJson));
        Assert.All(host.OneUp, c => Assert.Equal("guest", c.user));
        foreach (var c in host.OneUp) c.token.SetResult(SyncResult.Success);
        Assert.Equal(SyncResult.Success, env.Finish(first));
        Assert.Equal(SyncResult.Success, env.Finish(second));
        Assert.Equal(1L, DiskRows()["Level"].status);
        Assert.False(UD.HasDataNotSynced);
    }

    [Fact]
    public void An_upload_confirmed_after_a_newer_save_leaves_the_row_unsynced_and_releases_the_path()
    {
        UD.Save("Level", "{\"n\":1}");
        var upload = UD.SyncOneToServer("Level");
        UD.Save("Level", "{\"n\":2}");
        // The server confirms n=1 while the store already holds n=2. The upload itself reports
        // Success, but marking the row synced would keep n=2 from being sent.
        host.OneUp[0].token.SetResult(SyncResult.Success);
        Assert.Equal(SyncResult.Success, env.Finish(upload));

        Assert.Equal(0L, DiskRows()["Level"].status);
        Assert.True(UD.HasDataNotSynced);
        // Nothing of that upload may stay in flight: downloads of the path and full downloads go ahead.
        Assert.False(UD.CheckSyncingToServer("Level"));
        var down = UD.SyncOneFromServer("Level");
        Assert.Single(host.OneDown);
        SyncHostFunctions<string, SyncObjectUD>.Answer(host.OneDown[0].token, SyncResult.Success, new SyncObjectUD("Level", "{\"n\":3}"));
        Assert.Equal(SyncResult.Success, env.Finish(down));
        // A path still counted as uploading would turn this into AnotherTaskSyncing; getting the
        // host's own NoDataToSync back shows that the call went out.
        Assert.Equal(SyncResult.NoDataToSync, Finish(UD.SyncAllFromServer(), host.AllDown, SyncResult.NoDataToSync));
    }

    [Fact]
    public void Letter_case_of_the_caller_or_the_server_does_not_split_the_bookkeeping()
    {
        UD.Save("Level", "{\"n\":1}");
        UD.Save("Guns", "{\"g\":1}");
        UD.Save("Money", "{\"m\":1}");
        var up = UD.SyncOneToServer("LEVEL");
        host.OneUp[0].token.SetResult(SyncResult.Success);
        Assert.Equal(SyncResult.Success, env.Finish(up));
        Assert.Equal(1L, DiskRows()["Level"].status);

        // The server answers one of three paths, in its own letter case.
        var down = UD.SyncListFromServer(new[] { "Guns", "Money", "Absent" });
        // The keys go to the host as the caller spelled them, including a path the store does not
        // hold.
        Assert.Equal(new[] { "Guns", "Money", "Absent" }, host.ListDown[0].keys);
        SyncHostFunctions<string, SyncObjectUD>.Answer(host.ListDown[0].token, SyncResult.Success,
            new List<SyncObjectUD> { new("guns", "{\"g\":9}") });
        Assert.Equal(SyncResult.Success, env.Finish(down));

        var rows = DiskRows();
        Assert.Equal(("{\"g\":9}", 1L), rows["Guns"]);
        // A requested path that a successful answer leaves out is stored as empty text and marked
        // synced. This replaces Money's unsent value and creates a row for Absent.
        Assert.Equal(("", 1L), rows["Money"]);
        Assert.Equal(("", 1L), rows["Absent"]);
    }

    [Fact]
    public void A_host_that_never_answers_times_out_after_fifteen_seconds_of_real_time_and_the_path_can_go_again()
    {
        UD.Save("Level", "{\"n\":1}");
        var upload = UD.SyncOneToServer("Level");
        // 14 × 60 frames of 1/60 s make 14 s, just short of the limit. The 75 frames below add
        // 1.25 s and pass 15 s.
        env.Host.Step(14 * 60, 1f / 60f);
        Assert.False(upload.IsCompleted);
        Assert.True(UD.CheckSyncingToServer("level"));
        env.Host.Step(75, 1f / 60f);
        Assert.Equal(SyncResult.Timeout, env.Finish(upload));
        Assert.True(env.LogCap.Contains("Sync to server timeout: Level"));
        Assert.False(UD.CheckSyncingToServer());

        UD.SetSyncToServerTimeout(2);
        var again = UD.SyncOneToServer("Level");
        // The second call reaching the host proves that the time-out released the path.
        Assert.Equal(2, host.OneUp.Count);
        host.OneUp[0].token.SetResult(SyncResult.Success); // the late answer of the first is ignored
        // Three seconds pass the new limit of two. If the late answer had been taken for the
        // second upload, the result would be Success and the row's status 1.
        env.Host.Step(3 * 60, 1f / 60f);
        Assert.Equal(SyncResult.Timeout, env.Finish(again));
        Assert.Equal(0L, DiskRows()["Level"].status);
    }

    [Theory]
    [InlineData(0, "Timeout phải lớn hơn 0")]
    [InlineData(-5, "Timeout phải lớn hơn 0")]
    [InlineData(3601, "Timeout không được lớn hơn 3600 giây: 3601")]
    [InlineData(int.MaxValue, "Timeout không được lớn hơn 3600 giây: 2147483647")]
    public void A_time_out_out_of_range_is_refused_and_the_previous_one_kept(int seconds, string line)
    {
        // A value other than the default, so that the check for 3000 ms shows the refused call
        // kept the last accepted time-out and did not reset it.
        UD.SetSyncFromServerTimeout(3);
        UD.SetSyncFromServerTimeout(seconds);
        Assert.Contains(env.LogCap.At(LogLevel.Error), e => e.Text == line);
        Assert.Equal(3000, UD.m_sync.m_syncFromServerTimeout);
        // The upper limit itself is accepted: 3600 s become 3,600,000 ms. Upload and download
        // time-outs are kept apart.
        UD.SetSyncToServerTimeout(3600);
        Assert.Equal(3_600_000, UD.m_sync.m_syncToServerTimeout);
    }

    [Fact]
    public void A_full_download_excludes_every_other_exchange_and_waits_for_them()
    {
        UD.Save("Level", "{\"n\":1}");
        var upload = UD.SyncOneToServer("Level");
        // A full download does not queue behind the open upload; it ends at once with
        // AnotherTaskSyncing and has to be started again later.
        Assert.Equal(SyncResult.AnotherTaskSyncing, env.Finish(UD.SyncAllFromServer()));
        Assert.True(env.LogCap.Contains("Không thể thực hiện đồng bộ tất cả từ server khi quá trình đồng bộ khác đang diễn ra"));
        host.OneUp[0].token.SetResult(SyncResult.Success);
        env.Finish(upload);

        var all = UD.SyncAllFromServer();
        Assert.True(UD.CheckSyncingAllFromServer());
        // Saving stays possible during a full download. It also leaves an unsynced row, so the
        // upload of unsynced data below has something to send.
        UD.Save("Level", "{\"n\":2}");
        foreach (var op in new Func<Task<SyncResult>>[]
                 {
                     () => UD.SyncOneToServer("Level"), () => UD.SyncListToServer(new[] { "Level" }), () => UD.SyncAllNotSyncToServer(),
                     () => UD.SyncOneFromServer("Level"), () => UD.SyncListFromServer(new[] { "Level" }),
                 })
            Assert.Equal(SyncResult.SyncingAllFromServer, env.Finish(op()));
        // A second full download gets AnotherTaskSyncing, unlike the five partial exchanges above,
        // which get SyncingAllFromServer.
        Assert.Equal(SyncResult.AnotherTaskSyncing, env.Finish(UD.SyncAllFromServer()));
        Assert.True(env.LogCap.Contains("Sync to server: đang đồng bộ tất cả dữ liệu từ server về!"));

        SyncHostFunctions<string, SyncObjectUD>.Answer(host.AllDown[0].token, SyncResult.Success,
            new List<SyncObjectUD> { new("Gold", "{\"g\":5}"), new("Level", "{\"n\":7}") });
        Assert.Equal(SyncResult.Success, env.Finish(all));
        Assert.False(UD.HasDataNotSynced);
        // The server's n=7 replaces the local n=2 that was saved during the download. Comparing
        // the whole dictionary also rules out extra rows.
        Assert.Equal(new Dictionary<string, (string?, long)> { ["Gold"] = ("{\"g\":5}", 1L), ["Level"] = ("{\"n\":7}", 1L) }, DiskRows());
    }

    [Fact]
    public void A_success_without_a_list_changes_nothing()
    {
        UD.Save("Level", "{\"n\":1}");
        // The Finish overloads below answer with a null list, so Success here carries no data. It
        // must become Failed, because treating null as an empty list could wipe local rows.
        Assert.Equal(SyncResult.Failed, Finish(UD.SyncAllFromServer(), host.AllDown, SyncResult.Success));
        Assert.Equal(SyncResult.Failed, Finish(UD.SyncListFromServer(new[] { "Level" }), host.ListDown, SyncResult.Success));
        Assert.Equal(("{\"n\":1}", 0L), DiskRows()["Level"]);
        Assert.True(env.LogCap.ContainsPart("answered Success without a list"));
    }

    [Fact]
    public void Failures_of_the_host_end_in_a_result_and_release_the_path()
    {
        UD.Save("Level", "{\"n\":1}");
        var failed = UD.SyncOneToServer("Level");
        host.OneUp[0].token.SetException(new IOException("no connection"));
        Assert.Equal(SyncResult.Failed, env.Finish(failed));
        Assert.True(env.LogCap.Contains("Sync to server error: Level\nno connection"));

        var refused = UD.SyncOneToServer("Level");
        // Index 1 exists only if the failure before it released the path. A result other than
        // Success is handed on to the caller as it is.
        host.OneUp[1].token.SetResult(SyncResult.Timeout);
        Assert.Equal(SyncResult.Timeout, env.Finish(refused));

        // Here the function itself throws before giving a token, which is reported as
        // FuncSyncError and not as Failed. A function set to null ends the same way.
        UD.SetFuncSyncOneToServer((_, _) => throw new InvalidOperationException("host broke"));
        Assert.Equal(SyncResult.FuncSyncError, env.Finish(UD.SyncOneToServer("Level")));
        UD.SetFuncSyncOneToServer(null);
        Assert.Equal(SyncResult.FuncSyncError, env.Finish(UD.SyncOneToServer("Level")));
        Assert.False(UD.CheckSyncingToServer());
        Assert.Equal(0L, DiskRows()["Level"].status);
    }

    [Fact]
    public void The_outbox_is_every_unsynced_row_under_its_stored_path()
    {
        UD.Save("Level", "{\"n\":1}");
        UD.Save("Guns", "{\"g\":1}");
        var first = UD.SyncAllNotSyncToServer();
        Assert.Equal(new[] { "Level", "Guns" }, host.ListUp[0].objs.Select(o => o.FilePath));
        host.ListUp[0].token.SetResult(SyncResult.Success);
        Assert.Equal(SyncResult.Success, env.Finish(first));
        Assert.False(UD.HasDataNotSynced);
        Assert.Equal(SyncResult.NoDataToSync, env.Finish(UD.SyncAllNotSyncToServer()));

        // Saving under another spelling makes only this row unsynced again, and the upload must
        // carry the stored path "Guns", not "GUNS".
        UD.Save("GUNS", "{\"g\":2}");
        var second = UD.SyncAllNotSyncToServer();
        Assert.Equal("Guns", Assert.Single(host.ListUp[1].objs).FilePath);
        host.ListUp[1].token.SetResult(SyncResult.Success);
        env.Finish(second);
        Assert.All(DiskRows().Values, r => Assert.Equal(1L, r.status));
        // Answered exchanges leave no time-out waiting behind them.
        Assert.Equal(0, RealtimeAlarms.Current.Count);
    }

    [Fact]
    public void An_answer_finished_on_another_thread_is_applied_on_the_main_thread_at_the_next_frame()
    {
        var down = UD.SyncOneFromServer("Level");
        var worker = new Thread(() => SyncHostFunctions<string, SyncObjectUD>.Answer(host.OneDown[0].token, SyncResult.Success, new SyncObjectUD("Level", "{\"n\":4}")));
        worker.Start();
        worker.Join();
        // No frame runs during this wait, so an answer applied straight from the worker thread
        // would show up in the two checks below.
        Thread.Sleep(50);
        Assert.False(UD.Contains("Level"));
        Assert.False(down.IsCompleted);
        Assert.Equal(SyncResult.Success, env.Finish(down));
        Assert.Equal(("{\"n\":4}", 1L), DiskRows()["Level"]);

        Exception? offMain = null;
        // The exception is caught inside the thread and carried out, since one left unhandled
        // there would end the test process.
        var t = new Thread(() => { try { UD.SyncOneFromServer("Level").GetAwaiter().GetResult(); } catch (Exception e) { offMain = e; } });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(offMain);
    }

    [Fact]
    public void An_exchange_that_finishes_after_logout_applies_nothing()
    {
        var down = UD.SyncOneFromServer("Level");
        // Keeps the old user's object, because SaveUltra.UD no longer leads to it after the
        // logout.
        var ud = UD;
        SaveUltra.Logout();
        SyncHostFunctions<string, SyncObjectUD>.Answer(host.OneDown[0].token, SyncResult.Success, new SyncObjectUD("Level", "{}"));
        // The host did answer Success, but the exchange reports the logout and leaves the old
        // store unchanged.
        Assert.Equal(SyncResult.LoggedOut, env.Finish(down));
        Assert.False(ud.Contains("Level"));
    }

    /// <summary>
    /// Answers the latest recorded call with a null value and steps frames until the exchange ends.
    /// The exchange argument is evaluated before this body runs, so its call is already the last in
    /// the list. It must have reached the host; if none was recorded, the index fails.
    /// </summary>
    private SyncResult Finish<T>(Task<SyncResult> exchange, List<(string user, TokenWait<SyncResult, T?> token)> calls, SyncResult answer) where T : class
    {
        SyncHostFunctions<string, SyncObjectUD>.Answer(calls[^1].token, answer, null);
        return env.Finish(exchange);
    }

    /// <summary>
    /// Same as the overload above, for calls that also record their keys; the compiler picks one by
    /// the shape of the tuple.
    /// </summary>
    private SyncResult Finish<T>(Task<SyncResult> exchange, List<(string user, List<string> keys, TokenWait<SyncResult, T?> token)> calls, SyncResult answer) where T : class
    {
        SyncHostFunctions<string, SyncObjectUD>.Answer(calls[^1].token, answer, null);
        return env.Finish(exchange);
    }
}
