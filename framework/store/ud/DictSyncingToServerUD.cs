/*
 * Tracks uploads by path and save count, so that a newer upload overwrites the older entry and a
 * removal naming the older count leaves it alone.
 */
namespace Korvo.SaveUltraSystem.UD;

/// <summary>Uploads in flight: lower-cased path → the save count the upload carries.</summary>
public sealed class DictSyncingToServerUD : IDictSyncingToServer<string>
{
    /// <summary>
    /// Ordinal comparison is case-sensitive, so callers must pass paths already lower-cased.
    /// </summary>
    private readonly Dictionary<string, int> m_dictSyncingToServer = new(StringComparer.Ordinal);

    public int Count => m_dictSyncingToServer.Count;
    public bool Contains(string filePath) => m_dictSyncingToServer.ContainsKey(filePath);
    /// <summary>
    /// -1 cannot equal a count from SaveCountUD, which starts at 0.
    /// </summary>
    public int GetSaveCountSyncing(string filePath) => m_dictSyncingToServer.TryGetValue(filePath, out int n) ? n : -1;
    public void SetSaveCountSyncing(string filePath, int saveCount) => m_dictSyncingToServer[filePath] = saveCount;

    public void RemoveSyncing(string filePath, int saveCount)
    {
        // With 5 stored, removing 4 changes nothing.
        if (m_dictSyncingToServer.TryGetValue(filePath, out int n) && n == saveCount) m_dictSyncingToServer.Remove(filePath);
    }

    public void RemoveSyncing(string filePath) => m_dictSyncingToServer.Remove(filePath);
}
