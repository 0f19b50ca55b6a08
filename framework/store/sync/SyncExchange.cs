using Engine;
using Korvo.TokenWaitSystem;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The exchanges of one store with a server, written once for both stores: the store says what an item
/// and its key are (<see cref="ISyncStore{TKey,TObj}"/>), this class decides what is sent, refuses
/// overlapping exchanges of the same item, bounds each exchange with its direction's time-out and applies
/// the answer through the store's ordinary in-memory operations (so the writer thread puts it on disk).
/// <para>Threading rules, enforced here: every operation starts on the engine's main thread (a call from
/// another thread fails its task) and, after each wait, continues there again (<see cref="MainThreadResume"/>),
/// so the in-flight state and the rows are only ever touched by the main thread. The host's token may be
/// finished on any thread. A time-out does not cancel the host's work; its late answer is ignored, and the
/// in-flight marker is already gone, so the item may be exchanged again at once.</para>
/// <para>Bookkeeping is by normalised key (a document path lower-cased): the path as the caller wrote it is
/// what goes to the host and into log lines, but the save counts, the rows and the in-flight markers are
/// found by the normalised key, whatever letter case the caller or the server used.</para>
/// <para>Time-outs count on the engine's real-time clock (<see cref="RealtimeAlarms"/>).</para>
/// </summary>
internal sealed class SyncExchange<TKey, TObj> where TKey : notnull where TObj : class
{
    public const int DefaultTimeoutMilliseconds = 15000;
    /// <summary>Longest time-out a setter accepts: seconds × 1000 must stay well inside an int.</summary>
    public const int MaxTimeoutSeconds = 3600;

    internal int m_syncToServerTimeout = DefaultTimeoutMilliseconds;
    internal int m_syncFromServerTimeout = DefaultTimeoutMilliseconds;
    internal readonly IDictSyncingToServer<TKey> m_dictSyncingToServer;
    internal readonly List<TKey> m_listSyncingFromServer = new();
    internal bool m_syncingAllFromServer;

    internal Func<string, TObj, TokenWait<SyncResult>>? m_syncOneToServer;
    internal Func<string, List<TObj>, TokenWait<SyncResult>>? m_syncListToServer;
    internal Func<string, TKey, TokenWait<SyncResult, TObj?>>? m_syncOneFromServer;
    internal Func<string, List<TKey>, TokenWait<SyncResult, List<TObj>?>>? m_syncListFromServer;
    internal Func<string, TokenWait<SyncResult, List<TObj>?>>? m_syncAllFromServer;

    private readonly ISyncStore<TKey, TObj> store;
    private readonly string prefix;
    private readonly bool refusalsAreErrors;

    /// <param name="prefix">Put before every log line of this store ("" for documents, "UR - " for rows).</param>
    /// <param name="refusalsAreErrors">Whether the syncing-all and full-download refusals are logged as errors.</param>
    public SyncExchange(ISyncStore<TKey, TObj> store, IDictSyncingToServer<TKey> inFlight, string prefix, bool refusalsAreErrors)
    {
        this.store = store;
        m_dictSyncingToServer = inFlight;
        this.prefix = prefix;
        this.refusalsAreErrors = refusalsAreErrors;
    }

    // ---- setup and queries ----

    public void SetSyncToServerTimeout(int seconds) => SetTimeout(seconds, ref m_syncToServerTimeout);
    public void SetSyncFromServerTimeout(int seconds) => SetTimeout(seconds, ref m_syncFromServerTimeout);

    public bool CheckSyncingToServer(TKey key) => m_dictSyncingToServer.Contains(store.Normalize(key));
    public bool CheckSyncingToServer() => m_dictSyncingToServer.Count > 0;
    public bool CheckSyncingFromServer(TKey key) => m_listSyncingFromServer.Contains(store.Normalize(key));
    public bool CheckSyncingFromServer() => m_listSyncingFromServer.Count > 0;
    public bool CheckSyncingAllFromServer() => m_syncingAllFromServer;

    // ---- uploads ----

