using System.Text.Json;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// One answer page, filled in key order from rows the storage reads as a stream. The storage's query already stops
/// near <see cref="WireLimits.MaxPageBytes"/> of stored size (<see cref="QueryBudget"/>, rows past it are never read);
/// here the page is cut by the items' encoded size, so an answer body stays within the limit however its texts escape.
/// </summary>
public sealed class PageBuilder<T>
{
    /// <summary>Stored bytes the query reads at most past the cursor (the first row past it included).</summary>
    public const long QueryBudget = WireLimits.MaxPageBytes;
    /// <summary>Rows a page query returns at most (small rows would otherwise make a page of thousands).</summary>
    public const int QueryRows = 1000;

    private readonly List<T> items = new();
    private string? lastKey;
    private long encoded;
    private int rows;
    private bool cut;

    /// <summary>Adds the next row unless the page is full; false means stop reading (the page ends before this row).</summary>
    public bool Add(T item, string key)
    {
        rows++;
        long size = JsonSerializer.SerializeToUtf8Bytes(item, WireJson.Options).Length + 1;
        if (items.Count > 0 && encoded + size > WireLimits.MaxPageBytes) { cut = true; return false; }
        encoded += size;
        items.Add(item);
        lastKey = key;
        return true;
    }

    /// <summary>A row read but not returned (a tombstone): the next page starts after it.</summary>
    public void Skip(string key)
    {
        rows++;
        lastKey = key;
    }

    /// <summary>The items, and the cursor of the next page when there may be one (rows were cut, or the query hit its row or byte bound).</summary>
    public (List<T> items, string? next) Finish(long storedBytesRead)
    {
        bool more = cut || rows >= QueryRows || storedBytesRead >= QueryBudget;
        return (items, more && lastKey != null ? lastKey : null);
    }
}
