using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// Where players and their synced data live. Every operation is scoped by the player id, which the
/// routes take from the token only; the user id is a space inside the player. An upload is one
/// transaction in which each item is written only when its revision exceeds the stored one (a
/// conditional upsert), so a late, older upload can never overwrite a newer one; an upload that would
/// take the player past a limit of <see cref="StorageLimits"/> stores nothing and raises
/// <see cref="QuotaExceededException"/>.
/// <para>Answers come in pages in key order (<see cref="PageBuilder{T}"/>); <c>after</c> is the previous page's
/// <c>Next</c>. Every item read is checked against the SHA-256 stored with it (<see cref="ItemHash"/>): a
/// mismatch raises <see cref="DamagedItemException"/> and the item is never served.</para>
/// <para>Failures: a storage that cannot be reached raises <see cref="StorageUnavailableException"/> (503);
/// anything else is a server error (500).</para>
/// </summary>
public interface ISyncStorage : IDisposable
{
    /// <summary>Where the data lives, for the start-up line (never a password).</summary>
    string Location { get; }

    void CreatePlayer(string playerId, byte[] tokenHash);
    /// <summary>The player whose token has this SHA-256, or null.</summary>
    string? PlayerOf(byte[] tokenHash);

    UploadAnswer PutUd(string player, string user, IReadOnlyList<UdItem> items);
    UdItems FetchUd(string player, string user, IReadOnlyList<string> paths, string? after);
    /// <summary>A page of the user's documents, or null when nothing was ever stored for them.</summary>
    UdItems? AllUd(string player, string user, string? after);

    /// <summary>Rows flagged "deleted" become tombstones: kept with their revision, never returned.</summary>
    UploadAnswer PutUr(string player, string user, IReadOnlyList<UrItem> items);
    UrItems FetchUr(string player, string user, IReadOnlyList<long> ids, long after);
    UrItems? AllUr(string player, string user, long after);
}