    public async Task<SyncResult> SyncOneToServer(TKey keyAsPassed)
    {
        var runtime = EnterMainThread(nameof(SyncOneToServer));
        if (m_syncingAllFromServer) return RefuseSyncingAll(prefix);
        TKey key = store.Normalize(keyAsPassed);
        if (m_listSyncingFromServer.Contains(key))
        {
            Info("Sync to server: dữ liệu này đang được đồng bộ từ server về: " + keyAsPassed);
            return SyncResult.SyncingFromServer;
        }
        int count = store.SaveCountOf(key);
        if (m_dictSyncingToServer.GetSaveCountSyncing(key) == count)
        {
            Info("Sync to server: Đang đồng bộ dữ liệu này rồi: " + keyAsPassed);
            return SyncResult.SyncingSameData;
        }
        var obj = store.SyncObjectOf(keyAsPassed, key);
        if (obj == null)
        {
            Info("No has data to sync to server at: " + keyAsPassed);
            return SyncResult.NoDataToSync;
        }
        m_dictSyncingToServer.SetSaveCountSyncing(key, count);

        TokenWait<SyncResult> token;
        try { token = Call(m_syncOneToServer, nameof(SyncOneToServer))(store.UserID, obj) ?? throw NoToken(nameof(SyncOneToServer)); }
        catch (Exception e)
        {
            m_dictSyncingToServer.RemoveSyncing(key, count);
            Log.Exception(e, prefix + nameof(SyncOneToServer));
            return SyncResult.FuncSyncError;
        }

        if (!await FinishesInTime(token.ForAwait(), m_syncToServerTimeout, runtime))
        {
            m_dictSyncingToServer.RemoveSyncing(key, count);
            Info(string.Format("Sync to server timeout: {0}", keyAsPassed));
            return SyncResult.Timeout;
        }
        if (token.Exception != null)
        {
            m_dictSyncingToServer.RemoveSyncing(key, count);
            Error(string.Format("Sync to server error: {0}\n{1}", keyAsPassed, token.Exception.Message));
            return SyncResult.Failed;
        }
        if (store.IsLoggedOut) return SyncResult.LoggedOut;
        var result = token.Result;
        // The marker goes whatever the answer: an upload overtaken by a save must not keep downloads of the
        // key refused until some later upload happens to replace it. The row itself stays not-synced then.
        m_dictSyncingToServer.RemoveSyncing(key, count);
        if (result != SyncResult.Success) return result;
        if (store.SaveCountOf(key) == count) store.MarkSynced(key);
        return SyncResult.Success;
    }

    public async Task<SyncResult> SyncListToServer(IEnumerable<TKey> keysAsPassed)
    {
        var runtime = EnterMainThread(nameof(SyncListToServer));
        if (m_syncingAllFromServer) return RefuseSyncingAll(prefix);
        var batch = new List<TObj>();
        var sent = new List<(TKey key, int count)>();
        foreach (var keyAsPassed in keysAsPassed)
        {
            TKey key = store.Normalize(keyAsPassed);
            if (m_listSyncingFromServer.Contains(key)) continue;
            int count = store.SaveCountOf(key);
            if (m_dictSyncingToServer.GetSaveCountSyncing(key) == count) continue;
            var obj = store.SyncObjectOf(keyAsPassed, key);
            if (obj == null) continue;
            batch.Add(obj);
            sent.Add((key, count));
            m_dictSyncingToServer.SetSaveCountSyncing(key, count);
        }
        if (batch.Count == 0) return SyncResult.NoDataToSync;

        TokenWait<SyncResult> token;
        try { token = Call(m_syncListToServer, nameof(SyncListToServer))(store.UserID, new List<TObj>(batch)) ?? throw NoToken(nameof(SyncListToServer)); }
        catch (Exception e)
        {
            RemoveUploads(sent);
            Log.Exception(e, prefix + nameof(SyncListToServer));
            return SyncResult.FuncSyncError;
        }

        if (!await FinishesInTime(token.ForAwait(), m_syncToServerTimeout, runtime))
        {
            RemoveUploads(sent);
            return SyncResult.Timeout;
        }
        if (token.Exception != null)
        {
            RemoveUploads(sent);
            Error(string.Format("Sync list to server error!\n{0}", token.Exception.Message));
            return SyncResult.Failed;
        }
        if (store.IsLoggedOut) return SyncResult.LoggedOut;
        var result = token.Result;
        if (result != SyncResult.Success)
        {
            RemoveUploads(sent);
            return result;
        }
        foreach (var (key, count) in sent)
        {
            if (store.SaveCountOf(key) != count || m_dictSyncingToServer.GetSaveCountSyncing(key) != count) continue;
            m_dictSyncingToServer.RemoveSyncing(key, count);
            store.MarkSynced(key);
        }
        RemoveUploads(sent);
        return SyncResult.Success;
    }

    public Task<SyncResult> SyncAllNotSyncToServer()
    {
        EnterMainThread(nameof(SyncAllNotSyncToServer));
        var keys = store.KeysToUpload();
        return keys.Count == 0 ? Task.FromResult(SyncResult.NoDataToSync) : SyncListToServer(keys);
    }

