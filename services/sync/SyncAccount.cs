using Engine;
using Korvo.SaveUltraSystem;
using Studio.Wire;

namespace Korvo.Sync;

/// <summary>
/// The install's identity on the backend and its revision counter, kept encrypted in
/// <see cref="SaveUltra.PlayerPrefs"/>. The install registers on first use (one registration at a time,
/// shared by whoever asks meanwhile) and keeps the token for as long as it talks to the same server.
/// <para>Revisions: every uploaded item carries a number that only grows over the life of the install,
/// so the server can tell a late, older upload from a newer one. Numbers are handed out from a block
/// whose ceiling is saved before any number of the block is used: a crash loses at most the rest of a
/// block, never goes back, and a save of the preferences is needed once a block, not once an upload.</para>
/// <para>A refused token (401: the server has lost the install, say after losing its data) is replaced once:
/// <see cref="AfterRefusal"/> forgets it, so the next request registers anew, and tells the driver to mark
/// everything not synced. At most one replacement a minute; a new token refused again before any request
/// succeeded with it stops the install's sync until the next start.</para>
/// <para>Threads: <see cref="NextRev"/> and <see cref="Credentials"/> are called on the main thread (the
/// preferences are saved there); the registration's request runs on the pool and its result is stored
/// back on the main thread before anyone uses it.</para>
/// </summary>
public sealed class SyncAccount
{
    public const string PrefsKey = "korvo.sync.account";
    public const long RevBlock = 1000;

    public sealed class AccountDM
    {
        public string server = "";
        public string playerId = "";
        public string token = "";
        public long revCeiling;
        /// <summary>A store found empty at login whose restore the server has not answered yet.</summary>
        public bool restoreUd;
        public bool restoreUr;
    }

    private readonly SyncServer server;
    private readonly Runtime runtime;
    private AccountDM account;
    private long nextRev;
    private Task<AccountDM?>? registering;
    private string? refusedToken;
    /// <summary>1 from replacing a refused token until a request succeeds with the new one.</summary>
    private int replacedUnconfirmed;
    private double lastReplacedAt = double.NegativeInfinity;

    /// <summary>What a refusal of the token came to, once a round has ended.</summary>
    public enum Recovery { None, Replaced, Stopped }

    public const double ReplaceIntervalSeconds = 60;

    /// <summary>Syncing has stopped for this run: the server refused a fresh token too.</summary>
    public bool Stopped { get; private set; }

    public SyncAccount(SyncServer server)
    {
        this.server = server;
        runtime = Runtime.Current;
        var stored = SaveUltra.PlayerPrefs.LoadObject<AccountDM>(PrefsKey, null);
        // A token is only good with the server that issued it; the counter carries over either way.
        account = stored != null && stored.server == ServerName
            ? stored
            : new AccountDM { server = ServerName, revCeiling = stored?.revCeiling ?? 0 };
        nextRev = account.revCeiling + 1;
    }

    /// <summary>Whether this install holds a token for this server.</summary>
    public bool IsRegistered => account.token.Length > 0;
    public string? PlayerId => IsRegistered ? account.playerId : null;

    private string ServerName => server.BaseUrl.ToString();

    /// <summary>The next revision; saves a new ceiling first when the block is used up. Main thread.</summary>
    public long NextRev()
    {
        if (nextRev > account.revCeiling)
        {
            account.revCeiling = nextRev - 1 + RevBlock;
            Save();
        }
        return nextRev++;
    }

    /// <summary>The token, registering first when there is none; null when registering failed (the reason is logged).</summary>
    public Task<AccountDM?> Credentials()
    {
        if (IsRegistered) return Task.FromResult<AccountDM?>(account);
        return registering ??= Register();
    }

    /// <summary>A store (documents, rows) still waits for its restore from the server.</summary>
    public bool RestoringUd => account.restoreUd;
    public bool RestoringUr => account.restoreUr;

    /// <summary>Notes (saved at once) which stores were empty at login and must be restored before anything is uploaded. Main thread.</summary>
    public void NeedRestore(bool ud, bool ur)
    {
        if ((!ud || account.restoreUd) && (!ur || account.restoreUr)) return;
        account.restoreUd |= ud;
        account.restoreUr |= ur;
        Save();
    }

    /// <summary>The server answered a store's restore. Main thread.</summary>
    public void Restored(bool ud)
    {
        if (ud) account.restoreUd = false;
        else account.restoreUr = false;
        Save();
    }

    /// <summary>A request with this token was answered 401. Any thread.</summary>
    public void Refused(string token) => Interlocked.Exchange(ref refusedToken, token);

    /// <summary>A request with the token succeeded: a refusal of it later is not one in a row. Any thread.</summary>
    public void Accepted() => Volatile.Write(ref replacedUnconfirmed, 0);

    /// <summary>
    /// Called on the main thread when a round has ended: a refusal of the token in use since the last call
    /// forgets the token (the next request registers anew) and answers <see cref="Recovery.Replaced"/>, at most
    /// once a minute; a refusal of that new token before any request succeeded with it stops syncing for this run.
    /// </summary>
    public Recovery AfterRefusal()
    {
        string? refused = Interlocked.Exchange(ref refusedToken, null);
        if (Stopped) return Recovery.Stopped;
        if (refused == null || refused != account.token) return Recovery.None;
        if (Volatile.Read(ref replacedUnconfirmed) == 1)
        {
            // The token that replaced a refused one is refused in its turn: the server is not merely missing this
            // install, and registering again and again would only fill it with players.
            Stopped = true;
            Log.Error($"Sync: {ServerName} refused this install's new token too (401); syncing stops until the next start, the data stays on this device");
            return Recovery.Stopped;
        }
        double now = runtime.Clock.RealtimeSinceStartup;
        if (now - lastReplacedAt < ReplaceIntervalSeconds) return Recovery.None;
        lastReplacedAt = now;
        Volatile.Write(ref replacedUnconfirmed, 1);
        Log.Warning($"Sync: {ServerName} no longer knows this install (player {account.playerId}, 401); registering anew and uploading everything this device holds");
        account.playerId = "";
        account.token = "";
        // The server holds nothing for the new player: the device's data is the truth, nothing to restore.
        account.restoreUd = account.restoreUr = false;
        Save();
        return Recovery.Replaced;
    }

    private async Task<AccountDM?> Register()
    {
        var answer = await Task.Run(server.Register).ConfigureAwait(false);
        var stored = new TaskCompletionSource<AccountDM?>(TaskCreationOptions.RunContinuationsAsynchronously);
        runtime.Context.Post(_ =>
        {
            registering = null;
            if (answer.Result != SyncResult.Success)
            {
                Log.Error($"Sync: registering this install with {ServerName} failed: {answer.Problem}");
                stored.SetResult(null);
                return;
            }
            account.playerId = answer.Value!.PlayerId;
            account.token = answer.Value.Token;
            Save();
            Log.Info($"Sync: this install is player {account.playerId} on {ServerName}");
            stored.SetResult(account);
        }, null);
        return await stored.Task.ConfigureAwait(false);
    }

    private void Save() => SaveUltra.PlayerPrefs.SaveObject(PrefsKey, account);
}
