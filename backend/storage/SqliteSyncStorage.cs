/*
 * Stores players, documents (ud) and resource rows (ur) in SQLite, and returns the items in
 * checksum-tested pages. CreatePlayer must run before a player's first upload, because CheckQuota
 * reads and updates the totals in that player's row. PutUd and PutUr take the same path on the
 * writer's connection: load the stored marks, make an UploadPlan, settle the quota, then upsert
 * the final writes. Fetches and full listings open connections of their own and meet in ReadUd or
 * ReadUr, which build one page and its cursor.
 */
using Microsoft.Data.Sqlite;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// <see cref="ISyncStorage"/> over one SQLite file in WAL mode. Connections come from the pool, one per
/// operation, each with a busy timeout. Writes are serialised in this process by one lock (SQLite allows
/// one writer; queueing here is cheaper than retrying busy errors): <see cref="SqliteWriter"/> runs them one after
/// another and commits those that arrive together at once, so an upload's plan (<see cref="UploadPlan{TKey}"/>) reads
/// what no other write can change before it commits; reads run side by side under WAL.
/// Document paths are keyed lower-cased (the client's store ignores letter case); the path as last
/// uploaded is kept for answers. Every value reaches SQL as a parameter.
/// </summary>
public sealed class SqliteSyncStorage : ISyncStorage
{
    private readonly string connectionString;
    private readonly StorageLimits limits;
    private readonly SqliteWriter writer;

    private SqliteSyncStorage(string fullPath, StorageLimits limits)
    {
        Location = fullPath;
        this.limits = limits;
        connectionString = SqliteFile.ConnectionString(fullPath);
        writer = new SqliteWriter(connectionString);
    }

    public string Location { get; }

    /// <summary>Opens and checks the file, creating it only where none exists (or with <paramref name="create"/>); a file that fails its checks stops here, untouched.</summary>
    public static SqliteSyncStorage Open(string path, StorageLimits? limits = null, bool create = false)
    {
        // The absolute path keeps later connections on the same file even if the process changes
        // its working directory.
        string full = Path.GetFullPath(path);
        // Runs before the constructor, which starts the writer thread: when Prepare throws, no
        // thread is left running.
        SqliteFile.Prepare(full, create);
        return new SqliteSyncStorage(full, limits ?? new StorageLimits());
    }

