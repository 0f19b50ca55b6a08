using Engine;

namespace Korvo.DBManagerSystem;

/// <summary>
/// One open connection to one encrypted database file under the persistent data folder, and (static side)
/// the creation of such files from their templates and a process-wide count of open connections per file,
/// so that a file in use is never deleted or rebuilt underneath a connection.
/// Thread rule: a manager has no lock of its own for its statements. Its users serialize the statements of
/// one connection by locking the manager object itself (the stores' writers and logout do).
/// </summary>
public sealed partial class DBManager
{
    /// <summary>Registry: normalized path → open connections. Guarded by a lock on the map itself.</summary>
    private static readonly Dictionary<string, int> m_dictListConnecting = new(StringComparer.Ordinal);

    private readonly string m_fileSetupPath;
    private readonly string m_filePath;
    private CipherConnection? m_sqlCon;

    private DBManager(string fileSetupPath, string filePath)
    {
        m_fileSetupPath = fileSetupPath;
        m_filePath = filePath;
    }

    /// <summary>
    /// The persistent data folder. Read from the engine on every use rather than once per process, so a
    /// tool or test that runs a fresh engine with its own data folder gets its own files.
    /// </summary>
    private static string m_persistentDataPath => Engine.Application.PersistentDataPath;

    public string? FileSetupName => string.IsNullOrEmpty(m_fileSetupPath) ? null : Path.GetFileName(m_fileSetupPath);
    public string? FileName => string.IsNullOrEmpty(m_filePath) ? null : Path.GetFileName(m_filePath);
    public string FilePath => m_filePath;
    public bool IsConnected => m_sqlCon != null;
    public CipherConnection? Connection => m_sqlCon;
    public bool IsBusy => m_sqlCon?.IsInTransaction ?? false;

    // ---- paths and registry ----

    /// <summary>The registry key of a path: lower case, forward slashes.</summary>
    public static string AdjustFilePath(string filePath) => filePath.ToLowerInvariant().Replace('\\', '/');

