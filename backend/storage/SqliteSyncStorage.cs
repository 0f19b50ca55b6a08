/*
 * Stores players, ud documents and ur rows, and applies uploads by revision. Open is the only way
 * to get an instance, and it prepares the file and its tables before any operation can run.
 * Changes go through Write, which holds the lock, opens a connection and wraps the work in one
 * transaction; reads open their own connection without the lock. Both uploads rely on a
 * conditional upsert whose affected-row count separates applied items from stale ones. Inputs are
 * expected to have passed WireChecks, and user ids to be lower-cased already.
 */
using Microsoft.Data.Sqlite;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// <see cref="ISyncStorage"/> over one SQLite file in WAL mode. Connections come from the pool, one per
/// operation, each with a busy timeout. Writes are serialised in this process by one lock (SQLite allows
/// one writer; queueing here is cheaper than retrying busy errors), reads run side by side under WAL.
/// Document paths are keyed lower-cased (the client's store ignores letter case); the path as last
/// uploaded is kept for answers. Every value reaches SQL as a parameter.
/// </summary>
public sealed class SqliteSyncStorage : ISyncStorage
{
    private readonly string connectionString;
    /// <summary>
    /// Held from before the transaction begins until it has ended. It belongs to the instance, so
    /// two instances on one file would not queue behind each other here; SQLite's own lock and the
    /// busy timeout would then apply.
    /// </summary>
    private readonly object writeGate = new();

    private SqliteSyncStorage(string fullPath)
    {
        Location = fullPath;
        connectionString = SqliteFile.ConnectionString(fullPath);
    }

    public string Location { get; }

    /// <summary>Opens (creating when absent) and checks the file; a file that fails its check stops here, untouched.</summary>
    public static SqliteSyncStorage Open(string path)
    {
        // Made absolute once, so a later change of working directory cannot point new connections
        // at another file.
        var storage = new SqliteSyncStorage(Path.GetFullPath(path));
        // Throws BackendStartException when the file cannot be used, so the caller never receives
        // an instance over it.
        SqliteFile.Prepare(storage.Location);
        return storage;
    }

