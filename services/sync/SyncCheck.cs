/*
 * Runs a full round trip through the sync code and turns the outcome into an exit code. Run owns
 * the temporary folder and the headless engine, and reduces each failure, thrown or returned, to
 * 3. Check does the work in a fixed order: log in, install the server functions, save, upload,
 * delete, snapshot, wipe, log in again, restore, compare. Drive turns each asynchronous exchange
 * into a blocking step by pumping engine frames, while Documents and Rows flatten a store into
 * plain tuples that outlive it.
 */
using System.Diagnostics;
using Engine;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;

namespace Korvo.Sync;

/// <summary>
/// The --sync-check run: proves sync end to end against a live backend, in a temporary data folder so the
/// player's own data is never touched. Registers, saves three documents and two rows (one of them then
/// soft-deleted after it was synced), uploads both stores, then removes the user's database, logs in to a
/// fresh empty store on the same install, restores both stores from the server and compares. Prints one
/// line per step; 0 when everything came back identical, 3 on a mismatch or when the server fails.
/// Runs its own headless engine with real-time frames, so the store's time-outs are real seconds.
/// </summary>
public static class SyncCheck
{
    /// <summary>
    /// Both logins and the wipe between them must name the same user, or the second login would not
    /// open the emptied store.
    /// </summary>
    private const string User = "guest";

