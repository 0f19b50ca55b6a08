using Engine;
using Korvo.DBManagerSystem;

namespace Korvo.SaveUltraSystem.UD;

/// <summary>
/// The player's document store: JSON documents by relative path, kept in the table UserData of the user's
/// database. The whole table is read into memory at login; reads are served from memory, and a save changes
/// memory at once and queues a snapshot, which the writer thread (every 15 ms) or a pause, quit or logout
/// flush writes to the file. A save never touches the disk on the caller's thread.
/// Threads: every document operation runs on the main thread; the writer reads only the queued snapshots.
/// </summary>
public sealed partial class UserData : UserStore<DataChange>
{
    private const int WriterLoopMilliseconds = 15;
    private const int BusyRetryMilliseconds = 17;

    private readonly Dictionary<string, VitrualRowUD> m_vituralDisk = new(StringComparer.Ordinal);
    internal readonly SaveCountUD m_saveCount = new();

    private readonly string m_qrUpdateToDisk = "UPDATE UserData SET data_json = ?, sync_status = ? WHERE relative_path = ?";
    private readonly string m_qrInsertToDisk = "INSERT INTO UserData VALUES(?, ?, ?)";
    private readonly string m_qrDeleteAll = "DELETE FROM UserData";

    public UserData(string userID, DBManager dbManager)
        : base("UserData", userID, dbManager, WriterLoopMilliseconds, BusyRetryMilliseconds)
    {
        m_sync = new SyncExchange<string, SyncObjectUD>(this, new DictSyncingToServerUD(), "", refusalsAreErrors: false);
        CacheToVitrualDisk();
        StartWriting();
    }

    /// <summary>Documents in memory.</summary>
    public int Count => m_vituralDisk.Count;

    // ---- documents (main thread) ----

    public void Save(string filePath, string? dataJson) =>
        SaveWithLowerToVitrualDisk(filePath, filePath.ToLowerInvariant(), dataJson, SyncStatus.NotSync);

    public void Save<T>(string filePath, T data) where T : class =>
        Save(filePath, StoreJson.Serialize(data, data.GetType()));

    public T? Load<T>(string filePath, Func<T>? CreateDefaultData) where T : class =>
        LoadWithLowerFromVitrualDisk(filePath, filePath.ToLowerInvariant(), CreateDefaultData);

    /// <summary>Whether a document is in memory under the path (case ignored).</summary>
    public bool Contains(string filePath) => m_vituralDisk.ContainsKey(filePath.ToLowerInvariant());

    public void SaveWithLowerToVitrualDisk(string filePath, string filePathLower, string? dataJson, SyncStatus syncStatus)
    {
        if (!m_vituralDisk.TryGetValue(filePathLower, out var row))
        {
            row = new VitrualRowUD(filePath, dataJson, syncStatus);
            m_vituralDisk[filePathLower] = row;
        }
        row.dataJson = dataJson;
        row.syncStatus = syncStatus;
        m_saveCount.IncreaseCount(filePathLower);
        Queue(new DataChange(TypeChange.Save, row.Clone()));
    }

    /// <summary>Sets a document's sync status and queues it, without counting it as a save.</summary>
    public void SaveSyncStatusToVitrualDisk(string filePathLower, SyncStatus syncStatus)
    {
        if (!m_vituralDisk.TryGetValue(filePathLower, out var row)) return;
        row.syncStatus = syncStatus;
        Queue(new DataChange(TypeChange.Save, row.Clone()));
    }

    public void DeleteAllToVitrualDisk()
    {
        if (m_vituralDisk.Count == 0) return;
        foreach (var key in m_vituralDisk.Keys) m_saveCount.IncreaseCount(key);
        m_vituralDisk.Clear();
        Queue(new DataChange(TypeChange.DeleteAll, null));
    }

