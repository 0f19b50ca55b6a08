namespace Studio.Backend;

/// <summary>
/// What one player may keep: bytes (every stored item costs its texts plus <see cref="RowOverheadBytes"/>, tombstones
/// included, so no kind of upload grows a player without bound) and live items (documents plus rows not deleted).
/// </summary>
public sealed record StorageLimits(long PlayerBytes = StorageLimits.DefaultPlayerBytes, int PlayerItems = StorageLimits.DefaultPlayerItems)
{
    public const long DefaultPlayerBytes = 16L << 20;
    public const int DefaultPlayerItems = 10_000;
    /// <summary>Keys, revision, checksum and index entries of one stored item, as the budget counts them.</summary>
    public const int RowOverheadBytes = 96;
}

/// <summary>An upload would take its player past a limit; nothing of it was stored.</summary>
public sealed class QuotaExceededException(string limit, long allowed, long wouldBe)
    : Exception($"this upload would bring the player's {limit} to {wouldBe}; the limit is {allowed}")
{
    /// <summary>"bytes" or "items".</summary>
    public string Limit { get; } = limit;
    public long Allowed { get; } = allowed;
}

/// <summary>A stored item does not match its checksum: it was changed on disk. Names the item, never its contents.</summary>
public sealed class DamagedItemException(string player, string user, string key)
    : Exception($"stored item failed its checksum: player={player} user={user} key={key}");

/// <summary>The storage cannot be reached now (the database is down or restarting); the request may be retried.</summary>
public sealed class StorageUnavailableException(string message, Exception inner) : Exception(message, inner);
