using Engine;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UD;
using Korvo.SaveUltraSystem.UR;

namespace Korvo.Sync;

/// <summary>
/// Keeps both stores in step with the backend without the player noticing. Started once after login
/// (<see cref="StartAfterLogin"/>); kept across scene loads, one per runtime.
/// <list type="number">
/// <item>At login (and again whenever another login gives new stores): installs the server functions on
/// both stores; a store that is empty on an install already registered is restored from the server
/// (<c>SyncAllFromServer</c>); then both stores upload what they have not synced. A restore the server
/// has not answered (no connection, a refused answer) is kept with the account and tried again every round,
/// later starts included, and nothing is uploaded until it is answered: the fresh records of an empty store
/// must never overwrite the player's progress on the server.</item>
/// <item>Then, every 30 s of real time while either store has unsynced rows, and at once when the
/// application is paused: <c>SyncAllNotSyncToServer</c> on both.</item>
/// <item>A failed round (no connection, a time-out, a refusal) doubles the wait, up to 5 minutes; a good
/// one brings it back to 30 s.</item>
/// <item>Each wait after a round is drawn uniformly between 80 % and 120 % of that nominal length
/// (<see cref="JitterShare"/>): installs that lost the server together would otherwise all come back in the
/// same second after it returns, and again at every doubling.</item>
/// <item>A round in which the server refused the install's token (it has lost it): the account forgets the
/// token, every document and row is marked not synced and the next round, at once, registers anew and
/// uploads them all. A refusal of the new token too stops the driver until the next start.</item>
/// </list>
/// Offline nothing changes for the game: the rows marked not-synced in the database are the outbox, so
/// nothing waits in memory to be lost; the next round after a restart sends them. One round at a time;
/// everything runs on the main thread except the requests (see <see cref="SyncFunctions"/>).
/// </summary>
public sealed class SyncDriver : Component
{
    public const float IntervalSeconds = 30f;
    public const float MaxWaitSeconds = 300f;
    /// <summary>How far a wait may stray from its nominal length either way, as a share of it.</summary>
    public const float JitterShare = 0.2f;

    private SyncServer? server;
    private SyncAccount? account;
    private SyncFunctions? functions;
    private UserData? ud;
    private UserResource? ur;
    private bool busy;
    private double nextRoundAt;
    // Its own source, never the game's seeded one: drawing from that would change the game's random numbers.
    private Random jitter = new();

    /// <summary>The nominal wait before the next round, seconds (after a failure: the doubled wait).</summary>
    public float Wait { get; private set; } = IntervalSeconds;
    /// <summary>The wait actually set after the last round: <see cref="Wait"/> with its jitter, seconds.</summary>
    public double NextWait { get; private set; }
    /// <summary>Rounds run so far (tests and tools).</summary>
    public int Rounds { get; private set; }
    public SyncResult LastUpload { get; private set; } = SyncResult.NoDataToSync;
    public bool IsBusy => busy;
    /// <summary>The login round is restoring an empty store from the server; code that writes records may wait for it to end.</summary>
    public bool IsRestoring { get; private set; }
    public SyncAccount? Account => account;

    /// <summary>Sets the server this run talks to (the --server flag); without one <see cref="StartAfterLogin"/> does nothing.</summary>
    public static void Configure(string? serverUrl) => Runtime.Current.SetService(new SyncSettings { ServerUrl = serverUrl });

    /// <summary>The server set by <see cref="Configure"/>, or null.</summary>
    public static string? ConfiguredServer => Runtime.Current.TryGetService<SyncSettings>(out var s) ? s!.ServerUrl : null;

    /// <summary>The one call the boot makes after login: starts the driver for the configured server, or returns null when none is.</summary>
    public static SyncDriver? StartAfterLogin()
    {
        string? url = Runtime.Current.TryGetService<SyncSettings>(out var s) ? s!.ServerUrl : null;
        return string.IsNullOrEmpty(url) ? null : Start(url);
    }

    /// <summary>Starts (or returns the running) driver for this server; <paramref name="jitter"/> draws the waits' jitter (tests seed it).</summary>
    public static SyncDriver Start(string serverUrl, TimeSpan? requestTimeout = null, Random? jitter = null)
    {
        var running = Singleton<SyncDriver>.Instance;
        if (running != null) return running;
        var driver = new GameObject("Sync Driver").AddComponent<SyncDriver>();
        driver.server = new SyncServer(serverUrl, requestTimeout);
        if (jitter != null) driver.jitter = jitter;
        Singleton<SyncDriver>.Claim(driver, "A second sync driver was destroyed");
        driver.Update();
        return driver;
    }

