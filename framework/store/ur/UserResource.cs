using Engine;
using Korvo.DBManagerSystem;

namespace Korvo.SaveUltraSystem.UR;

/// <summary>
/// The player's resource rows (balances and other countable things), kept in the table UserResource of the
/// user's database. Same design as the document store: the table is read into memory at login, queries are
/// served from memory, every change updates memory and queues a snapshot, and the writer thread (every 19 ms)
/// or a pause, quit or logout flush writes the queue. Rows are addressed by id, taken from the table's
/// autoincrement sequence; a delete first only marks the row ("deleted") until the server confirms it.
/// Threads: every row operation and query runs on the main thread; the writer reads only the snapshots.
/// </summary>
public sealed partial class UserResource : UserStore<DataChange>
{
    private const int WriterLoopMilliseconds = 19;
    private const int BusyRetryMilliseconds = 21;

    /// <summary>The virtual disk, in insertion order (rows loaded at login in table order, then rows added since).</summary>
    private readonly OrderedDictionary<long, VitrualRowUR> m_vituralDisk = new();
    internal readonly SaveCountUR m_saveCount = new();
    private long m_maxID;
    public const string m_flagDeleted = "deleted";

    private readonly string m_qrGetMaxID = "SELECT seq FROM sqlite_sequence WHERE name = 'UserResource'";
    private readonly string m_qrMarkDelete = "UPDATE UserResource SET flags = 'deleted' WHERE id = ?";
    private readonly string m_qrInsertOrUpdate = "REPLACE INTO UserResource VALUES(?, ?, ?, ?, ?, ?, ?)";
    private readonly string m_qrDelete = "DELETE FROM UserResource WHERE id = ?";
    private readonly string m_qrDeleteAll = "DELETE FROM UserResource";

    public UserResource(string userID, DBManager dbManager)
        : base("UserResource", userID, dbManager, WriterLoopMilliseconds, BusyRetryMilliseconds)
    {
        m_sync = new SyncExchange<long, SyncObjectUR>(this, new DictSyncingToServerUR(), "UR - ", refusalsAreErrors: true);
        lock (m_dbManager)
        {
            var seq = m_dbManager.GetObject(m_qrGetMaxID)
                      ?? throw new InvalidOperationException("UserResource: the database has no sqlite_sequence row for UserResource");
            m_maxID = Convert.ToInt64(seq);
            CacheToVitrualDisk();
        }
        StartWriting();
    }

    /// <summary>Rows in memory, soft-deleted ones included.</summary>
    public int Count => m_vituralDisk.Count;
    /// <summary>The highest id used so far.</summary>
    public long MaxID => m_maxID;

    // ---- row operations (main thread) ----

    /// <summary>Adds the row's values under the next id; false when that id is already taken. The given copy keeps its own id.</summary>
    public bool Insert(RowUR rowUR)
    {
        long id = m_maxID + 1;
        if (m_vituralDisk.ContainsKey(id)) return false;
        InsertToVitrualDisk(id, rowUR.folderPath, rowUR.resourceID, rowUR.amount, rowUR.dataJson, rowUR.flags, SyncStatus.NotSync);
        m_maxID = id;
        return true;
    }

    /// <summary>Overwrites the row with the copy's values; false when the row is missing or soft-deleted.</summary>
    public bool Commit(RowUR rowUR)
    {
        if (!m_vituralDisk.TryGetValue(rowUR.id, out var row) || IsDeleted(row)) return false;
        CommitToVitrualDisk(rowUR.id, rowUR.folderPath, rowUR.resourceID, rowUR.amount, rowUR.dataJson, rowUR.flags, SyncStatus.NotSync);
        return true;
    }

    public bool Delete(long id)
    {
        if (!m_vituralDisk.TryGetValue(id, out var row) || IsDeleted(row)) return false;
        MarkDeleteToVitrualDisk(id);
        return true;
    }

    public bool Delete(RowUR rowUR) => Delete(rowUR.id);

    public RowUR? Get(long id, string? flag = null, bool reverseFlagCondition = false) =>
        m_vituralDisk.TryGetValue(id, out var row) && !IsDeleted(row) && FlagMatches(row, flag, reverseFlagCondition)
            ? row.CloneToRowUR() : null;