    public T? CreateAndSaveDefaultData<T>(string filePath, string filePathLower, Func<T>? createDefaultData) where T : class
    {
        if (createDefaultData == null) return null;
        var data = createDefaultData();
        if (data == null) return null;
        SaveWithLowerToVitrualDisk(filePath, filePathLower, StoreJson.Serialize(data, data.GetType()), SyncStatus.NotSync);
        return data;
    }

    /// <summary>
    /// The document parsed as T; a missing document, or one whose text does not parse as T, is replaced by the
    /// default (created, saved and returned). Unreadable text is not thrown away: it is kept first as a
    /// document of its own ("path.broken-yyyyMMdd-HHmmss-fff") and logged, so a player's progress lost to a
    /// bad write or a foreign client can still be found and mended. Empty text (a sync download that carried
    /// no object) is replaced silently.
    /// </summary>
    public T? LoadWithLowerFromVitrualDisk<T>(string filePath, string filePathLower, Func<T>? CreateDefaultData) where T : class
    {
        if (m_vituralDisk.TryGetValue(filePathLower, out var row))
        {
            var obj = StoreJson.TryDeserialize<T>(row.dataJson);
            if (obj != null) return obj;
            if (!string.IsNullOrWhiteSpace(row.dataJson) && CreateDefaultData != null) KeepAside(row, typeof(T));
        }
        return CreateAndSaveDefaultData(filePath, filePathLower, CreateDefaultData);
    }

    /// <summary>The side path an unreadable document is kept under (unused by any other document).</summary>
    public const string BrokenSuffix = ".broken-";

    private void KeepAside(VitrualRowUD row, Type recordType)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string side = row.filePath + BrokenSuffix + stamp;
        for (int n = 2; m_vituralDisk.ContainsKey(side.ToLowerInvariant()); n++) side = row.filePath + BrokenSuffix + stamp + "-" + n;
        SaveWithLowerToVitrualDisk(side, side.ToLowerInvariant(), row.dataJson, SyncStatus.NotSync);
        Log.Error($"UserData: the document '{row.filePath}' cannot be read as {recordType.Name}; its text is kept under '{side}' and the default replaces it");
    }

    // ---- disk (writer thread, or the main thread during a flush) ----

    public void SaveToDisk(string filePath, string? dataJson, SyncStatus syncStatus)
    {
        if (m_dbManager.SetData(m_qrUpdateToDisk, dataJson, (int)syncStatus, filePath) == 0)
            m_dbManager.SetData(m_qrInsertToDisk, filePath, dataJson, (int)syncStatus);
    }

    public void DeleteAllToDisk() => m_dbManager.SetData(m_qrDeleteAll);

    private protected override void WriteChange(DataChange change)
    {
        switch (change.typeChange)
        {
            case TypeChange.Save:
                var row = change.rowUD!;
                SaveToDisk(row.filePath, row.dataJson, row.syncStatus);
                break;
            case TypeChange.DeleteAll:
                DeleteAllToDisk();
                break;
            default:
                Log.Error("Chưa code type change này: " + change.typeChange);
                break;
        }
    }

    private void CacheToVitrualDisk()
    {
        DBTable table;
        lock (m_dbManager) table = m_dbManager.GetData("SELECT * FROM UserData");
        int iPath = table.IndexOf("relative_path"), iJson = table.IndexOf("data_json"), iStatus = table.IndexOf("sync_status");
        foreach (var r in table.Rows)
        {
            string path = r[iPath] as string ?? throw new InvalidOperationException("UserData: a row has no relative_path");
            var row = new VitrualRowUD(path, r[iJson] as string, (SyncStatus)Convert.ToInt32(r[iStatus] ?? 0L));
            string lower = path.ToLowerInvariant();
            if (!m_vituralDisk.TryAdd(lower, row))
                throw new InvalidOperationException($"UserData: the documents '{m_vituralDisk[lower].filePath}' and '{path}' differ only in letter case");
        }
    }
}