    public static SyncDriver? Current => Singleton<SyncDriver>.Instance;

    protected override void Update()
    {
        if (server == null || busy || !SaveUltra.IsLoggedIn() || account is { Stopped: true }) return;
        var (currentUd, currentUr) = (SaveUltra.UD, SaveUltra.UR);
        if (currentUd == null || currentUr == null) return;
        if (currentUd != ud || currentUr != ur)
        {
            _ = RunRound(AfterLogin(currentUd, currentUr));
            return;
        }
        if (Time.RealtimeSinceStartupAsDouble < nextRoundAt) return;
        if (account!.RestoringUd || account.RestoringUr || ud!.HasDataNotSynced || ur!.HasDataNotSynced) _ = RunRound(Round());
        else nextRoundAt = Time.RealtimeSinceStartupAsDouble + IntervalSeconds;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !busy && account is not { Stopped: true } && ud != null && !ud.IsLoggedOut && (ud.HasDataNotSynced || ur!.HasDataNotSynced)) _ = RunRound(Round());
    }

    protected override void OnDestroy()
    {
        Singleton<SyncDriver>.Release(this);
        server?.Dispose();
    }

    private async Task<bool> AfterLogin(UserData newUd, UserResource newUr)
    {
        account ??= new SyncAccount(server!);
        functions ??= new SyncFunctions(server!, account);
        ud = newUd;
        ur = newUr;
        functions.Install(ud);
        functions.Install(ur);
        // Restore only into an empty store: a download replaces what the store holds. The need is kept with the
        // account until a restore has been answered, so a failed one is tried again, later starts included.
        if (account.IsRegistered && (ud.Count == 0 || ur.Count == 0)) account.NeedRestore(ud.Count == 0, ur.Count == 0);
        return await Round();
    }

    /// <summary>
    /// A restore still owed comes first; while it fails nothing is uploaded, since what an empty store gathers
    /// meanwhile (fresh records) would overwrite the server's copy of the player's progress.
    /// </summary>
    private async Task<bool> Round()
    {
        if (account!.RestoringUd || account.RestoringUr)
        {
            IsRestoring = true;
            try
            {
                if (account.RestoringUd && Restored(await ud!.SyncAllFromServer())) account.Restored(ud: true);
                if (account.RestoringUr && Restored(await ur!.SyncAllFromServer())) account.Restored(ud: false);
            }
            finally { IsRestoring = false; }
            if (account.RestoringUd || account.RestoringUr) return false;
        }
        return await Upload();
    }

    /// <summary>The server answered the restore: with the data, or with nothing to restore.</summary>
    private static bool Restored(SyncResult r) => r is SyncResult.Success or SyncResult.NoDataToSync;

    private async Task<bool> Upload()
    {
        var a = ud!.IsLoggedOut ? SyncResult.LoggedOut : await ud.SyncAllNotSyncToServer();
        var b = ur!.IsLoggedOut ? SyncResult.LoggedOut : await ur.SyncAllNotSyncToServer();
        LastUpload = a != SyncResult.Success && a != SyncResult.NoDataToSync ? a : b;
        return Good(a) && Good(b);
    }

    /// <summary>One round at a time; its outcome sets the wait before the next.</summary>
    private async Task RunRound(Task<bool> round)
    {
        busy = true;
        bool ok;
        try { ok = await round; }
        catch (Exception e)
        {
            Log.Exception(e, "Sync round");
            ok = false;
        }
        finally { busy = false; }
        Rounds++;
        Wait = ok ? IntervalSeconds : Math.Min(Wait * 2, MaxWaitSeconds);
        NextWait = Jittered(Wait, jitter.NextDouble());
        nextRoundAt = Time.RealtimeSinceStartupAsDouble + NextWait;
        if (account?.AfterRefusal() == SyncAccount.Recovery.Replaced && ud is { IsLoggedOut: false } && ur is { IsLoggedOut: false })
        {
            ud.MarkAllNotSynced();
            ur.MarkAllNotSynced();
            Wait = IntervalSeconds;
            NextWait = 0;
            nextRoundAt = Time.RealtimeSinceStartupAsDouble;
        }
    }

    /// <summary>A nominal wait moved by a uniform draw <paramref name="unit"/> in [0, 1): from (1 - share) to (1 + share) of it.</summary>
    public static double Jittered(float wait, double unit) => wait * (1 + JitterShare * (2 * unit - 1));

    private static bool Good(SyncResult r) => r is not (SyncResult.Failed or SyncResult.Timeout or SyncResult.FuncSyncError);

    private sealed class SyncSettings
    {
        public string? ServerUrl;
    }
}
