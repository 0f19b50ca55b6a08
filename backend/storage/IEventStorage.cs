using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// Where the players' analytics events live, beside the sync storage. Every event is keyed by (player, id): a
/// replayed batch stores nothing twice. Storing a batch is one transaction that also updates the roll-ups the
/// dashboard reads (per day, per level, per source, per network), so the page's cost does not grow with the
/// number of stored events. Days are UTC days since 1970-01-01.
/// </summary>
public interface IEventStorage : IDisposable
{
    string Location { get; }

    /// <summary>
    /// Stores the checked events of one player that it does not hold yet, at most <paramref name="quotaPerDay"/>
    /// a day of receipt (<paramref name="today"/>); the indexes of the events over the quota come back, unstored.
    /// </summary>
    EventStoreResult Store(string player, long dropped, IReadOnlyList<(int index, StudioEvent e)> events, long today, int quotaPerDay);

    /// <summary>Removes events, and roll-ups, of days before <paramref name="firstKeptDay"/>; the number of events removed.</summary>
    long Prune(long firstKeptDay);

    /// <summary>Events stored (all days kept) and events installs reported dropped.</summary>
    (long events, long dropped) Totals();

    /// <summary>What the dashboard shows.</summary>
    DashboardData Read();
}

public sealed record EventStoreResult(int Stored, int Duplicates, List<int> OverQuota);
