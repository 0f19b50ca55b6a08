using Microsoft.Data.Sqlite;

namespace Studio.Backend;

/// <summary>
/// Opening the backend's SQLite file: the native library once per process, then the file's checks. A file that is
/// empty, holds no backend schema, or fails its integrity check stops the start, named, and is never rebuilt: a
/// fresh database there would silently turn every player's token away. A new database is made only where no file
/// exists (or with <c>create</c>). Then WAL journaling and the schema, migrated step by step by its user_version;
/// a file already current is not written at all.
/// </summary>
public static class SqliteFile
{
    /// <summary>Milliseconds a statement waits for another connection's lock before failing.</summary>
    public const int BusyTimeoutMilliseconds = 5000;
    /// <summary>1: players, documents, rows. 2: each item's size and SHA-256, each player's bytes and live items.</summary>
    public const int SchemaVersion = 2;

    private static readonly object initGate = new();
    private static bool initialized;

    /// <summary>The connections of a running backend: the file must exist (a file removed under it is an error, not a new database).</summary>
    public static string ConnectionString(string fullPath, bool create = false) => new SqliteConnectionStringBuilder
    {
        DataSource = fullPath,
        Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
        Pooling = true,
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString();

    /// <summary>Checks, configures and migrates the file; raises an error naming it when it cannot be used.</summary>
    public static void Prepare(string fullPath, bool create)
    {
        EnsureNativeLibrary();
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        bool existed = File.Exists(fullPath);
        if (existed && !create && new FileInfo(fullPath).Length == 0)
            throw new BackendStartException($"the data file '{fullPath}' is empty (zero bytes); it was left as it is (start with --create to make a new database in it)");
        try
        {
            using var c = new SqliteConnection(ConnectionString(fullPath, create: true));
            c.Open();
            string verdict = Scalar(c, "PRAGMA integrity_check") as string ?? "no answer";
            if (verdict != "ok")
                throw new BackendStartException($"the data file '{fullPath}' failed its integrity check ({verdict}); it was left as it is");
            long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"));
            if (existed && !create && version == 0)
                throw new BackendStartException($"the data file '{fullPath}' holds no backend schema; it was left as it is (start with --create to make a new database in it)");
            if (version > SchemaVersion)
                throw new BackendStartException($"the data file '{fullPath}' has schema {version}, newer than this backend's {SchemaVersion}");
            if (Scalar(c, "PRAGMA journal_mode") as string != "wal") Exec(c, "PRAGMA journal_mode=WAL");
            if (version < SchemaVersion) Migrate(c, version);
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

    private static void Migrate(SqliteConnection c, long version)
    {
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
        if (version < 2)
        {
            Exec(c, "ALTER TABLE players ADD COLUMN bytes INTEGER NOT NULL DEFAULT 0");
            Exec(c, "ALTER TABLE players ADD COLUMN items INTEGER NOT NULL DEFAULT 0");
            Exec(c, "ALTER TABLE ud ADD COLUMN size INTEGER NOT NULL DEFAULT 0");
            Exec(c, "ALTER TABLE ud ADD COLUMN sha BLOB NOT NULL DEFAULT x''");
            Exec(c, "ALTER TABLE ur ADD COLUMN size INTEGER NOT NULL DEFAULT 0");
            Exec(c, "ALTER TABLE ur ADD COLUMN sha BLOB NOT NULL DEFAULT x''");
            SealExistingItems(c);
        }
        Exec(c, $"PRAGMA user_version = {SchemaVersion}");
        tx.Commit();
    }

    /// <summary>Items stored before checksums existed get theirs now, and each player the usage they add up to.</summary>
    private static void SealExistingItems(SqliteConnection c)
    {
        var ud = new List<(string player, string user, string key, UdItemRow row)>();
        using (var cmd = Command(c, "SELECT player, user, path_key, path, json, rev FROM ud"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) ud.Add((r.GetString(0), r.GetString(1), r.GetString(2), new UdItemRow(r.GetString(3), r.GetString(4), r.GetInt64(5))));
        foreach (var (player, user, key, row) in ud)
        {
            var item = new Studio.Wire.UdItem(row.Path, row.Json, row.Rev);
            Exec(c, "UPDATE ud SET size = $s, sha = $h WHERE player = $p AND user = $u AND path_key = $k",
                ("$s", ItemSize.Ud(item)), ("$h", ItemHash.Ud(player, user, row.Path, row.Json, row.Rev)), ("$p", player), ("$u", user), ("$k", key));
        }
        var ur = new List<(string player, string user, StoredRow row)>();
        using (var cmd = Command(c, "SELECT player, user, id, package, resource_id, amount, json, flags, deleted, rev FROM ur"))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                bool deleted = r.GetInt64(8) != 0;
                var wire = new Studio.Wire.UrItem(r.GetInt64(2), r.GetString(3), r.GetString(4), Convert.ToBase64String((byte[])r[5]), r.GetString(6), r.GetString(7), r.GetInt64(9));
                ur.Add((r.GetString(0), r.GetString(1), new StoredRow(wire.Id, wire.Package, wire.ResourceId, (byte[])r[5], wire.Json, wire.Flags, deleted, wire.Rev, ItemSize.Ur(wire, deleted))));
            }
        foreach (var (player, user, row) in ur)
            Exec(c, "UPDATE ur SET size = $s, sha = $h WHERE player = $p AND user = $u AND id = $id",
                ("$s", row.Size), ("$h", row.Hash(player, user)), ("$p", player), ("$u", user), ("$id", row.Id));
        Exec(c, "UPDATE players SET bytes = (SELECT COALESCE(SUM(size), 0) FROM ud WHERE ud.player = players.id) + " +
                "(SELECT COALESCE(SUM(size), 0) FROM ur WHERE ur.player = players.id), " +
                "items = (SELECT COUNT(*) FROM ud WHERE ud.player = players.id) + (SELECT COUNT(*) FROM ur WHERE ur.player = players.id AND deleted = 0)");
    }

    private sealed record UdItemRow(string Path, string Json, long Rev);

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, sql);
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        using var cmd = Command(c, sql, args);
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }
}

/// <summary>The backend cannot start; the message names what to fix.</summary>
public sealed class BackendStartException(string message) : Exception(message);
