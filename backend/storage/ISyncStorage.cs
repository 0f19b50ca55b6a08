using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// Where players and their synced data live. Every operation is scoped by the player id, which the
/// routes take from the token only; the user id is a space inside the player. An upload is one
/// transaction in which each item is written only when its revision exceeds the stored one (a
/// conditional upsert), so a late, older upload can never overwrite a newer one.
/// </summary>
public interface ISyncStorage : IDisposable
{
    /// <summary>Full path of the data file (for the start-up line).</summary>
    string Location { get; }

    void CreatePlayer(string playerId, byte[] tokenHash);
    /// <summary>The player whose token has this SHA-256, or null.</summary>
    string? PlayerOf(byte[] tokenHash);

    UploadAnswer PutUd(string player, string user, IReadOnlyList<UdItem> items);
    List<UdItem> FetchUd(string player, string user, IReadOnlyList<string> paths);
    /// <summary>Every document of the user, or null when nothing was ever stored for them.</summary>
    List<UdItem>? AllUd(string player, string user);

    /// <summary>Rows flagged "deleted" become tombstones: kept with their revision, never returned.</summary>
    UploadAnswer PutUr(string player, string user, IReadOnlyList<UrItem> items);
    List<UrItem> FetchUr(string player, string user, IReadOnlyList<long> ids);
    List<UrItem>? AllUr(string player, string user);
}
