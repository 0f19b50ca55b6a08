namespace Korvo.DBManagerSystem;

/// <summary>An in-memory query result: named columns and rows, with an optional primary key for lookups.</summary>
public sealed class DBTable
{
    private readonly Dictionary<string, int> columnIndex;
    private readonly List<DBRow> rows = new();
    private int[]? keyColumns;
    private Dictionary<string, DBRow>? byKey;

    public DBTable(IReadOnlyList<string> columns)
    {
        Columns = columns;
        columnIndex = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < columns.Count; i++) columnIndex.TryAdd(columns[i], i);
    }

    public IReadOnlyList<string> Columns { get; }
    public IReadOnlyList<DBRow> Rows => rows;

    public int IndexOf(string column) =>
        columnIndex.TryGetValue(column, out int i) ? i : throw new KeyNotFoundException($"Result has no column '{column}'");

    public bool HasColumn(string column) => columnIndex.ContainsKey(column);

    /// <summary>Declares the named columns as the table's key; later rows join the key index too.</summary>
    public void SetPrimaryKey(params string[] columns)
    {
        keyColumns = columns.Select(IndexOf).ToArray();
        byKey = new Dictionary<string, DBRow>(StringComparer.Ordinal);
        foreach (var r in rows) byKey[KeyOf(r)] = r;
    }

    /// <summary>The row whose key columns hold these values (compared by their text), or null.</summary>
    public DBRow? Find(params object?[] key)
    {
        if (keyColumns == null || byKey == null) throw new InvalidOperationException("The table has no primary key");
        if (key.Length != keyColumns.Length) throw new ArgumentException($"The key has {keyColumns.Length} column(s), {key.Length} given");
        return byKey.TryGetValue(KeyText(key), out var r) ? r : null;
    }

    internal void AddRow(object?[] cells)
    {
        var row = new DBRow(this, cells);
        rows.Add(row);
        if (byKey != null) byKey[KeyOf(row)] = row;
    }

    private string KeyOf(DBRow r) => KeyText(keyColumns!.Select(i => r[i]).ToArray());

    private static string KeyText(object?[] values) =>
        string.Join("\u001f", values.Select(v => v switch { null => "\u0000", byte[] b => Convert.ToBase64String(b), _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) }));
}

/// <summary>One result row; cells by column name or position.</summary>
public sealed class DBRow
{
    private readonly object?[] cells;

    internal DBRow(DBTable table, object?[] cells)
    {
        Table = table;
        this.cells = cells;
    }

    public DBTable Table { get; }
    public object? this[int index] => cells[index];
    public object? this[string column] => cells[Table.IndexOf(column)];
    public int Count => cells.Length;
}
