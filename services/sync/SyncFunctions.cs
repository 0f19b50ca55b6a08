using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UD;
using Korvo.SaveUltraSystem.UR;
using Korvo.TokenWaitSystem;
using Studio.Wire;

namespace Korvo.Sync;

/// <summary>
/// The five server functions of each store, over <see cref="SyncServer"/>. Each is called by the store on
/// the main thread, takes its revisions there (<see cref="SyncAccount.NextRev"/>, saved before the
/// request), and then does everything else on the worker pool: registration if needed, the request, the
/// parsing. It finishes the store's token from the pool; the store goes on on the main thread. A failed
/// request finishes the token with an error whose message names the route and the reason (the store logs
/// it), except 401 (logged once by the client) and the answers that are results of their own (Timeout,
/// NoDataToSync).
/// </summary>
public sealed class SyncFunctions
{
    private readonly SyncServer server;
    private readonly SyncAccount account;

    public SyncFunctions(SyncServer server, SyncAccount account)
    {
        this.server = server;
        this.account = account;
    }

    public void Install(UserData ud)
    {
        ud.SetFuncSyncOneToServer((user, obj) => UploadUd(user, new List<SyncObjectUD> { obj }));
        ud.SetFuncSyncListToServer(UploadUd);
        ud.SetFuncSyncOneFromServer((user, path) => Download(
            c => server.FetchUd(c.token, user, new List<string> { path }),
            items => items.Items.Where(i => string.Equals(i.Path, path, StringComparison.OrdinalIgnoreCase)).Select(WireConvert.ToSync).FirstOrDefault()));
        ud.SetFuncSyncListFromServer((user, paths) => Download(
            c => server.FetchUd(c.token, user, paths), items => items.Items.Select(WireConvert.ToSync).ToList()));
        ud.SetFuncSyncAllFromServer(user => Download(
            c => server.AllUd(c.token, user), items => items.Items.Select(WireConvert.ToSync).ToList()));
    }

    public void Install(UserResource ur)
    {
        ur.SetFuncSyncOneToServer((user, obj) => UploadUr(user, new List<SyncObjectUR> { obj }));
        ur.SetFuncSyncListToServer(UploadUr);
        ur.SetFuncSyncOneFromServer((user, id) => Download(
            c => server.FetchUr(c.token, user, new List<long> { id }),
            items => items.Items.Where(i => i.Id == id).Select(WireConvert.ToSync).FirstOrDefault()));
        ur.SetFuncSyncListFromServer((user, ids) => Download(
            c => server.FetchUr(c.token, user, ids), items => items.Items.Select(WireConvert.ToSync).ToList()));
        ur.SetFuncSyncAllFromServer(user => Download(
            c => server.AllUr(c.token, user), items => items.Items.Select(WireConvert.ToSync).ToList()));
    }

    /// <summary>Removes the functions again (the stores then answer FuncSyncError).</summary>
    public static void Uninstall(UserData ud, UserResource ur)
    {
        ud.SetFuncSyncOneToServer(null); ud.SetFuncSyncListToServer(null); ud.SetFuncSyncOneFromServer(null);
        ud.SetFuncSyncListFromServer(null); ud.SetFuncSyncAllFromServer(null);
        ur.SetFuncSyncOneToServer(null); ur.SetFuncSyncListToServer(null); ur.SetFuncSyncOneFromServer(null);
        ur.SetFuncSyncListFromServer(null); ur.SetFuncSyncAllFromServer(null);
    }

    private TokenWait<SyncResult> UploadUd(string user, List<SyncObjectUD> objs)
    {
        var items = objs.Select(o => WireConvert.ToWire(o, account.NextRev())).ToList();
        return Upload(c => server.PutUd(c.token, user, items));
    }

    private TokenWait<SyncResult> UploadUr(string user, List<SyncObjectUR> objs)
    {
        var items = objs.Select(o => WireConvert.ToWire(o, account.NextRev())).ToList();
        return Upload(c => server.PutUr(c.token, user, items));
    }

    private TokenWait<SyncResult> Upload(Func<SyncAccount.AccountDM, Task<SyncAnswer<UploadAnswer>>> send)
    {
        var token = new TokenWait<SyncResult>();
        var credentials = account.Credentials();
        _ = Task.Run(async () =>
        {
            try
            {
                var c = await credentials.ConfigureAwait(false);
                if (c == null) { token.SetException(new SyncFailure("not registered with the sync server")); return; }
                var answer = await send(c).ConfigureAwait(false);
                Heard(c, answer.Unauthorized, answer.Result);
                if (answer.IsError) token.SetException(new SyncFailure(answer.Problem!));
                else token.SetResult(answer.Result);
            }
            catch (Exception e) { token.SetException(e); }
        });
        return token;
    }

    /// <summary>Tells the account whether the server still knows its token.</summary>
    private void Heard(SyncAccount.AccountDM used, bool unauthorized, SyncResult result)
    {
        if (unauthorized) account.Refused(used.token);
        else if (result is SyncResult.Success or SyncResult.NoDataToSync) account.Accepted();
    }

    private TokenWait<SyncResult, TOut?> Download<TWire, TOut>(Func<SyncAccount.AccountDM, Task<SyncAnswer<TWire>>> fetch, Func<TWire, TOut?> convert)
        where TOut : class
    {
        var token = new TokenWait<SyncResult, TOut?>();
        var credentials = account.Credentials();
        _ = Task.Run(async () =>
        {
            try
            {
                var c = await credentials.ConfigureAwait(false);
                if (c == null) { token.SetException(new SyncFailure("not registered with the sync server")); return; }
                var answer = await fetch(c).ConfigureAwait(false);
                Heard(c, answer.Unauthorized, answer.Result);
                if (answer.Result == SyncResult.Success)
                {
                    var value = convert(answer.Value!);
                    token.SetResult1(SyncResult.Success);
                    token.SetResult2(value);
                }
                else if (answer.IsError) token.SetException(new SyncFailure(answer.Problem!));
                else
                {
                    token.SetResult1(answer.Result);
                    token.SetResult2(null);
                }
            }
            catch (Exception e) { token.SetException(e); }
        });
        return token;
    }
}

/// <summary>A request to the sync server failed; the message says which and why (never a token or a body).</summary>
public sealed class SyncFailure(string message) : Exception(message);
