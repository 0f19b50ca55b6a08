/*
 * Holds one save count per uploading row id; setting an id again overwrites its count, which
 * decides whether a later counted removal applies.
 */
namespace Korvo.SaveUltraSystem.UR;

/// <summary>Uploads in flight: row id → the save count the upload carries.</summary>
public sealed class DictSyncingToServerUR : IDictSyncingToServer<long>
{
    private readonly Dictionary<long, int> m_dictSyncingToServer = new();

    public int Count => m_dictSyncingToServer.Count;
    public bool Contains(long id) => m_dictSyncingToServer.ContainsKey(id);
    public int GetSaveCountSyncing(long id) => m_dictSyncingToServer.TryGetValue(id, out int n) ? n : -1;
    public void SetSaveCountSyncing(long id, int saveCount) => m_dictSyncingToServer[id] = saveCount;

    public void RemoveSyncing(long id, int saveCount)
    {
        // After 3 is overwritten by 4, removing with 3 keeps the entry.
        if (m_dictSyncingToServer.TryGetValue(id, out int n) && n == saveCount) m_dictSyncingToServer.Remove(id);
    }

    /// <summary>
    /// Drops the entry whatever count it holds; an absent id is ignored.
    /// </summary>
    public void RemoveSyncing(long id) => m_dictSyncingToServer.Remove(id);
}