    /// <summary>
    /// The persistent data folder joined with a relative path. A rooted path, or one that climbs out of the
    /// data folder, is refused: the callers create, replace and delete files at this path.
    /// </summary>
    public static string GetFullFilePath(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("Database path is empty");
        if (Path.IsPathRooted(filePath)) throw new ArgumentException($"Database path must be relative to the data folder: {filePath}");
        string root = Path.GetFullPath(m_persistentDataPath);
        string full = Path.GetFullPath(Path.Combine(root, filePath));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"Database path leaves the data folder: {filePath}");
        return full;
    }

    public static void RegisterIsConnecting(string filePath, DBManager? dbManager = null)
    {
        string key = AdjustFilePath(filePath);
        lock (m_dictListConnecting)
            m_dictListConnecting[key] = m_dictListConnecting.TryGetValue(key, out int n) ? n + 1 : 1;
    }

    public static void UnregisterIsConnecting(string filePath, DBManager? dbManager = null)
    {
        string key = AdjustFilePath(filePath);
        lock (m_dictListConnecting)
        {
            if (!m_dictListConnecting.TryGetValue(key, out int n))
                Log.Info($"<color=red>Hiện tại không có DBManager nào sử dụng filePath này: {key}</color=red>");
            else if (n <= 0)
                Log.Error($"Hiện tại đã không có DBManager nào sử dụng filePath này rồi mà nhỉ: {key}");
            else
                m_dictListConnecting[key] = n - 1;
        }
    }

    public static int CountConnecting(string filePath)
    {
        string key = AdjustFilePath(filePath);
        lock (m_dictListConnecting) return m_dictListConnecting.TryGetValue(key, out int n) ? n : 0;
    }

    // ---- connection ----

    /// <summary>
    /// Opens the file with the password and reads its version, the first read of the file, so a wrong password
    /// fails here. A failed open is closed at once (so nothing holds the file while it is kept aside or
    /// replaced) and is never registered.
    /// </summary>
    public void OpenConnection(string password)
    {
        if (m_sqlCon != null)
        {
            Log.Info("<color=green>Connection opened!</color>");
            return;
        }
        if (string.IsNullOrEmpty(m_filePath)) throw new InvalidOperationException("Cannot open connection beacause file path null!");
        string full = GetFullFilePath(m_filePath);
        // SQLite reads a zero-length file as a new empty database, which would pass the version read and then
        // fail on the first missing table; report it as what it is for the store: not a database.
        if (File.Exists(full) && new FileInfo(full).Length == 0)
            throw new Microsoft.Data.Sqlite.SqliteException($"Database file is empty: {m_filePath}", CipherConnection.SQLITE_NOTADB);
        var con = new CipherConnection(full, password);
        m_sqlCon = con;
        try { GetVersion(); }
        catch
        {
            m_sqlCon = null;
            con.Close();
            throw;
        }
        RegisterIsConnecting(m_filePath, this);
    }

    public void CloseConnection()
    {
        var con = m_sqlCon;
        if (con == null)
        {
            Log.Info("<color=green>Connection closed!</color>");
            return;
        }
        try { con.Close(); }
        finally
        {
            m_sqlCon = null;
            UnregisterIsConnecting(m_filePath, this);
        }
    }

    // ---- queries ----

    public long GetVersion() => Convert.ToInt64(Open.ExecuteScalar("PRAGMA user_version", null) ?? 0L);

    public DBTable GetData(string query) => Open.ExecuteTable(query, null);
    public DBTable GetData(string query, params object?[] args) => Open.ExecuteTable(query, args);

    public DBRow? GetFirstRow(string query) => GetFirstRow(query, Array.Empty<object?>());
    public DBRow? GetFirstRow(string query, params object?[] args)
    {
        var t = Open.ExecuteTable(query, args, maxRows: 1);
        return t.Rows.Count > 0 ? t.Rows[0] : null;
    }

    public object? GetObject(string query) => Open.ExecuteScalar(query, null);
    public object? GetObject(string query, params object?[] args) => Open.ExecuteScalar(query, args);

    /// <summary>The first cell cast to T; null gives T's default; a cell of another type raises an invalid-cast error.</summary>
    public T? GetObject<T>(string query) => Cast<T>(GetObject(query));
    public T? GetObject<T>(string query, params object?[] args) => Cast<T>(GetObject(query, args));

    public int SetData(string query) => Open.ExecuteNonQuery(query, null);
    public int SetData(string query, params object?[] args) => Open.ExecuteNonQuery(query, args);

    public static void SetPrimaryKey(DBTable table, params string[] columnNames) => table.SetPrimaryKey(columnNames);
    public static void SetPrimaryKey(DBTable table, string columnName) => table.SetPrimaryKey(columnName);

    /// <summary>
    /// Starts a write transaction that takes the write lock at once, so a busy database is reported here and
    /// not halfway through a batch. The stores write each batch inside one transaction: all of it or none of
    /// it reaches the file, and a kill never leaves half a batch behind.
    /// </summary>
    public void BeginTransaction() => Open.ExecuteNonQuery("BEGIN IMMEDIATE", null);
    public void CommitTransaction() => Open.ExecuteNonQuery("COMMIT", null);

    /// <summary>Rolls back an open transaction; nothing happens when none is open.</summary>
    public void RollbackTransaction()
    {
        if (m_sqlCon != null && m_sqlCon.IsInTransaction) m_sqlCon.ExecuteNonQuery("ROLLBACK", null);
    }

    public override string ToString() => $"DBManager({m_filePath})";

    private CipherConnection Open => m_sqlCon ?? throw new InvalidOperationException($"Database '{m_filePath}' has no open connection");

    private static T? Cast<T>(object? value) => value == null ? default : (T)value;
}
