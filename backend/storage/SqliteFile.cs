using Microsoft.Data.Sqlite;

namespace Studio.Backend;

/// <summary>
/// Opening the backend's SQLite file: the native library once per process, the file's integrity check
/// (a file that fails it stops the start, named, and is never rebuilt: it holds players' data), WAL
/// journaling, and the schema, migrated step by step by its user_version.
/// </summary>
public static class SqliteFile
{
    /// <summary>Milliseconds a statement waits for another connection's lock before failing.</summary>
    public const int BusyTimeoutMilliseconds = 5000;
    public const int SchemaVersion = 1;

    private static readonly object initGate = new();
    private static bool initialized;

    public static string ConnectionString(string fullPath) => new SqliteConnectionStringBuilder
    {
        DataSource = fullPath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString();

    /// <summary>Checks, configures and migrates the file; raises an error naming it when it cannot be used.</summary>
    public static void Prepare(string fullPath) => Prepare(fullPath, Migrate);

    /// <summary>The same for a file of another schema: <paramref name="migrate"/> brings it to its current version inside the open connection.</summary>
    public static void Prepare(string fullPath, Action<SqliteConnection, string> migrate)
    {
        EnsureNativeLibrary();
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            using var c = new SqliteConnection(ConnectionString(fullPath));
            c.Open();
            string verdict = Scalar(c, "PRAGMA integrity_check") as string ?? "no answer";
            if (verdict != "ok")
                throw new BackendStartException($"the data file '{fullPath}' failed its integrity check ({verdict}); it was left as it is");
            Exec(c, "PRAGMA journal_mode=WAL");
            migrate(c, fullPath);
        }
        catch (SqliteException e)
        {
            throw new BackendStartException($"the data file '{fullPath}' cannot be used: {e.Message}; it was left as it is");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>The SQLite build the framework ships (SQLite3 Multiple Ciphers), registered once; without a key it reads and writes plain SQLite files.</summary>
    public static void EnsureNativeLibrary()
    {
        lock (initGate)
        {
            if (initialized) return;
            SQLitePCL.Batteries_V2.Init();
            initialized = true;
        }
    }

    private static void Migrate(SqliteConnection c, string fullPath)
    {
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"));
        if (version > SchemaVersion)
            throw new BackendStartException($"the data file '{fullPath}' has schema {version}, newer than this backend's {SchemaVersion}");
        using var tx = c.BeginTransaction();
        if (version < 1)
        {
            Exec(c, "CREATE TABLE players(id TEXT PRIMARY KEY, token_hash BLOB NOT NULL UNIQUE, created INTEGER NOT NULL)");
            Exec(c, "CREATE TABLE ud(player TEXT NOT NULL, user TEXT NOT NULL, path_key TEXT NOT NULL, path TEXT NOT NULL, " +
                    "json TEXT NOT NULL, rev INTEGER NOT NULL, PRIMARY KEY(player, user, path_key))");
            Exec(c, "CREATE TABLE ur(player TEXT NOT NULL, user TEXT NOT NULL, id INTEGER NOT NULL, package TEXT NOT NULL, " +
                    "resource_id TEXT NOT NULL, amount BLOB NOT NULL, json TEXT NOT NULL, flags TEXT NOT NULL, " +
                    "deleted INTEGER NOT NULL, rev INTEGER NOT NULL, PRIMARY KEY(player, user, id))");
        }
        Exec(c, $"PRAGMA user_version = {SchemaVersion}");
        tx.Commit();
    }

    internal static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    internal static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The backend cannot start; the message names what to fix.</summary>
public sealed class BackendStartException(string message) : Exception(message);
