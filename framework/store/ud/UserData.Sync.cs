using Korvo.TokenWaitSystem;

namespace Korvo.SaveUltraSystem.UD;

/// <summary>
/// Server synchronisation of the documents (the algorithms are shared with the resource store, see
/// <see cref="SyncExchange{TKey,TObj}"/>). The host installs the five server functions; without them every
/// exchange answers <see cref="SyncResult.FuncSyncError"/>. Called on the main thread, continues there.
/// </summary>
public sealed partial class UserData : ISyncStore<string, SyncObjectUD>
{
    internal readonly SyncExchange<string, SyncObjectUD> m_sync;

    // ---- setup ----

    public void SetSyncToServerTimeout(int seconds) => m_sync.SetSyncToServerTimeout(seconds);
    public void SetSyncFromServerTimeout(int seconds) => m_sync.SetSyncFromServerTimeout(seconds);
    public void SetFuncSyncOneToServer(Func<string, SyncObjectUD, TokenWait<SyncResult>>? f) => m_sync.m_syncOneToServer = f;
    public void SetFuncSyncListToServer(Func<string, List<SyncObjectUD>, TokenWait<SyncResult>>? f) => m_sync.m_syncListToServer = f;
    public void SetFuncSyncOneFromServer(Func<string, string, TokenWait<SyncResult, SyncObjectUD?>>? f) => m_sync.m_syncOneFromServer = f;
    public void SetFuncSyncListFromServer(Func<string, List<string>, TokenWait<SyncResult, List<SyncObjectUD>?>>? f) => m_sync.m_syncListFromServer = f;
    public void SetFuncSyncAllFromServer(Func<string, TokenWait<SyncResult, List<SyncObjectUD>?>>? f) => m_sync.m_syncAllFromServer = f;

    // ---- queries (paths ignore letter case) ----

    public bool CheckSyncingToServer(string filePath) => m_sync.CheckSyncingToServer(filePath);
    public bool CheckSyncingToServer() => m_sync.CheckSyncingToServer();
    public bool CheckSyncingFromServer(string filePath) => m_sync.CheckSyncingFromServer(filePath);
    public bool CheckSyncingFromServer() => m_sync.CheckSyncingFromServer();
    public bool CheckSyncingAllFromServer() => m_sync.CheckSyncingAllFromServer();

    /// <summary>Some document in memory has not been confirmed by the server.</summary>
    public bool HasDataNotSynced
    {
        get
        {
            foreach (var row in m_vituralDisk.Values)
                if (row.syncStatus == SyncStatus.NotSync) return true;
            return false;
        }
    }

    /// <summary>
    /// Marks every document not synced (queued to disk like any status change), so the next upload sends them
    /// all: for a server that has lost what it held, the device's copy is the truth.
    /// </summary>
    public void MarkAllNotSynced()
    {
        foreach (var key in m_vituralDisk.Where(p => p.Value.syncStatus != SyncStatus.NotSync).Select(p => p.Key).ToList())
            SaveSyncStatusToVitrualDisk(key, SyncStatus.NotSync);
    }

    /// <summary>The paths of the documents in memory, each as first saved.</summary>
    public IEnumerable<string> FilePaths
    {
        get { foreach (var row in m_vituralDisk.Values) yield return row.filePath; }
    }

    /// <summary>The stored JSON of a document as it is (null when the store holds none), for comparing with a server's copy.</summary>
    public string? GetJson(string filePath) => m_vituralDisk.TryGetValue(filePath.ToLowerInvariant(), out var row) ? row.dataJson : null;

    // ---- exchanges ----

    public Task<SyncResult> SyncOneToServer(string filePath) => m_sync.SyncOneToServer(filePath);
    public Task<SyncResult> SyncListToServer(IEnumerable<string> filePaths) => m_sync.SyncListToServer(filePaths);
    public Task<SyncResult> SyncAllNotSyncToServer() => m_sync.SyncAllNotSyncToServer();
    public Task<SyncResult> SyncOneFromServer(string filePath) => m_sync.SyncOneFromServer(filePath);
    public Task<SyncResult> SyncListFromServer(IEnumerable<string> filePaths) => m_sync.SyncListFromServer(filePaths);
    public Task<SyncResult> SyncAllFromServer() => m_sync.SyncAllFromServer();

    // ---- the store side of the exchange ----

    string ISyncStore<string, SyncObjectUD>.Normalize(string filePath) => filePath.ToLowerInvariant();
    int ISyncStore<string, SyncObjectUD>.SaveCountOf(string filePathLower) => m_saveCount.GetCount(filePathLower);

    SyncObjectUD? ISyncStore<string, SyncObjectUD>.SyncObjectOf(string filePath, string filePathLower) =>
        m_vituralDisk.TryGetValue(filePathLower, out var row) ? new SyncObjectUD(filePath, row.dataJson ?? "") : null;

    void ISyncStore<string, SyncObjectUD>.MarkSynced(string filePathLower) => SaveSyncStatusToVitrualDisk(filePathLower, SyncStatus.Synced);
    string ISyncStore<string, SyncObjectUD>.KeyOf(SyncObjectUD obj) => obj.filePath;

    void ISyncStore<string, SyncObjectUD>.ApplyDownloaded(string filePath, SyncObjectUD obj) =>
        SaveWithLowerToVitrualDisk(filePath, filePath.ToLowerInvariant(), obj.dataJson ?? "", SyncStatus.Synced);

    void ISyncStore<string, SyncObjectUD>.ApplyMissing(string filePath) =>
        SaveWithLowerToVitrualDisk(filePath, filePath.ToLowerInvariant(), "", SyncStatus.Synced);

    void ISyncStore<string, SyncObjectUD>.ReplaceAll(IReadOnlyList<SyncObjectUD> objs)
    {
        DeleteAllToVitrualDisk();
        foreach (var obj in objs)
            SaveWithLowerToVitrualDisk(obj.filePath, obj.filePath.ToLowerInvariant(), obj.dataJson ?? "", SyncStatus.Synced);
    }

    List<string> ISyncStore<string, SyncObjectUD>.KeysToUpload()
    {
        var keys = new List<string>();
        foreach (var row in m_vituralDisk.Values)
            if (row.syncStatus == SyncStatus.NotSync) keys.Add(row.filePath);
        return keys;
    }
}
