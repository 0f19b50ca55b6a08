using Engine;
using Korvo.SaveUltraSystem;
using Korvo.Sync;
using Studio.Wire;

namespace Korvo.Studio;

/// <summary>
/// Moves the studio analyst's events from the outbox to the backend (POST /v1/events under the install's sync
/// token). Kept across scene loads, one per runtime.
/// <list type="number">
/// <item>Every <see cref="FlushEverySeconds"/> of real time the outbox is flushed to its file.</item>
/// <item>Every <see cref="SendEverySeconds"/>, and when the application pauses, batches of the oldest events
/// (at most <see cref="EventLimits.MaxEvents"/> events or <see cref="EventLimits.MaxBatchBytes"/>) are sent
/// one after another, each only after the previous one was answered, so events arrive in the order they were
/// logged. Nothing is sent before the install holds a token (a send without one starts the registration the
/// sync driver shares).</item>
/// <item>An answered batch leaves the outbox whole: stored, already held, or refused (each refusal logged
/// once, naming the event and the field); an answer that does not account for every event of the batch is not
/// trusted and the batch stays. A batch the server refuses whole (a 4xx other than 401 and 429)
/// is dropped with an error, or it would block every later one. No connection, a time-out, 401, 429 or a
/// 5xx keep the batch and double the wait, up to <see cref="MaxWaitSeconds"/>, each such wait jittered as the
/// sync driver's are (<see cref="SyncDriver.Jittered"/>) so installs that lost the server together do not come back
/// in step.</item>
/// <item>At quit (after every other quit listener): the outbox is flushed and one last round is sent,
/// waited for at most <see cref="QuitSendLimit"/>; what it does not send stays for the next start.</item>
/// </list>
/// Threads: the timers and the token are read on the main thread; a round (flush and sends) runs on the pool,
/// one at a time, and is the only user of the outbox file while it runs.
/// </summary>
public sealed class StudioEventSender : Component
{
    public const float FlushEverySeconds = 1f;
    public const float SendEverySeconds = 10f;
    public const float MaxWaitSeconds = 300f;
    public const int MaxBatchesARound = 20;
    public static readonly TimeSpan QuitSendLimit = TimeSpan.FromSeconds(2);
    /// <summary>Room left in a request for the batch's own fields around the events.</summary>
    private const int BatchOverheadBytes = 1024;

    private EventOutbox? outbox;
    private SyncServer? server;
    /// <summary>The running round: true or false for a send that went well or not, null for a flush.</summary>
    private Task<bool?>? round;
    private double nextFlushAt, nextSendAt;
    private float wait = SendEverySeconds;
    private readonly Random jitter = new();

    /// <summary>Batches the backend answered so far (tests and tools).</summary>
    public int Sent { get; private set; }
    public EventOutbox? Outbox => outbox;

    public void Use(EventOutbox target, string serverUrl)
    {
        outbox = target;
        server = new SyncServer(serverUrl);
        nextSendAt = Time.RealtimeSinceStartupAsDouble + SendEverySeconds;
        Runtime.Current.Application.Paused += paused => { if (paused) OnPause(); };
        Runtime.Current.Application.QuitFinished += Drain;
    }

    protected override void Update()
    {
        if (outbox == null || !RoundOver()) return;
        double now = Time.RealtimeSinceStartupAsDouble;
        bool send = now >= nextSendAt;
        if (!send && now < nextFlushAt) return;
        nextFlushAt = now + FlushEverySeconds;
        // The steady cadence stays exact; only a wait grown by failures is jittered.
        if (send) nextSendAt = now + (wait > SendEverySeconds ? SyncDriver.Jittered(wait, jitter.NextDouble()) : wait);
        round = send ? StartRound(Credentials()) : FlushRound();
    }

    protected override void OnDestroy() => server?.Dispose();

    /// <summary>Sends at once, or right after the round that runs (the pause does not wait for the network).</summary>
    private void OnPause()
    {
        if (outbox == null) return;
        if (RoundOver()) round = StartRound(Credentials());
        else nextSendAt = 0;
    }

