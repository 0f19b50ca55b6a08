using System.Text.Json.Serialization;
using Engine;

namespace Korvo.DataTableSystem.SoTableSystem;

/// <summary>A table whose rows each have a two-level key: an inner map of rows per first key.</summary>
public abstract class SoTableTwoId<TTable, TRow, TId1, TId2> : SoTable<TTable, TRow>
    where TTable : SoTableTwoId<TTable, TRow, TId1, TId2>, new()
    where TId1 : notnull
    where TId2 : notnull
{
    [JsonIgnore]
    public Dictionary<TId1, Dictionary<TId2, TRow>>? m_dictRow;

    public abstract void GetRowId(TRow row, out TId1 id1, out TId2 id2);

    public static Dictionary<TId1, Dictionary<TId2, TRow>>? DictRow => Initialised(static t => t.m_dictRow);

    /// <summary>
    /// Stores the rows and indexes them in list order. A repeated pair of keys is logged with the table and
    /// the keys; the first row keeps them and the later one is dropped from the list as well.
    /// </summary>
    public override void SetListRow(List<TRow>? rows)
    {
        base.SetListRow(rows);
        if (rows == null) { m_dictRow = null; return; }
        var index = new Dictionary<TId1, Dictionary<TId2, TRow>>();
        for (int i = 0; i < rows.Count; i++)
        {
            GetRowId(rows[i], out var id1, out var id2);
            if (!index.TryGetValue(id1, out var inner)) index[id1] = inner = new Dictionary<TId2, TRow>();
            if (inner.TryAdd(id2, rows[i])) continue;
            Log.Error($"Table {TableName}: duplicate row id '{id1}' - '{id2}' at position {i}; the first row with these ids is kept");
            rows.RemoveAt(i--);
        }
        m_dictRow = index;
    }

    public static TRow? GetRowById(TId1 id1, TId2 id2)
    {
        var dict = DictRow;
        return dict != null && dict.TryGetValue(id1, out var inner) && inner.TryGetValue(id2, out var row) ? row : default;
    }

    public static bool PatchTable_ReplaceRow(TId1 id1, TId2 id2, TRow newRow)
    {
        var dict = DictRow;
        var rows = dict == null ? null : Instance!.listRow;
        if (dict == null || rows == null) return false;
        if (!dict.TryGetValue(id1, out var inner))
        {
            Log.Error("Id1 not exist: " + id1);
            return false;
        }
        if (!inner.TryGetValue(id2, out var old)) return false;
        int at = RowSearch.IndexOfSame(rows, old);
        if (at < 0)
        {
            Log.Error("WTF, trong dict có mà trong list không có!");
            return false;
        }
        rows[at] = newRow;
        inner[id2] = newRow;
        return true;
    }

    public static bool PatchTable_AddRow(TRow newRow)
    {
        var dict = DictRow;
        var rows = dict == null ? null : Instance!.listRow;
        if (dict == null || rows == null) return false;
        Instance!.GetRowId(newRow, out var id1, out var id2);
        if (dict.TryGetValue(id1, out var inner) && inner.ContainsKey(id2))
        {
            Log.Error(string.Format("Đã tồn tại row này trong table: {0} - {1}", id1, id2));
            return false;
        }
        if (inner == null) dict[id1] = inner = new Dictionary<TId2, TRow>();
        inner.Add(id2, newRow);
        rows.Add(newRow);
        return true;
    }

    /// <summary>
    /// Replaces every row of one first key: the old rows leave the list, the new map's rows are appended
    /// in its enumeration order, and the given map itself becomes the inner map.
    /// </summary>
    public static bool PathTable_ReplaceDictRowById1(TId1 id1, Dictionary<TId2, TRow> dict)
    {
        var index = DictRow;
        var rows = index == null ? null : Instance!.listRow;
        if (index == null || rows == null) return false;
        if (!index.TryGetValue(id1, out var inner))
        {
            Log.Error("Id1 not exist: " + id1);
            return false;
        }
        foreach (var old in inner.Values)
        {
            int at = RowSearch.IndexOfSame(rows, old);
            if (at < 0) { Log.Error("Wtf, trong list không có row có trong dict"); continue; }
            rows.RemoveAt(at);
        }
        rows.AddRange(dict.Values);
        index[id1] = dict;
        return true;
    }
}
