namespace Korvo.SaveUltraSystem;

/// <summary>
/// What the exchange needs from a store: its rows, save counts and the in-memory operations that apply what
/// the server sends. Keys reach these methods already normalised (a document path lower-cased), except
/// where a parameter says "as passed". Main thread only, like the rest of the store.
/// </summary>
internal interface ISyncStore<TKey, TObj> where TKey : notnull where TObj : class
{
    string UserID { get; }
    bool IsLoggedOut { get; }

    /// <summary>The key under which the store keeps its bookkeeping (UD: the lower-cased path).</summary>
    TKey Normalize(TKey keyAsPassed);
    int SaveCountOf(TKey key);
    /// <summary>The row as a sync object, or null when the store holds no row for the key.</summary>
    TObj? SyncObjectOf(TKey keyAsPassed, TKey key);
    /// <summary>The upload of the row was confirmed.</summary>
    void MarkSynced(TKey key);
    /// <summary>The key an object names, as written in it.</summary>
    TKey KeyOf(TObj obj);
    /// <summary>Stores a downloaded object; one-item downloads pass the requested key, lists the object's own.</summary>
    void ApplyDownloaded(TKey keyAsPassed, TObj obj);
    /// <summary>The server holds nothing for a requested key.</summary>
    void ApplyMissing(TKey keyAsPassed);
    /// <summary>Drops every row, then adds the objects as synced rows.</summary>
    void ReplaceAll(IReadOnlyList<TObj> objs);
    /// <summary>Keys (as stored) of the rows that still have to reach the server.</summary>
    List<TKey> KeysToUpload();
}