    private void Drain()
    {
        if (outbox == null) return;
        try
        {
            if (round != null && !round.Wait(QuitSendLimit)) return;
            outbox.Flush();
            var last = StartRound(Credentials());
            last.Wait(QuitSendLimit);
        }
        catch (Exception e) { Log.Error($"Studio events: the last round at quit failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>True when no round runs; the finished round's outcome sets the wait before the next send.</summary>
    private bool RoundOver()
    {
        if (round == null) return true;
        if (!round.IsCompleted) return false;
        bool? ok = round.IsCompletedSuccessfully ? round.Result : false;
        if (ok is bool sent) wait = sent ? SendEverySeconds : Math.Min(wait * 2, MaxWaitSeconds);
        round = null;
        return true;
    }

    /// <summary>Whether the answer accounts for every event of the batch: each stored, held already or refused once, by its index.</summary>
    public static bool Accounts(EventAnswer answer, int sent) =>
        answer.Stored >= 0 && answer.Duplicates >= 0 && answer.Stored + answer.Duplicates + answer.Refused.Count == sent &&
        answer.Refused.All(r => r != null && r.Index >= 0 && r.Index < sent) && answer.Refused.Select(r => r.Index).Distinct().Count() == answer.Refused.Count;

    /// <summary>A server's text as one bounded log line: control characters become '?', at most 200 characters.</summary>
    private static string Plain(string? text) => string.Concat((text ?? "").Take(200).Select(c => char.IsControl(c) ? '?' : c));

    /// <summary>
    /// The install's player id and token when it holds one; else the registration is started (shared with the
    /// sync driver's) and the round goes without. Main thread.
    /// </summary>
    private static (string player, string token)? Credentials()
    {
        var account = SyncDriver.Current?.Account;
        if (account == null) return null;
        var c = account.Credentials();
        return c.IsCompletedSuccessfully && c.Result is { } a ? (a.playerId, a.token) : null;
    }

    /// <summary>Only writes the memory queue to the file; its outcome (null) leaves the wait between sends as it is.</summary>
    private Task<bool?> FlushRound()
    {
        var box = outbox!;
        return Task.Run(() =>
        {
            try { box.Flush(); }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                Log.Error($"Studio events: the outbox '{box.Path}' failed: {e.Message}");
            }
            return (bool?)null;
        });
    }

    private Task<bool?> StartRound((string player, string token)? credentials)
    {
        var box = outbox!;
        var client = server!;
        return Task.Run<bool?>(async () =>
        {
            try
            {
                box.Flush();
                // Without a token yet (registering, or the backend unreachable) a round with events waiting counts as failed, so the waits grow.
                if (credentials is not { } c) return box.Count == 0;
                for (int i = 0; i < MaxBatchesARound; i++)
                {
                    var events = box.Peek(EventLimits.MaxEvents, EventLimits.MaxBatchBytes - BatchOverheadBytes);
                    if (events.Count == 0) return true;
                    long dropped = box.Dropped;
                    var answer = await client.PostEvents(c.token, new EventBatch(c.player, dropped, events.Select(e => e.e).ToList())).ConfigureAwait(false);
                    var seqs = events.Select(e => e.seq).ToList();
                    if (answer.Result == SyncResult.Success && !Accounts(answer.Value!, events.Count))
                    {
                        // An answer that does not account for every event of the batch is not trusted: the batch stays.
                        Log.Error($"Studio events: the backend's answer does not account for the {events.Count} events sent; they wait in the outbox");
                        return false;
                    }
                    if (answer.Result == SyncResult.Success)
                    {
                        foreach (var r in answer.Value!.Refused)
                            Log.Warning($"Studio events: the backend refused an event ({Plain(r.Field)}: {Plain(r.Message)}); it is not sent again");
                        box.Remove(seqs, dropped);
                        Sent++;
                        continue;
                    }
                    if (answer.Status is >= 400 and < 500 and not 401 and not 429)
                    {
                        Log.Error($"Studio events: the backend refused a batch of {events.Count} events ({answer.Problem}); they are dropped");
                        box.Remove(seqs, 0);
                        continue;
                    }
                    Log.Info($"Studio events: {events.Count} events wait in the outbox ({answer.Problem})");
                    return false;
                }
                return true;
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                Log.Error($"Studio events: the outbox '{box.Path}' failed: {e.Message}");
                return false;
            }
        });
    }
}
