using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvo.DBManagerSystem;

/// <summary>
/// One connection to an SQLCipher-format database file (SQLite3 Multiple Ciphers with the SQLCipher 4
/// scheme). The file is opened through Microsoft.Data.Sqlite without pooling (a pooled connection keeps the
/// file open after Close, and a file that stays open cannot be replaced or deleted safely); statements run
/// on the raw handle so that arguments bind by position and a busy database is reported at once, leaving
/// the retry policy to the stores. The password is handed to the cipher as bytes, never inside SQL text.
/// Every operation takes the connection's own lock, so the cached statements are never shared mid-use;
/// callers still serialize whole batches by locking the owning DBManager.
/// </summary>
public sealed class CipherConnection : IDisposable
{
    public const int SQLITE_BUSY = 5;
    public const int SQLITE_LOCKED = 6;
    public const int SQLITE_CORRUPT = 11;
    public const int SQLITE_NOTADB = 26;

    private static readonly object initGate = new();
    private static bool initialized;

    private readonly object gate = new();
    private readonly Dictionary<string, sqlite3_stmt> statements = new(StringComparer.Ordinal);
    private SqliteConnection? connection;

    /// <summary>
    /// Opens (or creates) the file and, for a non-empty password, keys it. A wrong key is not detected here:
    /// the first statement that reads the file fails with "file is not a database".
    /// </summary>
    public CipherConnection(string fullPath, string? password)
    {
        EnsureInitialized();
        FullPath = fullPath;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            connection = c;
            // The cipher scheme must be chosen before the key is applied: SQLite3MC's own default is another cipher.
            ExecuteNonQuery("PRAGMA cipher='sqlcipher'");
            ExecuteNonQuery("PRAGMA legacy=4");
            if (!string.IsNullOrEmpty(password))
                Check(raw.sqlite3_key(c.Handle!, Encoding.UTF8.GetBytes(password)));
        }
        catch (Exception e)
        {
            connection = null;
            c.Dispose();
            int code = e is SqliteException se ? se.SqliteErrorCode : 14;
            int ext = e is SqliteException se2 ? se2.SqliteExtendedErrorCode : 14;
            throw new SqliteException($"Could not open database file: {fullPath} ({e.Message})", code, ext);
        }
    }

    public string FullPath { get; }
    public bool IsOpen { get { lock (gate) return connection != null; } }

    /// <summary>Whether a transaction is open on this connection.</summary>
    public bool IsInTransaction
    {
        get { lock (gate) return connection != null && raw.sqlite3_get_autocommit(Handle) == 0; }
    }

    /// <summary>Re-keys the whole file to a new password (SQLCipher rekey).</summary>
    public void ChangePassword(string newPassword)
    {
        if (string.IsNullOrEmpty(newPassword)) throw new ArgumentException("The new database password is empty");
        lock (gate) Check(raw.sqlite3_rekey(Handle, Encoding.UTF8.GetBytes(newPassword)));
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    public int ExecuteNonQuery(string sql, params object?[]? args)
    {
        lock (gate)
        {
            var stmt = Prepare(sql, args);
            try
            {
                int rc;
                while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
                if (rc != raw.SQLITE_DONE) Check(rc);
                return raw.sqlite3_changes(Handle);
            }
            finally { Release(stmt); }
        }
    }

    /// <summary>The first cell of the first row, or null.</summary>
    public object? ExecuteScalar(string sql, params object?[]? args)
    {
        lock (gate)
        {
            var stmt = Prepare(sql, args);
            try
            {
                int rc = raw.sqlite3_step(stmt);
                if (rc == raw.SQLITE_ROW) return raw.sqlite3_column_count(stmt) > 0 ? ReadCell(stmt, 0) : null;
                if (rc != raw.SQLITE_DONE) Check(rc);
                return null;
            }
            finally { Release(stmt); }
        }
    }

    /// <summary>Every result row with its columns by name; stops after maxRows rows when given.</summary>
    public DBTable ExecuteTable(string sql, object?[]? args, int maxRows = int.MaxValue)
    {
        lock (gate)
        {
            var stmt = Prepare(sql, args);
            try
            {
                int n = raw.sqlite3_column_count(stmt);
                var names = new string[n];
                for (int i = 0; i < n; i++) names[i] = raw.sqlite3_column_name(stmt, i).utf8_to_string();
                var table = new DBTable(names);
                int rc;
                while (table.Rows.Count < maxRows && (rc = raw.sqlite3_step(stmt)) != raw.SQLITE_DONE)
                {
                    if (rc != raw.SQLITE_ROW) Check(rc);
                    var cells = new object?[n];
                    for (int i = 0; i < n; i++) cells[i] = ReadCell(stmt, i);
                    table.AddRow(cells);
                }
                return table;
            }
            finally { Release(stmt); }
        }
    }

    /// <summary>Finalizes the cached statements and closes the file. Safe to call twice.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (connection == null) return;
            // Statements left unfinalized would keep the native handle (and the file) open after close.
            foreach (var s in statements.Values) s.Dispose();
            statements.Clear();
            var c = connection;
            connection = null;
            c.Close();
            c.Dispose();
        }
    }

    public void Dispose() => Close();

    /// <summary>SQLite3MC's native library must be registered once per process before the first connection.</summary>
    public static void EnsureInitialized()
    {
        lock (initGate)
        {
            if (initialized) return;
            Batteries_V2.Init();
            initialized = true;
        }
    }

    private sqlite3 Handle => connection?.Handle ?? throw new InvalidOperationException($"Connection to '{FullPath}' is closed");

    private sqlite3_stmt Prepare(string sql, object?[]? args)
    {
        if (!statements.TryGetValue(sql, out var stmt))
        {
            Check(raw.sqlite3_prepare_v2(Handle, sql, out stmt));
            statements[sql] = stmt;
        }
        int count = raw.sqlite3_bind_parameter_count(stmt);
        int given = args?.Length ?? 0;
        if (given != count)
            throw new ArgumentException($"Statement \"{sql}\" takes {count} argument(s), {given} given");
        for (int i = 0; i < given; i++) Bind(stmt, i + 1, args![i]);
        return stmt;
    }

    private void Release(sqlite3_stmt stmt)
    {
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
    }

    private void Bind(sqlite3_stmt stmt, int index, object? value)
    {
        int rc = value switch
        {
            null => raw.sqlite3_bind_null(stmt, index),
            DBNull => raw.sqlite3_bind_null(stmt, index),
            string s => raw.sqlite3_bind_text(stmt, index, s),
            int i => raw.sqlite3_bind_int64(stmt, index, i),
            long l => raw.sqlite3_bind_int64(stmt, index, l),
            short sh => raw.sqlite3_bind_int64(stmt, index, sh),
            byte b => raw.sqlite3_bind_int64(stmt, index, b),
            bool bo => raw.sqlite3_bind_int64(stmt, index, bo ? 1 : 0),
            float f => raw.sqlite3_bind_double(stmt, index, f),
            double d => raw.sqlite3_bind_double(stmt, index, d),
            byte[] bytes => raw.sqlite3_bind_blob(stmt, index, bytes),
            Enum e => raw.sqlite3_bind_int64(stmt, index, Convert.ToInt64(e)),
            _ => throw new ArgumentException($"Cannot bind a value of type {value.GetType().Name} to argument {index}"),
        };
        Check(rc);
    }

    /// <summary>INTEGER as 64-bit integer, REAL narrowed to a 32-bit float, TEXT as string, BLOB as bytes, NULL as null.</summary>
    private static object? ReadCell(sqlite3_stmt stmt, int i) => raw.sqlite3_column_type(stmt, i) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, i),
        raw.SQLITE_FLOAT => (float)raw.sqlite3_column_double(stmt, i),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(stmt, i).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, i).ToArray(),
        _ => null,
    };

    private void Check(int rc)
    {
        if (rc == raw.SQLITE_OK || rc == raw.SQLITE_ROW || rc == raw.SQLITE_DONE) return;
        SqliteException.ThrowExceptionForRC(rc, connection?.Handle);
    }
}