    public static int Run(string? serverUrl, Action<string>? print = null)
    {
        print ??= Console.WriteLine;
        // Checked before the folder and the engine exist, so a missing URL leaves nothing to clean
        // up.
        if (string.IsNullOrEmpty(serverUrl))
        {
            print("sync-check: --server URL is required");
            return 3;
        }
        string folder = Directory.CreateTempSubdirectory("sync-check").FullName;
        try
        {
            var host = new HeadlessHost(folder);
            host.Step();
            bool ok = Check(host, serverUrl, print);
            SaveUltra.Logout();
            host.Runtime.NotifyQuit();
            print(ok ? "sync-check: ok" : "sync-check: FAILED");
            return ok ? 0 : 3;
        }
        catch (Exception e)
        {
            print($"sync-check: error {e.GetType().Name}: {e.Message}");
            return 3;
        }
        finally
        {
            // A file still in use must not replace the exit code already decided, so these two
            // failures to delete are swallowed.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool Check(HeadlessHost host, string serverUrl, Action<string> print)
    {
        using var server = new SyncServer(serverUrl);
        var account = new SyncAccount(server);
        var functions = new SyncFunctions(server, account);
        if (!Login(print)) return false;
        functions.Install(SaveUltra.UD!);
        functions.Install(SaveUltra.UR!);

        var ud = SaveUltra.UD!;
        var ur = SaveUltra.UR!;
        ud.Save(Paths[0], "{\"level\":7,\"stars\":[3,2,3]}");
        ud.Save(Paths[1], "{\"guns\":[\"bazooka\",\"shotgun\"]}");
        ud.Save(Paths[2], "{\"vàng\":1250}");
        ur.Insert(new RowUR("Money", "gold", 1250.5f, "{\"from\":\"level 7\"}", SyncStatus.NotSync));
        long gold = ur.MaxID;
        ur.Insert(new RowUR("Gun", "bazooka", 1f, "", "owned", SyncStatus.NotSync));
        // The id is predicted before the insert: if the bazooka row got 2, gem is 3. The delete
        // further down relies on that.
        long gem = ur.MaxID + 1;
        ur.Insert(new RowUR("Money", "gem", 3f, "", SyncStatus.NotSync));
        print($"saved: {ud.Count} documents, {ur.Count} rows");

        var upUd = Drive(host, ud.SyncAllNotSyncToServer());
        var upUr = Drive(host, ur.SyncAllNotSyncToServer());
        // The player id is read after the uploads because registration happens lazily, inside the
        // first one that needs credentials.
        print($"upload: documents {upUd}, rows {upUr}{(account.PlayerId != null ? $" (player {account.PlayerId})" : "")}");
        if (upUd != SyncResult.Success || upUr != SyncResult.Success)
        {
            print($"not synced: {ud.HasDataNotSynced}/{ur.HasDataNotSynced} (documents/rows); the rows stay in the outbox");
            return false;
        }
        // The row is already on the server, so removing it takes a second upload to carry the
        // deletion. Three rows minus this one gives the expected count of 2.
        ur.Delete(gem);
        var del = Drive(host, ur.SyncAllNotSyncToServer());
        print($"delete: row {gem} {del}, {(ur.Count == 2 ? "gone for good" : "STILL HERE")}");
        if (del != SyncResult.Success || ur.Count != 2) return false;

        // Snapshots are copied out now, since the logout and wipe below end the stores they come
        // from.
        var expectedDocs = Documents(ud);
        var expectedRows = Rows(ur);
        SaveUltra.Logout();
        SaveUltra.DeleteUserData(User);
        if (!Login(print)) return false;
        ud = SaveUltra.UD!;
        ur = SaveUltra.UR!;
        print($"fresh store: {ud.Count} documents, {ur.Count} rows");
        // The new login gave new store objects, which need their own functions. Reusing the same
        // account keeps the token, so the server is asked for the same player's data.
        functions.Install(ud);
        functions.Install(ur);
        var downUd = Drive(host, ud.SyncAllFromServer());
        var downUr = Drive(host, ur.SyncAllFromServer());
        print($"restore: documents {downUd}, rows {downUr}");
        if (downUd != SyncResult.Success || downUr != SyncResult.Success) return false;

        var gotDocs = Documents(ud);
        var gotRows = Rows(ur);
        // Documents reads just the known paths, so two more tests are needed: a document missing
        // on both sides would compare equal as null, and an extra one would show up only in the
        // count.
        bool same = expectedDocs.SequenceEqual(gotDocs) && expectedRows.SequenceEqual(gotRows) && gotDocs.All(d => d.json != null) && ud.Count == Paths.Length;
        print(same
            ? $"compare: {gotDocs.Count} documents and {gotRows.Count} rows identical"
            : $"compare: MISMATCH: documents {string.Join(", ", gotDocs.Select(d => d.path))} / expected {string.Join(", ", expectedDocs.Select(d => d.path))}; rows {gotRows.Count} / expected {expectedRows.Count}");
        // A restored store must also accept new rows, with an id beyond the first row's, so
        // restored ids are not handed out again from the start.
        bool inserts = ur.Insert(new RowUR("Money", "ticket", 1f, "", SyncStatus.NotSync)) && ur.MaxID > gold;
        print($"insert after restore: {(inserts ? $"row {ur.MaxID}" : "FAILED")}");
        return same && inserts;
    }

    private static bool Login(Action<string> print)
    {
        bool ok = SaveUltra.Login(User, SaveUltra.PassHolder.GetPassword("UserData: " + User), true);
        if (!ok) print("login: FAILED (see the log)");
        return ok;
    }

    /// <summary>Steps real-time frames until the exchange is over.</summary>
    private static SyncResult Drive(HeadlessHost host, Task<SyncResult> exchange)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Blocking on the task here would hang: registration posts its result to the main thread,
        // which advances only while frames run.
        while (!exchange.IsCompleted)
        {
            Thread.Sleep(1);
            double now = clock.Elapsed.TotalSeconds;
            // Each frame gets the real time since the previous one: readings of 0.016 and then
            // 0.033 give a step of 0.017.
            host.Runtime.Frame((float)(now - last), now - last);
            last = now;
        }
        // The task is finished, so this does not block; a failed one rethrows its own exception,
        // unwrapped, for Run to report.
        return exchange.GetAwaiter().GetResult();
    }

    private static readonly string[] Paths = { "Level", "Guns/Owned", "Tiền" };

    private static List<(string path, string? json)> Documents(Korvo.SaveUltraSystem.UD.UserData ud) =>
        Paths.Select(p => (p, ud.GetJson(p))).ToList();

    /// <summary>
    /// Amounts are compared as raw bits, so 1250.5 must return exactly, without rounding. Sorting
    /// by id makes the sequence comparison independent of the order in which the store lists its
    /// rows.
    /// </summary>
    private static List<(long id, string package, string resource, int amountBits, string json, string flags)> Rows(UserResource ur) =>
        ur.GetsWithPackage("").Select(r => (r.id, r.folderPath, r.resourceID, BitConverter.SingleToInt32Bits(r.amount), r.dataJson, r.flags))
            .OrderBy(r => r.id).ToList();
}