    /// <summary>
    /// The first live row, in map order, whose package starts with folderPath and whose resource id equals
    /// resourceID (case ignored) and that meets the flag condition. Soft-deleted rows are passed over, as in
    /// every other query: a marked row must not hide a live one behind it.
    /// </summary>
    public RowUR? Get(string folderPath, string resourceID, string? flag = null, bool reverseFlagCondition = false) =>
        First(r => StartsWithIgnoreCase(r.folderPath, folderPath) && StringEqualsIgnoreCase(r.resourceID, resourceID), flag, reverseFlagCondition);

    public RowUR? GetWithPackage(string folderPath, string? flag = null, bool reverseFlagCondition = false) =>
        First(r => StartsWithIgnoreCase(r.folderPath, folderPath), flag, reverseFlagCondition);

    public RowUR? GetWithResourceID(string resourceID, string? flag = null, bool reverseFlagCondition = false) =>
        First(r => StringEqualsIgnoreCase(r.resourceID, resourceID), flag, reverseFlagCondition);

    public IEnumerable<RowUR> Gets(string folderPath, string resourceID, string? flag = null, bool reverseFlagCondition = false) =>
        All(r => StartsWithIgnoreCase(r.folderPath, folderPath) && StringEqualsIgnoreCase(r.resourceID, resourceID), flag, reverseFlagCondition);

    public IEnumerable<RowUR> GetsWithPackage(string folderPath, string? flag = null, bool reverseFlagCondition = false) =>
        All(r => StartsWithIgnoreCase(r.folderPath, folderPath), flag, reverseFlagCondition);

    public IEnumerable<RowUR> GetsWithResourceID(string resourceID, string? flag = null, bool reverseFlagCondition = false) =>
        All(r => StringEqualsIgnoreCase(r.resourceID, resourceID), flag, reverseFlagCondition);

