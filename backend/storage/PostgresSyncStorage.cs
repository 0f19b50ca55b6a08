/*
 * Keeps players and two kinds of their items: ud rows keyed by lowercased path, and ur rows keyed
 * by a number, which stay as tombstones once deleted. Open applies the shared connection settings,
 * has PostgresSchema bring the tables up to date and only then builds an instance. PutUd and PutUr
 * follow one path inside Write: LockPlayer reads usage and stored marks, an UploadPlan decides,
 * and WriteWithUsage stores rows and usage together. Fetches and full listings go through ReadUd
 * and ReadUr, which return one page and check each row's hash. The player's row must exist before
 * an upload.
 */
using Npgsql;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// <see cref="ISyncStorage"/> over PostgreSQL (Npgsql), for several stateless servers over one database. Each
/// operation takes a pooled connection; an upload is one transaction that first locks its player's row
/// (<c>FOR UPDATE</c>), so uploads of one player queue across every server while other players go on, then plans
/// (<see cref="UploadPlan{TKey}"/>), writes with the conditional upsert and moves the player's usage. Reads are
/// single statements. Every value reaches SQL as a parameter.
/// <para>A database that cannot be reached (down, restarting, the pool exhausted) raises
/// <see cref="StorageUnavailableException"/>: connecting gives up after <see cref="ConnectSeconds"/>, a statement
/// after <see cref="CommandSeconds"/>, so such a request is answered within about 5 s.</para>
/// <para>The connection string comes from the environment (STUDIO_PG) and is never logged; <see cref="Location"/>
/// names host, port and database only.</para>
/// </summary>
public sealed class PostgresSyncStorage : ISyncStorage
{
    /// <summary>
    /// PostgresDatabase.Settings applies this to the event storage too, so a change here reaches
    /// both.
    /// </summary>
    public const int ConnectSeconds = 2;
    /// <summary>
    /// Used by this storage alone; the event storage passes its own 30 seconds to Settings.
    /// </summary>
    public const int CommandSeconds = 3;
    /// <summary>
    /// Applies when the connection string sets no pool size. Each storage has its own data source
    /// and so its own pool: one sync and one event storage in a server may together hold 2 x 40 =
    /// 80 connections.
    /// </summary>
    public const int DefaultPoolSize = 40;

    private readonly NpgsqlDataSource data;
    private readonly StorageLimits limits;

    private PostgresSyncStorage(NpgsqlDataSource data, string location, StorageLimits limits)
    {
        this.data = data;
        this.limits = limits;
        Location = location;
    }

    public string Location { get; }

    /// <summary>Connects and migrates; an unusable connection string or database raises <see cref="BackendStartException"/>.</summary>
    public static PostgresSyncStorage Open(string connectionString, StorageLimits? limits = null)
    {
        var b = PostgresDatabase.Settings(connectionString, CommandSeconds);
        string location = PostgresDatabase.Location(b);
        // Creating the data source contacts no server; the first connection is opened in Prepare,
        // so an unreachable database shows up inside the try.
        var data = NpgsqlDataSource.Create(b.ConnectionString);
        try
        {
            PostgresSchema.Prepare(data, location);
        }
        catch (NpgsqlException e)
        {
            // No instance exists yet to own the pool, so both catch blocks must dispose it.
            data.Dispose();
            throw new BackendStartException($"the database {location} cannot be used: {e.Message}");
        }
        catch
        {
            // Reached, for example, when Prepare finds a newer schema: its BackendStartException
            // already names the database and passes on unchanged.
            data.Dispose();
            throw;
        }
        return new PostgresSyncStorage(data, location, limits ?? new StorageLimits());
    }

