namespace Korvo.DataTableSystem.SoTableSystem;

/// <summary>Finds a row's position in a table's list for the patch operations.</summary>
internal static class RowSearch
{
    /// <summary>
    /// Position of this very row. Rows of reference type are found by identity, not by equality: two
    /// records with equal fields are still two rows, and the patch must replace the one the index holds.
    /// </summary>
    public static int IndexOfSame<TRow>(List<TRow> rows, TRow row)
    {
        if (typeof(TRow).IsValueType) return rows.IndexOf(row);
        for (int i = 0; i < rows.Count; i++)
            if (ReferenceEquals(rows[i], row)) return i;
        return -1;
    }
}