    public static bool StringEqualsIgnoreCase(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    public static bool StartsWithIgnoreCase(string? a, string? b) =>
        a != null && b != null && a.StartsWith(b, StringComparison.OrdinalIgnoreCase);

    // ---- virtual disk (main thread): each change counts a save and queues a change ----

    public void InsertToVitrualDisk(long id, string folderPath, string resourceID, float amount, string? dataJson, string flags, SyncStatus syncStatus)
    {
        if (m_vituralDisk.ContainsKey(id)) throw new ArgumentException($"UserResource: row {id} already exists");
        var row = new VitrualRowUR(id, folderPath, resourceID, amount, dataJson, flags ?? "", syncStatus);
        m_vituralDisk.Add(id, row);
        m_saveCount.IncreaseCount(id);
        Queue(new DataChange(TypeChange.Insert, id, row.Clone()));
    }

    public void CommitToVitrualDisk(long id, string folderPath, string resourceID, float amount, string? dataJson, string flags, SyncStatus syncStatus)
    {
        if (!m_vituralDisk.TryGetValue(id, out var row)) throw new KeyNotFoundException($"UserResource: row {id} does not exist");
        row.folderPath = folderPath;
        row.resourceID = resourceID;
        row.amount = amount;
        row.dataJson = dataJson;
        row.flags = flags ?? "";
        row.syncStatus = syncStatus;
        m_saveCount.IncreaseCount(id);
        Queue(new DataChange(TypeChange.Update, id, row.Clone()));
    }

    public void MarkDeleteToVitrualDisk(long id)
    {
        if (!m_vituralDisk.TryGetValue(id, out var row)) throw new KeyNotFoundException($"UserResource: row {id} does not exist");
        row.flags = m_flagDeleted;
        m_saveCount.IncreaseCount(id);
        Queue(new DataChange(TypeChange.MarkDelete, id, null));
    }

    /// <summary>Sets the status; a confirmed soft-deleted row is removed for good. False when the row is missing.</summary>
    public bool CommitSyncStatusToVitrualDisk(long id, SyncStatus syncStatus)
    {
        if (!m_vituralDisk.TryGetValue(id, out var row)) return false;
        if (syncStatus == SyncStatus.Synced && IsDeleted(row))
        {
            DeleteToVitrualDisk(id);
            return true;
        }
        row.syncStatus = syncStatus;
        m_saveCount.IncreaseCount(id);
        Queue(new DataChange(TypeChange.Update, id, row.Clone()));
        return true;
    }

    public void DeleteToVitrualDisk(long id)
    {
        if (!m_vituralDisk.Remove(id)) return;
        m_saveCount.IncreaseCount(id);
        Queue(new DataChange(TypeChange.Delete, id, null));
    }

    public void DeleteAllToVitrualDisk()
    {
        if (m_vituralDisk.Count == 0) return;
        foreach (var id in m_vituralDisk.Keys) m_saveCount.IncreaseCount(id);
        m_vituralDisk.Clear();
        Queue(new DataChange(TypeChange.DeleteAll, -1, null));
    }

    // ---- disk (writer thread, or the main thread during a flush) ----

    public void InsertToDisk(VitrualRowUR row) => ReplaceOnDisk(row);
    public void CommitToDisk(VitrualRowUR row) => ReplaceOnDisk(row);
    public void MarkDeleteToDisk(long id) => m_dbManager.SetData(m_qrMarkDelete, id);
    public void DeleteToDisk(long id) => m_dbManager.SetData(m_qrDelete, id);
    public void DeleteAllToDisk() => m_dbManager.SetData(m_qrDeleteAll);

    private void ReplaceOnDisk(VitrualRowUR r) =>
        m_dbManager.SetData(m_qrInsertOrUpdate, r.id, r.folderPath, r.resourceID, r.amount, r.dataJson, r.flags, (int)r.syncStatus);

    private protected override void WriteChange(DataChange change)
    {
        switch (change.typeChange)
        {
            case TypeChange.Insert: InsertToDisk(change.rowUR!); break;
            case TypeChange.Update: CommitToDisk(change.rowUR!); break;
            case TypeChange.MarkDelete: MarkDeleteToDisk(change.rowID); break;
            case TypeChange.Delete: DeleteToDisk(change.rowID); break;
            case TypeChange.DeleteAll: DeleteAllToDisk(); break;
            default: Log.Error("Chưa code type change này: " + change.typeChange); break;
        }
    }

    private RowUR? First(Func<VitrualRowUR, bool> match, string? flag, bool reverse)
    {
        foreach (var row in m_vituralDisk.Values)
            if (!IsDeleted(row) && match(row) && FlagMatches(row, flag, reverse)) return row.CloneToRowUR();
        return null;
    }

    private IEnumerable<RowUR> All(Func<VitrualRowUR, bool> match, string? flag, bool reverse)
    {
        foreach (var row in m_vituralDisk.Values)
            if (!IsDeleted(row) && match(row) && FlagMatches(row, flag, reverse)) yield return row.CloneToRowUR();
    }

    private static bool IsDeleted(VitrualRowUR row) => StringEqualsIgnoreCase(row.flags, m_flagDeleted);

    private static bool FlagMatches(VitrualRowUR row, string? flag, bool reverse) =>
        flag == null || StringEqualsIgnoreCase(row.flags, flag) != reverse;

    /// <summary>
    /// Loads every row. The highest id is also taken from the rows themselves: a sequence row that lags
    /// behind them (a file edited by hand, an old template) would otherwise make every insert fail.
    /// </summary>
    private void CacheToVitrualDisk()
    {
        var table = m_dbManager.GetData("SELECT * FROM UserResource");
        int iId = table.IndexOf("id"), iPkg = table.IndexOf("package"), iRes = table.IndexOf("resource_id"), iAmt = table.IndexOf("amount"),
            iJson = table.IndexOf("data_json"), iFlags = table.IndexOf("flags"), iStatus = table.IndexOf("sync_status");
        foreach (var r in table.Rows)
        {
            long id = Convert.ToInt64(r[iId]);
            var row = new VitrualRowUR(id, r[iPkg] as string ?? "", r[iRes] as string ?? "", Convert.ToSingle(r[iAmt] ?? 0f),
                r[iJson] as string, r[iFlags] as string ?? "", (SyncStatus)Convert.ToInt32(r[iStatus] ?? 0L));
            if (!m_vituralDisk.TryAdd(id, row)) throw new InvalidOperationException($"UserResource: row id {id} appears twice");
            if (id > m_maxID) m_maxID = id;
        }
    }
}
