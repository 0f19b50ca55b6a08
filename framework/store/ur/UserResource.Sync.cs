using Korvo.TokenWaitSystem;

namespace Korvo.SaveUltraSystem.UR;

/// <summary>
/// Server synchronisation of the resource rows (the algorithms are shared with the document store, see
/// <see cref="SyncExchange{TKey,TObj}"/>; every log line starts with "UR - "). A soft-deleted row still
/// has to reach the server, whatever its status, so that the server forgets it too; once the server has
/// confirmed it the row is removed for good. Rows that come from the server keep their ids, and the
/// highest id is raised to cover them, so a later local insert never collides with one.
/// </summary>
public sealed partial class UserResource : ISyncStore<long, SyncObjectUR>
{
    internal readonly SyncExchange<long, SyncObjectUR> m_sync;

    // ---- setup ----

    public void SetSyncToServerTimeout(int seconds) => m_sync.SetSyncToServerTimeout(seconds);
    public void SetSyncFromServerTimeout(int seconds) => m_sync.SetSyncFromServerTimeout(seconds);
    public void SetFuncSyncOneToServer(Func<string, SyncObjectUR, TokenWait<SyncResult>>? f) => m_sync.m_syncOneToServer = f;
    public void SetFuncSyncListToServer(Func<string, List<SyncObjectUR>, TokenWait<SyncResult>>? f) => m_sync.m_syncListToServer = f;
    public void SetFuncSyncOneFromServer(Func<string, long, TokenWait<SyncResult, SyncObjectUR?>>? f) => m_sync.m_syncOneFromServer = f;
    public void SetFuncSyncListFromServer(Func<string, List<long>, TokenWait<SyncResult, List<SyncObjectUR>?>>? f) => m_sync.m_syncListFromServer = f;
    public void SetFuncSyncAllFromServer(Func<string, TokenWait<SyncResult, List<SyncObjectUR>?>>? f) => m_sync.m_syncAllFromServer = f;

    // ---- queries ----

    public bool CheckSyncingToServer(long id) => m_sync.CheckSyncingToServer(id);
    public bool CheckSyncingToServer() => m_sync.CheckSyncingToServer();
    public bool CheckSyncingFromServer(long id) => m_sync.CheckSyncingFromServer(id);
    public bool CheckSyncingFromServer() => m_sync.CheckSyncingFromServer();
    public bool CheckSyncingAllFromServer() => m_sync.CheckSyncingAllFromServer();

    /// <summary>Some row in memory has not been confirmed by the server (soft-deleted rows count).</summary>
    public bool HasDataNotSynced
    {
        get
        {
            foreach (var row in m_vituralDisk.Values)
                if (MustUpload(row)) return true;
            return false;
        }
    }

    /// <summary>
    /// Marks every row not synced (queued to disk like any status change), so the next upload sends them all:
    /// for a server that has lost what it held, the device's copy is the truth.
    /// </summary>
    public void MarkAllNotSynced()
    {
        foreach (var id in m_vituralDisk.Where(p => p.Value.syncStatus != SyncStatus.NotSync).Select(p => p.Key).ToList())
            CommitSyncStatusToVitrualDisk(id, SyncStatus.NotSync);
    }

    // ---- exchanges ----

    public Task<SyncResult> SyncOneToServer(long id) => m_sync.SyncOneToServer(id);
    public Task<SyncResult> SyncListToServer(IEnumerable<long> listID) => m_sync.SyncListToServer(listID);
    public Task<SyncResult> SyncAllNotSyncToServer() => m_sync.SyncAllNotSyncToServer();
    public Task<SyncResult> SyncOneFromServer(long id) => m_sync.SyncOneFromServer(id);
    public Task<SyncResult> SyncListFromServer(IEnumerable<long> listID) => m_sync.SyncListFromServer(listID);
    public Task<SyncResult> SyncAllFromServer() => m_sync.SyncAllFromServer();

    // ---- the store side of the exchange ----

    long ISyncStore<long, SyncObjectUR>.Normalize(long id) => id;
    int ISyncStore<long, SyncObjectUR>.SaveCountOf(long id) => m_saveCount.GetCount(id);

    SyncObjectUR? ISyncStore<long, SyncObjectUR>.SyncObjectOf(long id, long _)
    {
        if (!m_vituralDisk.TryGetValue(id, out var row)) return null;
        // The bytes travel as stored, so an amount reaches the server bit for bit.
        return new SyncObjectUR(id, row.folderPath, row.resourceID, 0f, row.dataJson ?? "", row.flags) { amountBytes = (byte[])row.amountBytes.Clone() };
    }

    void ISyncStore<long, SyncObjectUR>.MarkSynced(long id) => CommitSyncStatusToVitrualDisk(id, SyncStatus.Synced);
    long ISyncStore<long, SyncObjectUR>.KeyOf(SyncObjectUR obj) => obj.id;
    void ISyncStore<long, SyncObjectUR>.ApplyDownloaded(long _, SyncObjectUR obj) => ApplyFromServer(obj);
    void ISyncStore<long, SyncObjectUR>.ApplyMissing(long id) => DeleteToVitrualDisk(id);

    void ISyncStore<long, SyncObjectUR>.ReplaceAll(IReadOnlyList<SyncObjectUR> objs)
    {
        DeleteAllToVitrualDisk();
        foreach (var obj in objs) ApplyFromServer(obj);
    }

    List<long> ISyncStore<long, SyncObjectUR>.KeysToUpload()
    {
        var keys = new List<long>();
        foreach (var row in m_vituralDisk.Values)
            if (MustUpload(row)) keys.Add(row.id);
        return keys;
    }

    private static bool MustUpload(VitrualRowUR row) => row.syncStatus == SyncStatus.NotSync || IsDeleted(row);

    /// <summary>Commits or inserts the row under its own id, synced, and raises the highest id to cover it.</summary>
    private void ApplyFromServer(SyncObjectUR obj)
    {
        if (obj.id <= 0) throw new ArgumentException($"UserResource: a row from the server has the id {obj.id}");
        if (obj.amountBytes == null || obj.amountBytes.Length != 4)
            throw new ArgumentException($"UserResource: row {obj.id} from the server does not carry a 4-byte amount");
        float amount = obj.Amount;
        if (m_vituralDisk.ContainsKey(obj.id))
            CommitToVitrualDisk(obj.id, obj.folderPath ?? "", obj.resourceID ?? "", amount, obj.dataJson, obj.flags ?? "", SyncStatus.Synced);
        else
            InsertToVitrualDisk(obj.id, obj.folderPath ?? "", obj.resourceID ?? "", amount, obj.dataJson, obj.flags ?? "", SyncStatus.Synced);
        if (obj.id > m_maxID) m_maxID = obj.id;
    }
}
