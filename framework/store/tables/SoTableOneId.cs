using System.Text.Json.Serialization;
using Engine;

namespace Korvo.DataTableSystem.SoTableSystem;

/// <summary>A table whose rows each have one key, looked up through an index built from the row list.</summary>
public abstract class SoTableOneId<TTable, TRow, TId> : SoTable<TTable, TRow>
    where TTable : SoTableOneId<TTable, TRow, TId>, new()
    where TId : notnull
{
    [JsonIgnore]
    public Dictionary<TId, TRow>? m_dictRow;

    public abstract TId GetRowId(TRow row);

    /// <summary>The index from id to row, built on first use; absent when the table cannot be read.</summary>
    public static Dictionary<TId, TRow>? DictRow => Initialised(static t => t.m_dictRow);

    /// <summary>
    /// Stores the rows and indexes them in list order. A repeated id is an authoring fault: it is logged
    /// with the table and the id, the first row keeps the id and the later one is dropped from the list too,
    /// so the list and the index always hold the same rows.
    /// </summary>
    public override void SetListRow(List<TRow>? rows)
    {
        base.SetListRow(rows);
        if (rows == null) { m_dictRow = null; return; }
        var index = new Dictionary<TId, TRow>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var id = GetRowId(rows[i]);
            if (index.TryAdd(id, rows[i])) continue;
            Log.Error($"Table {TableName}: duplicate row id '{id}' at position {i}; the first row with this id is kept");
            rows.RemoveAt(i--);
        }
        m_dictRow = index;
    }

    /// <summary>The row under the id, or absent.</summary>
    public static TRow? GetRowById(TId id)
    {
        var dict = DictRow;
        return dict != null && dict.TryGetValue(id, out var row) ? row : default;
    }

    /// <summary>Puts a new row where the row under the id was, in the list and the index. The new row's own id is not consulted.</summary>
    public static bool PatchTable_ReplaceRow(TId id, TRow newRow)
    {
        var dict = DictRow;
        var rows = dict == null ? null : Instance!.listRow;
        if (dict == null || rows == null || !dict.TryGetValue(id, out var old)) return false;
        int at = RowSearch.IndexOfSame(rows, old);
        if (at < 0)
        {
            Log.Error("WTF, trong dict có mà trong list không có!");
            return false;
        }
        rows[at] = newRow;
        dict[id] = newRow;
        return true;
    }

    public static bool PatchTable_AddRow(TRow newRow)
    {
        var dict = DictRow;
        var rows = dict == null ? null : Instance!.listRow;
        if (dict == null || rows == null) return false;
        var id = Instance!.GetRowId(newRow);
        if (dict.ContainsKey(id))
        {
            Log.Info("Đã tồn tại row với id này trong table: " + id);
            return false;
        }
        dict.Add(id, newRow);
        rows.Add(newRow);
        return true;
    }
}
