namespace Korvo.SaveUltraSystem;

/// <summary>Uploads in flight by key, each with the save count it carries (shared by both stores' maps).</summary>
internal interface IDictSyncingToServer<TKey>
{
    int Count { get; }
    bool Contains(TKey key);
    /// <summary>The save count of the upload in flight, or -1.</summary>
    int GetSaveCountSyncing(TKey key);
    void SetSaveCountSyncing(TKey key, int saveCount);
    /// <summary>Removes the entry only while it still holds this save count (a newer upload keeps its own).</summary>
    void RemoveSyncing(TKey key, int saveCount);
}