    /// <summary>
    /// The id and the token hash are both unique in the table, so a repeat of either throws and
    /// nothing is stored.
    /// </summary>
    public void CreatePlayer(string playerId, byte[] tokenHash) =>
        Write(c => Exec(c, "INSERT INTO players(id, token_hash, created) VALUES($id, $hash, $now)",
            ("$id", playerId), ("$hash", tokenHash), ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())));

    public string? PlayerOf(byte[] tokenHash)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, "SELECT id FROM players WHERE token_hash = $hash", ("$hash", tokenHash));
        // With no matching row the scalar is null, and so is the answer.
        return cmd.ExecuteScalar() as string;
    }

    public UploadAnswer PutUd(string player, string user, IReadOnlyList<UdItem> items) => Write(c =>
    {
        // One command serves all items: player and user stay fixed, while the other parameters
        // start as placeholders and are set in the loop. When the key exists and the new rev is
        // not higher, the WHERE turns the update into nothing. With rev 5 stored, an upload of 5
        // changes no row and an upload of 6 replaces it.
        using var cmd = Command(c,
            "INSERT INTO ud(player, user, path_key, path, json, rev) VALUES($p, $u, $k, $path, $json, $rev) " +
            "ON CONFLICT(player, user, path_key) DO UPDATE SET path = excluded.path, json = excluded.json, rev = excluded.rev " +
            "WHERE excluded.rev > ud.rev",
            ("$p", player), ("$u", user), ("$k", ""), ("$path", ""), ("$json", ""), ("$rev", 0L));
        int applied = 0;
        foreach (var it in items)
        {
            cmd.Parameters["$k"].Value = it.Path.ToLowerInvariant();
            cmd.Parameters["$path"].Value = it.Path;
            cmd.Parameters["$json"].Value = it.Json;
            cmd.Parameters["$rev"].Value = it.Rev;
            // Adds 1 for an insert or update and 0 for a stale item. Items run in list order, so
            // "A" at rev 4 followed by "a" at rev 3 gives 1 applied and 1 stale, while the reverse
            // order gives 2 applied.
            applied += cmd.ExecuteNonQuery();
        }
        return new UploadAnswer(applied, items.Count - applied);
    });

    public List<UdItem> FetchUd(string player, string user, IReadOnlyList<string> paths)
    {
        // The keys travel as one JSON array that json_each unpacks, so the SQL stays the same for
        // any number of paths. They must be lower-cased exactly as PutUd does, or stored rows
        // would not match. Unknown paths are left out, a repeated path gives one row, and the
        // order of the result is not fixed.
        var keys = System.Text.Json.JsonSerializer.Serialize(paths.Select(p => p.ToLowerInvariant()).ToList());
        return ReadUd("SELECT path, json, rev FROM ud WHERE player = $p AND user = $u AND path_key IN (SELECT value FROM json_each($keys))",
            ("$p", player), ("$u", user), ("$keys", keys));
    }

    public List<UdItem>? AllUd(string player, string user)
    {
        var items = ReadUd("SELECT path, json, rev FROM ud WHERE player = $p AND user = $u ORDER BY path_key", ("$p", player), ("$u", user));
        // Documents have no tombstones, and one with empty JSON is still a row, so zero rows means
        // nothing was stored.
        return items.Count == 0 ? null : items;
    }

    public UploadAnswer PutUr(string player, string user, IReadOnlyList<UrItem> items) => Write(c =>
    {
        using var cmd = Command(c,
            "INSERT INTO ur(player, user, id, package, resource_id, amount, json, flags, deleted, rev) " +
            "VALUES($p, $u, $id, $pkg, $res, $amount, $json, $flags, $deleted, $rev) " +
            "ON CONFLICT(player, user, id) DO UPDATE SET package = excluded.package, resource_id = excluded.resource_id, " +
            "amount = excluded.amount, json = excluded.json, flags = excluded.flags, deleted = excluded.deleted, rev = excluded.rev " +
            "WHERE excluded.rev > ur.rev",
            ("$p", player), ("$u", user), ("$id", 0L), ("$pkg", ""), ("$res", ""), ("$amount", Array.Empty<byte>()),
            ("$json", ""), ("$flags", ""), ("$deleted", 0L), ("$rev", 0L));
        int applied = 0;
        foreach (var it in items)
        {
            // The whole flags text must equal the word, in any letter case; "Deleted" counts, but
            // a longer text containing it does not.
            bool deleted = string.Equals(it.Flags, WireLimits.DeletedFlag, StringComparison.OrdinalIgnoreCase);
            cmd.Parameters["$id"].Value = it.Id;
            // A tombstone keeps only what identifies it: the payload of a deleted row is not the server's to keep.
            cmd.Parameters["$pkg"].Value = deleted ? "" : it.Package;
            cmd.Parameters["$res"].Value = deleted ? "" : it.ResourceId;
            // AmountOf gives null for malformed text and the column is NOT NULL, so this depends
            // on WireChecks.Ur having accepted the item.
            cmd.Parameters["$amount"].Value = WireChecks.AmountOf(it.AmountBytes)!;
            cmd.Parameters["$json"].Value = deleted ? "" : it.Json;
            cmd.Parameters["$flags"].Value = it.Flags;
            // The upsert overwrites this column too, so a later upload with a higher rev and other
            // flags brings a deleted row back.
            cmd.Parameters["$deleted"].Value = deleted ? 1L : 0L;
            cmd.Parameters["$rev"].Value = it.Rev;
            applied += cmd.ExecuteNonQuery();
        }
        return new UploadAnswer(applied, items.Count - applied);
    });

    public List<UrItem> FetchUr(string player, string user, IReadOnlyList<long> ids)
    {
        var list = System.Text.Json.JsonSerializer.Serialize(ids);
        return ReadUr("SELECT id, package, resource_id, amount, json, flags, rev FROM ur " +
                      "WHERE player = $p AND user = $u AND deleted = 0 AND id IN (SELECT value FROM json_each($ids)) ORDER BY id",
            ("$p", player), ("$u", user), ("$ids", list));
    }

    public List<UrItem>? AllUr(string player, string user)
    {
        // This looks at tombstones as well, which the main query filters out. A user with a single
        // deleted row therefore gets an empty list, not null. No method here removes rows, so a
        // yes still holds when the second query runs.
        using (var c = OpenConnection())
        using (var any = Command(c, "SELECT EXISTS(SELECT 1 FROM ur WHERE player = $p AND user = $u)", ("$p", player), ("$u", user)))
            if (Convert.ToInt64(any.ExecuteScalar()) == 0) return null;
        return ReadUr("SELECT id, package, resource_id, amount, json, flags, rev FROM ur WHERE player = $p AND user = $u AND deleted = 0 ORDER BY id",
            ("$p", player), ("$u", user));
    }

    /// <summary>
    /// Clears the pools of the whole process, not just this file's, so that idle connections let go
    /// of their files.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();

    // ---- helpers ----

    private SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    private T Write<T>(Func<SqliteConnection, T> work)
    {
        lock (writeGate)
        {
            using var c = OpenConnection();
            // Must come before work runs: commands created on the connection pick up its current
            // transaction. If work throws, the transaction is disposed without a commit and rolls
            // back, so an upload is stored whole or not at all.
            using var tx = c.BeginTransaction();
            var result = work(c);
            tx.Commit();
            return result;
        }
    }

    /// <summary>
    /// Chosen for work that returns nothing; the dummy 0 lets it share the locking and transaction
    /// above.
    /// </summary>
    private void Write(Action<SqliteConnection> work) => Write<int>(c => { work(c); return 0; });

    /// <summary>
    /// The caller must dispose the command. Names in args include the $ and must match the SQL.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static void Exec(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        using var cmd = Command(c, sql, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Columns are read by position, so each query passed in must select path, json, rev in that
    /// order.
    /// </summary>
    private List<UdItem> ReadUd(string sql, params (string, object)[] args)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var items = new List<UdItem>();
        while (r.Read()) items.Add(new UdItem(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return items;
    }

    /// <summary>
    /// Each query must select id, package, resource_id, amount, json, flags, rev in that order. The
    /// amount blob goes back to base64, reversing the decoding in PutUr.
    /// </summary>
    private List<UrItem> ReadUr(string sql, params (string, object)[] args)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var items = new List<UrItem>();
        while (r.Read())
            items.Add(new UrItem(r.GetInt64(0), r.GetString(1), r.GetString(2), Convert.ToBase64String((byte[])r[3]), r.GetString(4), r.GetString(5), r.GetInt64(6)));
        return items;
    }
}
