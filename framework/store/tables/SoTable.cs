using System.Text.Json.Serialization;
using Engine;

namespace Korvo.DataTableSystem.SoTableSystem;

/// <summary>
/// A read-mostly table of rows shipped as one JSON asset record in the resource folder
/// ({"listRow": [ ... ]}). The first access loads the record from <see cref="InstancePath"/> and keeps
/// it; everything is reached through the static members of the concrete table type, which passes
/// itself as <typeparamref name="TTable"/> so that each table has statics of its own.
/// <para>
/// The loaded record belongs to the engine runtime it was read from: each runtime has its own resource
/// folder, so a new runtime (a fresh test host, a tool run) reads the table again. In the game there is
/// one runtime, so the record lives as long as the process. Main thread only.
/// </para>
/// </summary>
public abstract class SoTable<TTable, TRow> where TTable : SoTable<TTable, TRow>, new()
{
    protected static TTable? m_instance;
    private static Runtime? loadedFor;

    [JsonPropertyName("listRow")]
    public List<TRow>? m_listRow;

    /// <summary>Resource path of the table record ("GameDataTable/LevelTable").</summary>
    [JsonIgnore]
    public abstract string InstancePath { get; }

    [JsonIgnore]
    public List<TRow>? listRow { get => m_listRow; set => m_listRow = value; }

    /// <summary>The loaded table record, loaded on first use; absent (with "Get Instance failed!") when nothing could be read.</summary>
    public static TTable? Instance
    {
        get
        {
            var runtime = Runtime.HasCurrent ? Runtime.Current : null;
            if (m_instance != null && loadedFor != runtime) m_instance = null;
            if (m_instance == null)
            {
                m_instance = new TTable().LoadInstance();
                loadedFor = runtime;
                if (m_instance == null) Log.Error("Get Instance failed!");
            }
            return m_instance;
        }
    }

    /// <summary>The rows in authoring order: the record's own list, not a copy. Absent when the table cannot be read.</summary>
    public static List<TRow>? Rows => Initialised(static t => t.listRow);

    /// <summary>Replaces the table's rows for this process; the asset file is not written.</summary>
    public static void InitTable(List<TRow>? rows) => Instance?.SetListRow(rows);

    /// <summary>Reads the record of this table from the resource folder; errors name the resource and the field.</summary>
    public virtual TTable? LoadInstance() => TableRecordReader.Read<TTable>(InstancePath);

    public virtual List<TRow>? LoadListRow() => Instance?.m_listRow;

    /// <summary>(Re)builds the table (and, on keyed tables, its index) from the stored rows.</summary>
    public void InitTable() => SetListRow(LoadListRow());

    public virtual void SetListRow(List<TRow>? rows) => m_listRow = rows;

    /// <summary>Name used in log lines: the concrete table type.</summary>
    protected static string TableName => typeof(TTable).Name;

    /// <summary>
    /// A part of the loaded table (its rows or an index), building the table on first use; absent, with
    /// "InitTable failed, table not inited!", when building leaves it missing.
    /// </summary>
    protected static T? Initialised<T>(Func<TTable, T?> part) where T : class
    {
        var table = Instance;
        if (table == null) return null;
        if (part(table) == null) table.InitTable();
        var value = part(table);
        if (value == null) Log.Error("InitTable failed, table not inited!");
        return value;
    }
}