    // ---- downloads ----

    public async Task<SyncResult> SyncOneFromServer(TKey keyAsPassed)
    {
        var runtime = EnterMainThread(nameof(SyncOneFromServer));
        if (m_syncingAllFromServer) return RefuseSyncingAll(prefix);
        TKey key = store.Normalize(keyAsPassed);
        if (m_dictSyncingToServer.Contains(key))
        {
            Info(string.Format("Sync one from server: dữ liệu này đang được đồng bộ lên server: {0}", keyAsPassed));
            return SyncResult.SyncingToServer;
        }
        if (m_listSyncingFromServer.Contains(key))
        {
            Info(string.Format("Sync one from server: đang đồng bộ dữ liệu này rồi: {0}", keyAsPassed));
            return SyncResult.SyncingSameData;
        }
        m_listSyncingFromServer.Add(key);

        TokenWait<SyncResult, TObj?> token;
        try { token = Call(m_syncOneFromServer, nameof(SyncOneFromServer))(store.UserID, keyAsPassed) ?? throw NoToken(nameof(SyncOneFromServer)); }
        catch (Exception e)
        {
            m_listSyncingFromServer.Remove(key);
            Log.Exception(e, prefix + nameof(SyncOneFromServer));
            return SyncResult.FuncSyncError;
        }

        if (!await FinishesInTime(token.ForAwait(), m_syncFromServerTimeout, runtime))
        {
            m_listSyncingFromServer.Remove(key);
            Info(string.Format("Sync one from server timeout: {0}", keyAsPassed));
            return SyncResult.Timeout;
        }
        if (token.Exception != null)
        {
            m_listSyncingFromServer.Remove(key);
            Error(string.Format("Sync one from server error: {0}\n{1}", keyAsPassed, token.Exception.Message));
            return SyncResult.Failed;
        }
        if (store.IsLoggedOut) return SyncResult.LoggedOut;
        m_listSyncingFromServer.Remove(key);
        if (token.Result1 != SyncResult.Success) return token.Result1;
        var obj = token.Result2;
        if (obj != null) store.ApplyDownloaded(keyAsPassed, obj);
        else store.ApplyMissing(keyAsPassed);
        return SyncResult.Success;
    }

    public async Task<SyncResult> SyncListFromServer(IEnumerable<TKey> keysAsPassed)
    {
        var runtime = EnterMainThread(nameof(SyncListFromServer));
        // This one refusal carries no prefix on either store.
        if (m_syncingAllFromServer) return RefuseSyncingAll("");
        var request = new List<TKey>();
        var keys = new List<TKey>();
        foreach (var keyAsPassed in keysAsPassed)
        {
            TKey key = store.Normalize(keyAsPassed);
            if (m_dictSyncingToServer.Contains(key) || m_listSyncingFromServer.Contains(key)) continue;
            request.Add(keyAsPassed);
            keys.Add(key);
            m_listSyncingFromServer.Add(key);
        }
        if (request.Count == 0)
        {
            Info("Sync list from server: không có dữ liệu hoặc dữ liệu đang bận");
            return SyncResult.NoDataToSync;
        }

        TokenWait<SyncResult, List<TObj>?> token;
        try { token = Call(m_syncListFromServer, nameof(SyncListFromServer))(store.UserID, new List<TKey>(request)) ?? throw NoToken(nameof(SyncListFromServer)); }
        catch (Exception e)
        {
            RemoveDownloads(keys);
            Log.Exception(e, prefix + nameof(SyncListFromServer));
            return SyncResult.FuncSyncError;
        }

        if (!await FinishesInTime(token.ForAwait(), m_syncFromServerTimeout, runtime))
        {
            RemoveDownloads(keys);
            return SyncResult.Timeout;
        }
        if (token.Exception != null)
        {
            RemoveDownloads(keys);
            Error(string.Format("Sync list from server error!\n{0}", token.Exception.Message));
            return SyncResult.Failed;
        }
        if (store.IsLoggedOut) return SyncResult.LoggedOut;
        RemoveDownloads(keys);
        if (token.Result1 != SyncResult.Success) return token.Result1;
        // A success without a list would blank every requested item: treated as the failure it is.
        var objs = token.Result2;
        if (objs == null) return NoListAnswer(nameof(SyncListFromServer));

        var missing = new HashSet<TKey>(keys);
        foreach (var obj in objs)
        {
            TKey own = store.KeyOf(obj);
            store.ApplyDownloaded(own, obj);
            missing.Remove(store.Normalize(own));
        }
        for (int i = 0; i < request.Count; i++)
            if (missing.Remove(keys[i])) store.ApplyMissing(request[i]);
        return SyncResult.Success;
    }