    /// <summary>
    /// The byte and item totals start at 0, and from then on CheckQuota moves them by each plan's
    /// deltas, so they must stay in step with the ud and ur rows.
    /// </summary>
    public void CreatePlayer(string playerId, byte[] tokenHash) =>
        Write(c => Exec(c, "INSERT INTO players(id, token_hash, created, bytes, items) VALUES($id, $hash, $now, 0, 0)",
            ("$id", playerId), ("$hash", tokenHash), ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())));

    public string? PlayerOf(byte[] tokenHash)
    {
        using var c = OpenConnection();
        // No matching row makes ExecuteScalar return null, so an unknown token hash gives null
        // rather than an exception.
        using var cmd = Command(c, "SELECT id FROM players WHERE token_hash = $hash", ("$hash", tokenHash));
        return cmd.ExecuteScalar() as string;
    }

    public UploadAnswer PutUd(string player, string user, IReadOnlyList<UdItem> items) => Write(c =>
    {
        // keys[i] belongs to items[i]; the plan answers in indexes, so both lists must keep the
        // same order and length.
        var keys = items.Select(i => i.Path.ToLowerInvariant()).ToList();
        var stored = new Dictionary<string, UploadPlan<string>.Mark>();
        // The keys travel as one JSON array that json_each unpacks, so the SQL text is the same
        // for any number of items. Documents have no tombstones, hence every stored mark is live
        // and overwriting one leaves the item count alone.
        using (var read = Command(c, "SELECT path_key, rev, size FROM ud WHERE player = $p AND user = $u AND path_key IN (SELECT value FROM json_each($keys))",
                   ("$p", player), ("$u", user), ("$keys", JsonList(keys))))
        using (var r = read.ExecuteReader())
            while (r.Read()) stored[r.GetString(0)] = new(r.GetInt64(1), r.GetInt64(2), true);
        var plan = UploadPlan<string>.Make(items.Select((it, i) => (keys[i], new UploadPlan<string>.Mark(it.Rev, ItemSize.Ud(it), true))).ToList(), stored);
        // Comes before the first upsert, so a refused upload has changed no row. If a later step
        // throws, the writer's savepoint takes the new totals back together with the items.
        CheckQuota(c, player, plan);

        // Prepared once with placeholder values; the loop replaces all of them except $p and $u.
        // The closing WHERE repeats the plan's rule that only a higher revision overwrites.
        using var cmd = Command(c,
            "INSERT INTO ud(player, user, path_key, path, json, rev, size, sha) VALUES($p, $u, $k, $path, $json, $rev, $size, $sha) " +
            "ON CONFLICT(player, user, path_key) DO UPDATE SET path = excluded.path, json = excluded.json, rev = excluded.rev, " +
            "size = excluded.size, sha = excluded.sha WHERE excluded.rev > ud.rev",
            ("$p", player), ("$u", user), ("$k", ""), ("$path", ""), ("$json", ""), ("$rev", 0L), ("$size", 0L), ("$sha", Array.Empty<byte>()));
        // Two items with the same key, at revisions 3 and then 5 over a stored 2, both count as
        // applied in the answer, but only revision 5 is sent to SQL.
        foreach (int i in plan.FinalWrites(i => keys[i]))
        {
            var it = items[i];
            cmd.Parameters["$k"].Value = keys[i];
            cmd.Parameters["$path"].Value = it.Path;
            cmd.Parameters["$json"].Value = it.Json;
            cmd.Parameters["$rev"].Value = it.Rev;
            cmd.Parameters["$size"].Value = ItemSize.Ud(it);
            // ReadUd recomputes this hash from the stored columns, so a change to its inputs here
            // must be made there too, and rows already stored would then fail the test.
            cmd.Parameters["$sha"].Value = ItemHash.Ud(player, user, it.Path, it.Json, it.Rev);
            cmd.ExecuteNonQuery();
        }
        return plan.Answer;
    });

    public UdItems FetchUd(string player, string user, IReadOnlyList<string> paths, string? after) =>
        ReadUd(player, user, "AND path_key IN (SELECT value FROM json_each($keys))", after, ("$keys", JsonList(paths.Select(p => p.ToLowerInvariant()))));

    public UdItems? AllUd(string player, string user, string? after)
    {
        var page = ReadUd(player, user, "", after);
        // Null means the user has no documents at all. An empty page after a cursor is only the
        // end of the listing and is returned as a page.
        return page.Items.Count == 0 && after == null ? null : page;
    }

    public UploadAnswer PutUr(string player, string user, IReadOnlyList<UrItem> items) => Write(c =>
    {
        var stored = new Dictionary<long, UploadPlan<long>.Mark>();
        using (var read = Command(c, "SELECT id, rev, size, deleted FROM ur WHERE player = $p AND user = $u AND id IN (SELECT value FROM json_each($ids))",
                   ("$p", player), ("$u", user), ("$ids", JsonList(items.Select(i => i.Id)))))
        using (var r = read.ExecuteReader())
            while (r.Read()) stored[r.GetInt64(0)] = new(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3) == 0);
        var plan = UploadPlan<long>.Make(items.Select(it =>
        {
            // The same flag sets both size and liveness. A tombstone flagged "deleted" costs 96 +
            // 7 + 4 = 107 bytes and no live item, so deleting a live row lowers the item total by
            // one.
            bool deleted = ItemSize.IsDeleted(it);
            return (it.Id, new UploadPlan<long>.Mark(it.Rev, ItemSize.Ur(it, deleted), !deleted));
        }).ToList(), stored);
        CheckQuota(c, player, plan);

        using var cmd = Command(c,
            "INSERT INTO ur(player, user, id, package, resource_id, amount, json, flags, deleted, rev, size, sha) " +
            "VALUES($p, $u, $id, $pkg, $res, $amount, $json, $flags, $deleted, $rev, $size, $sha) " +
            "ON CONFLICT(player, user, id) DO UPDATE SET package = excluded.package, resource_id = excluded.resource_id, " +
            "amount = excluded.amount, json = excluded.json, flags = excluded.flags, deleted = excluded.deleted, rev = excluded.rev, " +
            "size = excluded.size, sha = excluded.sha WHERE excluded.rev > ur.rev",
            ("$p", player), ("$u", user), ("$id", 0L), ("$pkg", ""), ("$res", ""), ("$amount", Array.Empty<byte>()),
            ("$json", ""), ("$flags", ""), ("$deleted", 0L), ("$rev", 0L), ("$size", 0L), ("$sha", Array.Empty<byte>()));
        foreach (int i in plan.FinalWrites(i => items[i].Id))
        {
            // Of blanks the package, resource id and JSON of a tombstone before Hash runs, so the
            // checksum covers what is stored, not what was uploaded.
            var row = StoredRow.Of(items[i]);
            cmd.Parameters["$id"].Value = row.Id;
            cmd.Parameters["$pkg"].Value = row.Package;
            cmd.Parameters["$res"].Value = row.ResourceId;
            cmd.Parameters["$amount"].Value = row.Amount;
            cmd.Parameters["$json"].Value = row.Json;
            cmd.Parameters["$flags"].Value = row.Flags;
            cmd.Parameters["$deleted"].Value = row.Deleted ? 1L : 0L;
            cmd.Parameters["$rev"].Value = row.Rev;
            cmd.Parameters["$size"].Value = row.Size;
            cmd.Parameters["$sha"].Value = row.Hash(player, user);
            cmd.ExecuteNonQuery();
        }
        return plan.Answer;
    });

    public UrItems FetchUr(string player, string user, IReadOnlyList<long> ids, long after) =>
        ReadUr(player, user, "AND id IN (SELECT value FROM json_each($ids))", after, ("$ids", JsonList(ids)));

    public UrItems? AllUr(string player, string user, long after)
    {
        // Only the first page asks whether rows exist. The test counts tombstones too, so a user
        // whose rows are all deleted gets an empty page, not null.
        if (after == 0)
        {
            using var c = OpenConnection();
            using var any = Command(c, "SELECT EXISTS(SELECT 1 FROM ur WHERE player = $p AND user = $u)", ("$p", player), ("$u", user));
            if (Convert.ToInt64(any.ExecuteScalar()) == 0) return null;
        }
        return ReadUr(player, user, "", after);
    }

    public void Dispose()
    {
        // The writer goes first: its Dispose finishes the queued writes and gives up its
        // connection, which the pool clearing can then close. ClearAllPools acts on the whole
        // process, not just this file.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
    }

    // ---- helpers ----

    private void CheckQuota<TKey>(SqliteConnection c, string player, UploadPlan<TKey> plan) where TKey : notnull
    {
        using (var cmd = Command(c, "SELECT bytes, items FROM players WHERE id = $p", ("$p", player)))
        using (var r = cmd.ExecuteReader())
        {
            // Totals include earlier writes of the same batch, because this reads on the writer's
            // connection. Reaching a limit exactly passes: with 16,777,216 bytes allowed and
            // 16,777,000 used, adding 216 is accepted and 217 refused.
            if (!r.Read()) throw new InvalidOperationException($"player {player} has no row");
            plan.Check(limits, r.GetInt64(0), r.GetInt64(1));
        }
        // With nothing to write both deltas are 0, so an upload of stale items leaves the player's
        // row untouched.
        if (plan.Writes.Count > 0)
            Exec(c, "UPDATE players SET bytes = bytes + $b, items = items + $n WHERE id = $p", ("$b", plan.DeltaBytes), ("$n", plan.DeltaItems), ("$p", player));
    }

    /// <summary>
    /// The filter is spliced into the SQL, so it must be fixed text; its values go in extra under
    /// the names it uses.
    /// </summary>
    private UdItems ReadUd(string player, string user, string filter, string? after, params (string, object)[] extra)
    {
        // The running size lets the query stop near a page's worth of stored bytes: rows starting past it are never read.
        string sql = "SELECT path_key, path, json, rev, sha, run FROM (SELECT path_key, path, json, rev, sha, size, " +
                     "SUM(size) OVER (ORDER BY path_key) AS run FROM ud WHERE player = $p AND user = $u AND path_key > $after " + filter + ") " +
                     $"WHERE run - size < {PageBuilder<UdItem>.QueryBudget} ORDER BY path_key LIMIT {PageBuilder<UdItem>.QueryRows}";
        using var c = OpenConnection();
        using var cmd = Command(c, sql, [("$p", player), ("$u", user), ("$after", after ?? ""), .. extra]);
        using var r = cmd.ExecuteReader();
        var page = new PageBuilder<UdItem>();
        long run = 0;
        while (r.Read())
        {
            var item = new UdItem(r.GetString(1), r.GetString(2), r.GetInt64(3));
            // One mismatch fails the whole read, so a caller gets no partial page.
            if (!ItemHash.Ud(player, user, item.Path, item.Json, item.Rev).AsSpan().SequenceEqual((byte[])r[4]))
                throw new DamagedItemException(player, user, r.GetString(0));
            // Set before Add, so Finish receives the running size including the row at which the
            // loop stopped.
            run = r.GetInt64(5);
            if (!page.Add(item, r.GetString(0))) break;
        }
        var (items, next) = page.Finish(run);
        return new UdItems(items, next);
    }

    private UrItems ReadUr(string player, string user, string filter, long after, params (string, object)[] extra)
    {
        // run - size is the total before a row. With sizes 100, 200 and 300 and a budget of 250,
        // rows start at 0, 100 and 300: the first two are returned, the second although it ends at
        // 300.
        string sql = "SELECT id, package, resource_id, amount, json, flags, rev, sha, run, deleted FROM (SELECT *, " +
                     "SUM(size) OVER (ORDER BY id) AS run FROM ur WHERE player = $p AND user = $u AND id > $after " + filter + ") " +
                     $"WHERE run - size < {PageBuilder<UrItem>.QueryBudget} ORDER BY id LIMIT {PageBuilder<UrItem>.QueryRows}";
        using var c = OpenConnection();
        using var cmd = Command(c, sql, [("$p", player), ("$u", user), ("$after", after), .. extra]);
        using var r = cmd.ExecuteReader();
        var page = new PageBuilder<UrItem>();
        long run = 0;
        while (r.Read())
        {
            // Size is passed as 0 because neither Hash nor ToWire uses it. The column numbers
            // follow the outer SELECT, where deleted comes last.
            var row = new StoredRow(r.GetInt64(0), r.GetString(1), r.GetString(2), (byte[])r[3], r.GetString(4), r.GetString(5), r.GetInt64(9) != 0, r.GetInt64(6), 0);
            if (!row.Hash(player, user).AsSpan().SequenceEqual((byte[])r[7]))
                throw new DamagedItemException(player, user, row.Key);
            run = r.GetInt64(8);
            // Tombstones count toward the page's bound (they were read) but are never returned.
            if (row.Deleted) page.Skip(row.Key);
            else if (!page.Add(row.ToWire(), row.Key)) break;
        }
        var (items, next) = page.Finish(run);
        return new UrItems(items, next);
    }

    /// <summary>
    /// The caller must dispose the connection. It sees committed data only, so work given to Write
    /// has to use the connection it is handed.
    /// </summary>
    private SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// Blocks until the batch commits and rethrows what the work threw. Never call it from inside
    /// work: the writer thread would wait for itself.
    /// </summary>
    private T Write<T>(Func<SqliteConnection, T> work) => writer.Run(work);

    private void Write(Action<SqliteConnection> work) => Write<int>(c => { work(c); return 0; });

    /// <summary>
    /// An empty sequence becomes [], which matches no row.
    /// </summary>
    private static string JsonList<T>(IEnumerable<T> values) => System.Text.Json.JsonSerializer.Serialize(values.ToList());

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        // CreateCommand attaches the connection's open transaction, which the provider demands for
        // commands run inside one; a command built by hand would need it set.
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
}