    /// <summary>
    /// A single statement, so it needs no explicit transaction. A repeated id or token hash breaks
    /// a unique constraint (SQLSTATE 23505), which Unreachable does not match, so the
    /// PostgresException reaches the caller as it is.
    /// </summary>
    public void CreatePlayer(string playerId, byte[] tokenHash) => Run(c =>
    {
        using var cmd = Command(c, "INSERT INTO players(id, token_hash, created, bytes, items) VALUES($1, $2, $3, 0, 0)",
            playerId, tokenHash, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return cmd.ExecuteNonQuery();
    });

    public string? PlayerOf(byte[] tokenHash) => Run(c =>
    {
        using var cmd = Command(c, "SELECT id FROM players WHERE token_hash = $1", tokenHash);
        // An unknown hash gives no row, ExecuteScalar returns null and so does the method. The
        // UNIQUE constraint on token_hash rules out a second match.
        return cmd.ExecuteScalar() as string;
    });

    public UploadAnswer PutUd(string player, string user, IReadOnlyList<UdItem> items) => Write(c =>
    {
        // Paths differing only in case share one row: "A/B" and "a/b" both become "a/b". The array
        // stays parallel to items, so index i means the same item in both.
        var keys = items.Select(i => i.Path.ToLowerInvariant()).ToArray();
        var stored = new Dictionary<string, UploadPlan<string>.Mark>();
        // Fills stored through the callback before the plan is made; a key with no row simply
        // stays absent from the dictionary.
        var (bytes, count) = LockPlayer(c, player, BatchCommand("SELECT path_key, rev, size FROM ud WHERE player = $1 AND user_id = $2 AND path_key = ANY($3)", player, user, keys),
            r => stored[r.GetString(0)] = new(r.GetInt64(1), r.GetInt64(2), true));
        var plan = UploadPlan<string>.Make(items.Select((it, i) => (keys[i], new UploadPlan<string>.Mark(it.Rev, ItemSize.Ud(it), true))).ToList(), stored);
        // Runs before any write, against usage read under the lock. An exception here leaves
        // Write's transaction uncommitted.
        plan.Check(limits, bytes, count);
        var writes = plan.FinalWrites(i => keys[i]);
        // Nothing to store means usage stays as it is too; Write still commits, which releases the
        // player's lock.
        if (writes.Count == 0) return plan.Answer;
        // The arrays must follow the column order and have equal lengths, as unnest pairs them by
        // position. A key may occur only once, because PostgreSQL refuses to update one row twice
        // in a single ON CONFLICT statement. With revision 5 stored, an incoming 4 or 5 changes
        // nothing and 6 replaces the row.
        WriteWithUsage(c, BatchCommand(
                   "INSERT INTO ud AS t(player, user_id, path_key, path, json, rev, size, sha) " +
                   "SELECT $1, $2, * FROM unnest($3::text[], $4::text[], $5::text[], $6::bigint[], $7::bigint[], $8::bytea[]) " +
                   "ON CONFLICT (player, user_id, path_key) DO UPDATE SET path = excluded.path, json = excluded.json, rev = excluded.rev, " +
                   "size = excluded.size, sha = excluded.sha WHERE excluded.rev > t.rev",
                   player, user,
                   writes.Select(i => keys[i]).ToArray(),
                   writes.Select(i => items[i].Path).ToArray(),
                   writes.Select(i => items[i].Json).ToArray(),
                   writes.Select(i => items[i].Rev).ToArray(),
                   writes.Select(i => ItemSize.Ud(items[i])).ToArray(),
                   writes.Select(i => ItemHash.Ud(player, user, items[i].Path, items[i].Json, items[i].Rev)).ToArray()), player, plan);
        return plan.Answer;
    });

    /// <summary>
    /// The filter uses $4 because ReadUd binds player, user and cursor as $1 to $3. Paths are
    /// lowercased just as PutUd stores them, or they would not match.
    /// </summary>
    public UdItems FetchUd(string player, string user, IReadOnlyList<string> paths, string? after) =>
        ReadUd(player, user, "AND path_key = ANY($4)", after, paths.Select(p => p.ToLowerInvariant()).ToArray());

    public UdItems? AllUd(string player, string user, string? after)
    {
        var page = ReadUd(player, user, "", after, null);
        // Null means the user has no ud rows. With a cursor given, an empty page only means
        // nothing follows it, so it is returned as a page.
        return page.Items.Count == 0 && after == null ? null : page;
    }

    public UploadAnswer PutUr(string player, string user, IReadOnlyList<UrItem> items) => Write(c =>
    {
        var stored = new Dictionary<long, UploadPlan<long>.Mark>();
        // The last part of a mark is false for a tombstone, whereas ud marks always carry true.
        var (bytes, count) = LockPlayer(c, player, BatchCommand("SELECT id, rev, size, deleted FROM ur WHERE player = $1 AND user_id = $2 AND id = ANY($3)",
            player, user, items.Select(i => i.Id).ToArray()), r => stored[r.GetInt64(0)] = new(r.GetInt64(1), r.GetInt64(2), !r.GetBoolean(3)));
        var rows = items.Select(StoredRow.Of).ToList();
        var plan = UploadPlan<long>.Make(rows.Select(row => (row.Id, new UploadPlan<long>.Mark(row.Rev, row.Size, !row.Deleted))).ToList(), stored);
        plan.Check(limits, bytes, count);
        var writes = plan.FinalWrites(i => rows[i].Id).Select(i => rows[i]).ToList();
        if (writes.Count == 0) return plan.Answer;
        // A deletion is upserted like any other item, so its revision remains to be compared:
        // after a tombstone at revision 7, a late upload at revision 6 cannot bring the item back.
        WriteWithUsage(c, BatchCommand(
                   "INSERT INTO ur AS t(player, user_id, id, package, resource_id, amount, json, flags, deleted, rev, size, sha) " +
                   "SELECT $1, $2, * FROM unnest($3::bigint[], $4::text[], $5::text[], $6::bytea[], $7::text[], $8::text[], $9::boolean[], " +
                   "$10::bigint[], $11::bigint[], $12::bytea[]) " +
                   "ON CONFLICT (player, user_id, id) DO UPDATE SET package = excluded.package, resource_id = excluded.resource_id, " +
                   "amount = excluded.amount, json = excluded.json, flags = excluded.flags, deleted = excluded.deleted, rev = excluded.rev, " +
                   "size = excluded.size, sha = excluded.sha WHERE excluded.rev > t.rev",
                   player, user,
                   writes.Select(w => w.Id).ToArray(), writes.Select(w => w.Package).ToArray(), writes.Select(w => w.ResourceId).ToArray(),
                   writes.Select(w => w.Amount).ToArray(), writes.Select(w => w.Json).ToArray(), writes.Select(w => w.Flags).ToArray(),
                   writes.Select(w => w.Deleted).ToArray(), writes.Select(w => w.Rev).ToArray(), writes.Select(w => w.Size).ToArray(),
                   writes.Select(w => w.Hash(player, user)).ToArray()), player, plan);
        return plan.Answer;
    });

    public UrItems FetchUr(string player, string user, IReadOnlyList<long> ids, long after) =>
        ReadUr(player, user, "AND id = ANY($4)", after, ids.ToArray());

    public UrItems? AllUr(string player, string user, long after)
    {
        // Asked separately because an empty page does not prove the user has no rows: it may have
        // held only tombstones, which count as existing here and give a page, not null.
        if (after == 0 && !Run(c =>
            {
                using var any = Command(c, "SELECT EXISTS(SELECT 1 FROM ur WHERE player = $1 AND user_id = $2)", player, user);
                return (bool)any.ExecuteScalar()!;
            }))
            return null;
        return ReadUr(player, user, "", after, null);
    }

    public void Dispose() => data.Dispose();

    // ---- helpers ----

    /// <summary>
    /// Locks the player's row and reads its usage, and in the same round trip what it holds of the upload's keys
    /// (<paramref name="marks"/>, each row to <paramref name="mark"/>): read after the lock, so no other server's
    /// upload of this player can change them before this one commits.
    /// </summary>
    private static (long bytes, long items) LockPlayer(NpgsqlConnection c, string player, NpgsqlBatchCommand marks, Action<NpgsqlDataReader> mark)
    {
        using var batch = new NpgsqlBatch(c);
        // The lock must come first. Under the default READ COMMITTED level each statement has its
        // own snapshot, so the second one sees what another upload committed while this one
        // waited.
        batch.BatchCommands.Add(BatchCommand("SELECT bytes, items FROM players WHERE id = $1 FOR UPDATE", player));
        batch.BatchCommands.Add(marks);
        using var r = batch.ExecuteReader();
        // Has no inner exception, so PostgresDatabase.Run lets it through instead of reporting the
        // database as unreachable.
        if (!r.Read()) throw new InvalidOperationException($"player {player} has no row");
        // Must be read before NextResult, which leaves this row behind for the marks.
        var usage = (r.GetInt64(0), r.GetInt64(1));
        r.NextResult();
        while (r.Read()) mark(r);
        return usage;
    }

    /// <summary>The upsert and the player's new usage, in one round trip.</summary>
    private static void WriteWithUsage<TKey>(NpgsqlConnection c, NpgsqlBatchCommand upsert, string player, UploadPlan<TKey> plan) where TKey : notnull
    {
        using var batch = new NpgsqlBatch(c);
        batch.BatchCommands.Add(upsert);
        // The deltas are added however many rows the upsert touched, so they are right only if the
        // plan came from marks read under the lock this transaction still holds.
        batch.BatchCommands.Add(BatchCommand("UPDATE players SET bytes = bytes + $1, items = items + $2 WHERE id = $3", plan.DeltaBytes, plan.DeltaItems, player));
        batch.ExecuteNonQuery();
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params object[] args)
    {
        var b = new NpgsqlBatchCommand(sql);
        foreach (var a in args) b.Parameters.Add(new NpgsqlParameter { Value = a });
        return b;
    }

    /// <summary>
    /// The filter is spliced into the SQL, so it must be constant text, and it must use $4 exactly
    /// when keys is given.
    /// </summary>
    private UdItems ReadUd(string player, string user, string filter, string? after, string[]? keys) => Run(c =>
    {
        // The running size lets the query stop near a page's worth of stored bytes: rows starting past it are never read.
        string sql = "SELECT path_key, path, json, rev, sha, run FROM (SELECT path_key, path, json, rev, sha, size, " +
                     "SUM(size) OVER (ORDER BY path_key) AS run FROM ud WHERE player = $1 AND user_id = $2 AND path_key > $3 " + filter + ") AS t " +
                     $"WHERE run - size < {PageBuilder<UdItem>.QueryBudget} ORDER BY path_key LIMIT {PageBuilder<UdItem>.QueryRows}";
        // The inequality compares where a row starts. With a budget of 100 and sizes 60, 60 and
        // 10, rows start at 0, 60 and 120: the first two are read, the third is not. The "C"
        // collation of path_key keeps cursor and order consistent whatever the database's locale.
        using var cmd = keys == null ? Command(c, sql, player, user, after ?? "") : Command(c, sql, player, user, after ?? "", keys);
        using var r = cmd.ExecuteReader();
        var page = new PageBuilder<UdItem>();
        long run = 0;
        while (r.Read())
        {
            var item = new UdItem(r.GetString(1), r.GetString(2), r.GetInt64(3));
            // The hash covers player, user, path, json and revision, as computed in PutUd; both
            // places must change together, or stored rows stop reading. One mismatch fails the
            // whole page.
            if (!ItemHash.Ud(player, user, item.Path, item.Json, item.Rev).AsSpan().SequenceEqual(r.GetFieldValue<byte[]>(4)))
                throw new DamagedItemException(player, user, r.GetString(0));
            // SUM over bigint is numeric in PostgreSQL, hence the conversion. It is set before
            // Add, so Finish also counts a row that Add turned away.
            run = Convert.ToInt64(r.GetValue(5));
            if (!page.Add(item, r.GetString(0))) break;
        }
        var (items, next) = page.Finish(run);
        return new UdItems(items, next);
    });

    private UrItems ReadUr(string player, string user, string filter, long after, long[]? ids) => Run(c =>
    {
        string sql = "SELECT id, package, resource_id, amount, json, flags, rev, sha, run, deleted FROM (SELECT *, " +
                     "SUM(size) OVER (ORDER BY id) AS run FROM ur WHERE player = $1 AND user_id = $2 AND id > $3 " + filter + ") AS t " +
                     $"WHERE run - size < {PageBuilder<UrItem>.QueryBudget} ORDER BY id LIMIT {PageBuilder<UrItem>.QueryRows}";
        using var cmd = ids == null ? Command(c, sql, player, user, after) : Command(c, sql, player, user, after, ids);
        using var r = cmd.ExecuteReader();
        var page = new PageBuilder<UrItem>();
        long run = 0;
        while (r.Read())
        {
            // Ordinals follow the outer SELECT, where deleted comes last, at 9. The closing 0
            // fills the size, which that SELECT leaves out.
            var row = new StoredRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetFieldValue<byte[]>(3), r.GetString(4), r.GetString(5),
                r.GetBoolean(9), r.GetInt64(6), 0);
            // Checked before Deleted is looked at, so a damaged tombstone fails the read as well.
            if (!row.Hash(player, user).AsSpan().SequenceEqual(r.GetFieldValue<byte[]>(7)))
                throw new DamagedItemException(player, user, row.Key);
            run = Convert.ToInt64(r.GetValue(8));
            // Tombstones count toward the page's bound (they were read) but are never returned.
            if (row.Deleted) page.Skip(row.Key);
            else if (!page.Add(row.ToWire(), row.Key)) break;
        }
        var (items, next) = page.Finish(run);
        return new UrItems(items, next);
    });

    private T Write<T>(Func<NpgsqlConnection, T> work) => Run(c =>
    {
        // If work throws, the transaction is disposed without a commit, which rolls back its
        // writes and frees the player's lock. Commands on this connection join the transaction
        // without being handed it.
        using var tx = c.BeginTransaction();
        var result = work(c);
        tx.Commit();
        return result;
    });

    private T Run<T>(Func<NpgsqlConnection, T> work) => PostgresDatabase.Run(data, Location, work);

    private static NpgsqlCommand Command(NpgsqlConnection c, string sql, params object[] args) => PostgresDatabase.Command(c, sql, args);
}