    public async Task<SyncResult> SyncAllFromServer()
    {
        var runtime = EnterMainThread(nameof(SyncAllFromServer));
        if (m_syncingAllFromServer || m_dictSyncingToServer.Count > 0 || m_listSyncingFromServer.Count > 0)
        {
            Refusal("Không thể thực hiện đồng bộ tất cả từ server khi quá trình đồng bộ khác đang diễn ra", prefix);
            return SyncResult.AnotherTaskSyncing;
        }
        m_syncingAllFromServer = true;

        TokenWait<SyncResult, List<TObj>?> token;
        try { token = Call(m_syncAllFromServer, nameof(SyncAllFromServer))(store.UserID) ?? throw NoToken(nameof(SyncAllFromServer)); }
        catch (Exception e)
        {
            m_syncingAllFromServer = false;
            Log.Exception(e, prefix + nameof(SyncAllFromServer));
            return SyncResult.FuncSyncError;
        }

        bool inTime = await FinishesInTime(token.ForAwait(), m_syncFromServerTimeout, runtime);
        m_syncingAllFromServer = false;
        if (!inTime)
        {
            Info("Sync all from server timeout!");
            return SyncResult.Timeout;
        }
        if (token.Exception != null)
        {
            Error(string.Format("Sync all from server error!\n{0}", token.Exception.Message));
            return SyncResult.Failed;
        }
        if (store.IsLoggedOut) return SyncResult.LoggedOut;
        if (token.Result1 != SyncResult.Success) return token.Result1;
        // Replacing the store with nothing because the host forgot the list would lose every row.
        var objs = token.Result2;
        if (objs == null) return NoListAnswer(nameof(SyncAllFromServer));
        store.ReplaceAll(objs);
        return SyncResult.Success;
    }

    // ---- helpers ----

    private void SetTimeout(int seconds, ref int milliseconds)
    {
        if (seconds <= 0) { Error("Timeout phải lớn hơn 0"); return; }
        if (seconds > MaxTimeoutSeconds) { Error($"Timeout không được lớn hơn {MaxTimeoutSeconds} giây: {seconds}"); return; }
        milliseconds = seconds * 1000;
    }

    private static Runtime EnterMainThread(string operation)
    {
        if (!Runtime.HasCurrent || !Runtime.Current.IsMainThread)
            throw new InvalidOperationException($"{operation} must be called on the engine's main thread");
        return Runtime.Current;
    }

    /// <summary>Whether the token finished before the time-out; either way the caller goes on on the main thread.</summary>
    private static async Task<bool> FinishesInTime(Task tokenFinished, int timeoutMilliseconds, Runtime runtime)
    {
        var alarms = RealtimeAlarms.Current;
        var alarm = alarms.After(timeoutMilliseconds);
        var first = await Task.WhenAny(tokenFinished, alarm.Task).ConfigureAwait(false);
        await new MainThreadResume(runtime);
        bool inTime = first == tokenFinished;
        if (inTime) alarms.Cancel(alarm);
        return inTime;
    }

    private static T Call<T>(T? function, string operation) where T : Delegate =>
        function ?? throw new InvalidOperationException($"No server function is set for {operation}");

    private static InvalidOperationException NoToken(string operation) =>
        new($"The server function of {operation} returned no token");

    private SyncResult NoListAnswer(string operation)
    {
        Error($"{operation}: the server function answered Success without a list; nothing was applied");
        return SyncResult.Failed;
    }

    private void RemoveUploads(List<(TKey key, int count)> sent)
    {
        foreach (var (key, count) in sent) m_dictSyncingToServer.RemoveSyncing(key, count);
    }

    private void RemoveDownloads(List<TKey> keys)
    {
        foreach (var key in keys) m_listSyncingFromServer.Remove(key);
    }

    private SyncResult RefuseSyncingAll(string linePrefix)
    {
        Refusal("Sync to server: đang đồng bộ tất cả dữ liệu từ server về!", linePrefix);
        return SyncResult.SyncingAllFromServer;
    }

    private void Refusal(string text, string linePrefix)
    {
        if (refusalsAreErrors) Log.Error(linePrefix + text);
        else Log.Info(linePrefix + text);
    }

    private void Info(string text) => Log.Info(prefix + text);
    private void Error(string text) => Log.Error(prefix + text);
}
