using System.Text;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// What an upload does, decided before anything is written, from what the player holds now (read under the
/// player's write lock): which items are written (revision above the stored one, taking the upload's own earlier
/// items into account), how many are stale, and how the player's bytes and live items change. Both storages run
/// the same plan, so their answers and quotas agree to the byte.
/// </summary>
public sealed class UploadPlan<TKey> where TKey : notnull
{
    /// <summary>An item as the plan weighs it: its key, revision, size in the budget, and whether it is live (not a tombstone).</summary>
    public readonly record struct Mark(long Rev, long Size, bool Live);

    private UploadPlan(List<int> writes, int stale, long deltaBytes, long deltaItems)
    {
        Writes = writes;
        Stale = stale;
        DeltaBytes = deltaBytes;
        DeltaItems = deltaItems;
    }

    /// <summary>Indexes of the items to write, in upload order.</summary>
    public List<int> Writes { get; }
    public int Stale { get; }
    public long DeltaBytes { get; }
    public long DeltaItems { get; }
    public UploadAnswer Answer => new(Writes.Count, Stale);

    /// <summary>The written items that decide each key's final state (the last write of a key wins, its revision being the highest): what a storage needs to write.</summary>
    public List<int> FinalWrites(Func<int, TKey> keyOf)
    {
        var last = new Dictionary<TKey, int>();
        foreach (int i in Writes) last[keyOf(i)] = i;
        return Writes.Where(i => last[keyOf(i)] == i).ToList();
    }

    public static UploadPlan<TKey> Make(IReadOnlyList<(TKey key, Mark mark)> items, IReadOnlyDictionary<TKey, Mark> stored)
    {
        var now = new Dictionary<TKey, Mark>(stored);
        var writes = new List<int>();
        int stale = 0;
        long bytes = 0, live = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var (key, mark) = items[i];
            bool had = now.TryGetValue(key, out var old);
            if (had && mark.Rev <= old.Rev) { stale++; continue; }
            bytes += mark.Size - (had ? old.Size : 0);
            live += (mark.Live ? 1 : 0) - (had && old.Live ? 1 : 0);
            now[key] = mark;
            writes.Add(i);
        }
        return new UploadPlan<TKey>(writes, stale, bytes, live);
    }

    /// <summary>Raises <see cref="QuotaExceededException"/> when the upload grows the player past a limit (one that shrinks it always passes).</summary>
    public void Check(StorageLimits limits, long playerBytes, long playerItems)
    {
        if (DeltaBytes > 0 && playerBytes + DeltaBytes > limits.PlayerBytes)
            throw new QuotaExceededException("bytes", limits.PlayerBytes, playerBytes + DeltaBytes);
        if (DeltaItems > 0 && playerItems + DeltaItems > limits.PlayerItems)
            throw new QuotaExceededException("items", limits.PlayerItems, playerItems + DeltaItems);
    }
}

/// <summary>The budget's size of each kind of item.</summary>
public static class ItemSize
{
    public static long Ud(UdItem item) => StorageLimits.RowOverheadBytes + Encoding.UTF8.GetByteCount(item.Path) + Encoding.UTF8.GetByteCount(item.Json);

    /// <summary>A tombstone keeps only its id, flags and revision (see the storages), and costs only those.</summary>
    public static long Ur(UrItem item, bool deleted) => StorageLimits.RowOverheadBytes + Encoding.UTF8.GetByteCount(item.Flags) + 4 +
        (deleted ? 0 : Encoding.UTF8.GetByteCount(item.Package) + Encoding.UTF8.GetByteCount(item.ResourceId) + Encoding.UTF8.GetByteCount(item.Json));

    public static bool IsDeleted(UrItem item) => string.Equals(item.Flags, WireLimits.DeletedFlag, StringComparison.OrdinalIgnoreCase);
}
