/*
 * Checks the stores' own sync calls, without the driver, against a real backend, a raw server that
 * misbehaves, or no server at all. Install connects the logged-in stores to a server through an
 * account, and env.Finish steps frames until the exchange a test has started returns its result.
 * The account lives in the preferences: a test writes one beforehand to skip registration, or
 * deletes it to act as another install. The revision test uses accounts alone and makes no
 * exchange.
 */
using Tests.Support;
using Backend.Tests;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using Korvo.Sync;
using Engine;
using Xunit;

namespace Services.Tests.Sync;

public sealed class SyncHostTests : IDisposable
{
    private readonly SyncEnv env = new();
    private readonly List<IDisposable> owned = new();

    /// <summary>
    /// The servers go before the environment, whose disposal logs the guest out and deletes the
    /// data folder.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in owned) d.Dispose();
        env.Dispose();
    }

    /// <summary>
    /// Connects the stores now logged in to one server through a new account. A test that needs a
    /// certain saved account puts it in place before this call. A later call takes over the same
    /// stores, which is how one test acts as two installs.
    /// </summary>
    private SyncFunctions Install(string url, TimeSpan? requestTimeout = null)
    {
        var server = new SyncServer(url, requestTimeout);
        owned.Add(server);
        var functions = new SyncFunctions(server, new SyncAccount(server));
        functions.Install(SyncEnv.UD);
        functions.Install(SyncEnv.UR);
        return functions;
    }

    /// <summary>An install that already holds a token for this server (so no registration is attempted).</summary>
    private static void PretendRegistered(string url, string token) =>
        SaveUltra.PlayerPrefs.SaveObject(SyncAccount.PrefsKey, new SyncAccount.AccountDM { server = url + "/", playerId = "p-test", token = token });

    [Fact]
    public void With_the_backend_stopped_uploads_fail_and_every_row_stays_in_the_outbox_until_it_is_back()
    {
        // Nothing listens on this port until the backend is started on it, so the first uploads
        // find no connection and the later ones succeed through the functions already installed.
        int port = SyncEnv.FreePort();
        string url = $"http://127.0.0.1:{port}";
        var temp = new TempDataFolder("sync-backend");
        string folder = temp.Path;
        Install(url);
        SyncEnv.UD.Save("Level", "{\"n\":1}");
        Assert.True(SyncEnv.UR.Insert(new RowUR("Money", "gold", 5, "", SyncStatus.NotSync)));

        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncAllNotSyncToServer()));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UR.SyncAllNotSyncToServer()));
        Assert.Equal(new[] { 0L }, SyncEnv.DiskStatuses("UserData"));
        Assert.Equal(new[] { 0L }, SyncEnv.DiskStatuses("UserResource"));
        Assert.True(SyncEnv.UD.HasDataNotSynced && SyncEnv.UR.HasDataNotSynced);
        Assert.Contains(env.LogCap.Texts, t => t.Contains("no connection to " + url));

        var backend = BackendFixture.StartNow(folder, url);
        try
        {
            Assert.Equal(SyncResult.Success, env.Finish(SyncEnv.UD.SyncAllNotSyncToServer()));
            Assert.Equal(SyncResult.Success, env.Finish(SyncEnv.UR.SyncAllNotSyncToServer()));
            Assert.Equal(new[] { 1L }, SyncEnv.DiskStatuses("UserData"));
            Assert.Equal(new[] { 1L }, SyncEnv.DiskStatuses("UserResource"));
        }
        finally
        {
            backend.Stop();
            temp.Dispose();
        }
    }

    [Fact]
    public void A_server_that_never_answers_ends_in_a_time_out_of_the_request_not_of_the_store()
    {
        using var silent = new RawHttpServer(RawHttpServer.Mode.Silent);
        PretendRegistered(silent.Url, "token");
        // 300 ms lies far below the store's own 15 s, so the request's limit is the one that ends
        // the exchange.
        Install(silent.Url, TimeSpan.FromMilliseconds(300));
        SyncEnv.UD.Save("Level", "{}");
        Assert.Equal(SyncResult.Timeout, env.Finish(SyncEnv.UD.SyncOneToServer("Level")));
        Assert.Equal(SyncResult.Timeout, env.Finish(SyncEnv.UD.SyncAllFromServer()));
        // One request for each exchange: the saved token spares the registration, and a time-out
        // is not tried again within the call.
        Assert.Equal(2, silent.Requests);
        Assert.True(SyncEnv.UD.HasDataNotSynced);
        Assert.False(env.LogCap.Texts.Any(t => t.Contains("Sync to server timeout")), "the store's own 15 s time-out must not be what ended it");
    }

    [Fact]
    public void A_success_status_with_a_malformed_body_is_a_failure_and_the_store_keeps_its_data()
    {
        using var garbage = new RawHttpServer(RawHttpServer.Mode.Garbage);
        PretendRegistered(garbage.Url, "token");
        Install(garbage.Url);
        SyncEnv.UD.Save("Level", "{\"n\":1}");
        Assert.True(SyncEnv.UR.Insert(new RowUR("Money", "gold", 5, "", SyncStatus.NotSync)));

        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncAllFromServer()));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UR.SyncAllFromServer()));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncListFromServer(new[] { "Level" })));
        // An upload needs a readable answer too: the success status alone does not make it a
        // success.
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncOneToServer("Level")));
        Assert.Equal("{\"n\":1}", SyncEnv.UD.GetJson("Level"));
        Assert.Equal(1, SyncEnv.UR.Count);
        Assert.Contains(env.LogCap.Texts, t => t.Contains("malformed"));
    }

    [Fact]
    public void A_refused_token_fails_every_exchange_and_is_logged_once_without_the_token()
    {
        var backend = BackendFixture.StartNow();
        try
        {
            // The backend did not issue this token, so the exchanges below reach it and are
            // refused with 401.
            PretendRegistered(backend.Host.Url, "stolen-or-stale-token");
            Install(backend.Host.Url);
            SyncEnv.UD.Save("Level", "{}");
            Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncOneToServer("Level")));
            Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncOneToServer("Level")));
            Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncAllFromServer()));
            // Three exchanges fail, yet the refusal may appear in the log only once.
            Assert.Single(env.LogCap.Texts, t => t.Contains("401"));
            Assert.DoesNotContain(env.LogCap.Texts, t => t.Contains("stolen-or-stale-token"));
            Assert.Equal("{}", SyncEnv.UD.GetJson("Level"));
        }
        finally { backend.Stop(); }
    }

    [Fact]
    public void Two_installs_are_two_players_even_with_the_same_store_user()
    {
        var backend = BackendFixture.StartNow();
        try
        {
            Install(backend.Host.Url);
            SyncEnv.UD.Save("Level", "{\"mine\":1}");
            Assert.Equal(SyncResult.Success, env.Finish(SyncEnv.UD.SyncAllNotSyncToServer()));

            // Another install: its own preferences, hence its own token; same user id "guest".
            SaveUltra.PlayerPrefs.Delete(SyncAccount.PrefsKey);
            Install(backend.Host.Url);
            // The backend tells players apart by token, so this install finds nothing under the
            // same user id, and the empty answer leaves the local Level alone.
            Assert.Equal(SyncResult.NoDataToSync, env.Finish(SyncEnv.UD.SyncAllFromServer()));
            Assert.Equal("{\"mine\":1}", SyncEnv.UD.GetJson("Level"));
        }
        finally { backend.Stop(); }
    }

    [Fact]
    public void Revisions_only_grow_across_restarts_and_the_ceiling_is_saved_before_use()
    {
        using var server = new SyncServer("http://127.0.0.1:1");
        var first = new SyncAccount(server);
        var revs = Enumerable.Range(0, 3).Select(_ => first.NextRev()).ToList();
        Assert.Equal(new long[] { 1, 2, 3 }, revs);
        var saved = SaveUltra.PlayerPrefs.LoadObject<SyncAccount.AccountDM>(SyncAccount.PrefsKey, null)!;
        // The saved ceiling already covers the whole first block, though only three of its numbers
        // are used.
        Assert.Equal(SyncAccount.RevBlock, saved.revCeiling);

        var afterRestart = new SyncAccount(server);
        // A new account cannot know how many numbers were used, so it starts above the saved
        // ceiling: 4 up to RevBlock are skipped, and none is given twice.
        Assert.Equal(SyncAccount.RevBlock + 1, afterRestart.NextRev());
        // RevBlock + 1 is already taken, so the loop starts at 2 and ends on 2 * RevBlock; the
        // next call passes the ceiling, which then has to stand at 3 * RevBlock.
        for (long i = 2; i <= SyncAccount.RevBlock; i++) afterRestart.NextRev();
        Assert.Equal(2 * SyncAccount.RevBlock + 1, afterRestart.NextRev());
        Assert.Equal(3 * SyncAccount.RevBlock,
            SaveUltra.PlayerPrefs.LoadObject<SyncAccount.AccountDM>(SyncAccount.PrefsKey, null)!.revCeiling);
    }

    [Fact]
    public void A_full_download_larger_than_one_answer_page_is_followed_to_its_last_page()
    {
        var backend = BackendFixture.StartNow();
        try
        {
            Install(backend.Host.Url);
            // 12 documents of about 200 KiB: several pages of the backend, more than one answer may hold.
            var docs = Enumerable.Range(0, 12).ToDictionary(i => $"Doc{i:D2}", i => "{\"i\":" + i + ",\"pad\":\"" + new string((char)('a' + i), 200_000) + "\"}");
            foreach (var (path, json) in docs) SyncEnv.UD.Save(path, json);
            // Groups of four keep each upload near 800 KB, where all twelve together would be
            // about 2.4 MB.
            foreach (var four in docs.Keys.Chunk(4)) Assert.Equal(SyncResult.Success, env.Finish(SyncEnv.UD.SyncListToServer(four.ToList())));
            // The local copies are overwritten so that the full texts found afterwards can only
            // have come from the server. They count as unsent changes, and a full download asked
            // for directly still replaces them.
            foreach (var path in docs.Keys) SyncEnv.UD.Save(path, "{}");

            Assert.Equal(SyncResult.Success, env.Finish(SyncEnv.UD.SyncAllFromServer()));
            Assert.All(docs, d => Assert.Equal(d.Value, SyncEnv.UD.GetJson(d.Key)));
            Assert.Equal(SyncResult.Success, env.Finish(SyncEnv.UD.SyncListFromServer(docs.Keys.ToList())));
            Assert.All(docs, d => Assert.Equal(d.Value, SyncEnv.UD.GetJson(d.Key)));
        }
        finally { backend.Stop(); }
    }
}
