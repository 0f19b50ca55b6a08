using System.Text.Json;
using Npgsql;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// <see cref="IEventStorage"/> over PostgreSQL, for several servers over one database. The events table is
/// partitioned by day (<c>events_d{day}</c>, one a UTC day, made on first use), so keeping <c>--events-days</c> drops
/// whole partitions instead of deleting rows; the roll-ups are the same tables as on SQLite
/// (<see cref="SqliteEventStorage"/>), upserted in the batch's transaction.
/// <para>One player's batches queue across servers on the row of the player's quota for the day of receipt
/// (<c>FOR UPDATE</c>), which keeps the quota exact; other players go on. Partition names are built from a day
/// number this server computed and the checks bounded (digits only), never from text that came in. Every value
/// reaches SQL as a parameter.</para>
/// </summary>
public sealed class PostgresEventStorage : IEventStorage
{
    public const int Version = 1;
    /// <summary>The advisory lock the events schema's migrations and partition changes share ("events" in ASCII).</summary>
    private const long SchemaLock = 0x6576656e7473;

    private readonly NpgsqlDataSource data;
    private readonly HashSet<long> partitions = new();

    private PostgresEventStorage(NpgsqlDataSource data, string location)
    {
        this.data = data;
        Location = location;
    }

    public string Location { get; }

    /// <summary>Connects (the same connection string as the sync storage, a pool of its own) and migrates.</summary>
    public static PostgresEventStorage Open(string connectionString)
    {
        // Dashboard statements read roll-ups over many days: a longer statement limit than the sync's.
        var b = PostgresDatabase.Settings(connectionString, commandSeconds: 30);
        string location = PostgresDatabase.Location(b) + " (events)";
        var data = NpgsqlDataSource.Create(b.ConnectionString);
        try
        {
            using var c = data.OpenConnection();
            // Read first: a current schema is left as it is, with nothing written and no lock taken.
            int version = ReadVersion(c);
            if (version > Version)
                throw new BackendStartException($"the database {location} has events schema {version}, newer than this backend's {Version}");
            if (version < Version)
            {
                using var tx = c.BeginTransaction();
                Exec(c, $"SELECT pg_advisory_xact_lock({SchemaLock})");
                // Another server may have migrated while this one waited for the lock.
                if (ReadVersion(c) < 1)
                {
                    Exec(c, "CREATE TABLE events_schema_version(version integer NOT NULL)");
                    foreach (var sql in Schema) Exec(c, sql);
                    Exec(c, $"INSERT INTO events_schema_version(version) VALUES ({Version})");
                }
                tx.Commit();
            }
        }
        catch (NpgsqlException e)
        {
            data.Dispose();
            throw new BackendStartException($"the database {location} cannot be used for events: {e.Message}");
        }
        catch
        {
            data.Dispose();
            throw;
        }
        return new PostgresEventStorage(data, location);
    }

    /// <summary>The events schema's version, 0 when it was never made (a catalog scan, see <see cref="PostgresSchema"/>).</summary>
    private static int ReadVersion(NpgsqlConnection c)
    {
        if (!(bool)Scalar(c, "SELECT EXISTS(SELECT 1 FROM pg_catalog.pg_tables WHERE schemaname = current_schema() AND tablename = 'events_schema_version')")!) return 0;
        return Convert.ToInt32(Scalar(c, "SELECT COALESCE(MAX(version), 0) FROM events_schema_version"));
    }

    private static readonly string[] Schema =
    {
        "CREATE TABLE events(seq bigint GENERATED ALWAYS AS IDENTITY, player text NOT NULL, id text NOT NULL, run text NOT NULL, " +
        "at bigint NOT NULL, day integer NOT NULL, name text NOT NULL, parameters text NOT NULL, PRIMARY KEY(player, id, day)) PARTITION BY RANGE (day)",
        "CREATE TABLE day_players(day integer NOT NULL, player text NOT NULL, events bigint NOT NULL, PRIMARY KEY(day, player))",
        "CREATE TABLE day_sessions(day integer NOT NULL, player text NOT NULL, run text NOT NULL, PRIMARY KEY(day, player, run))",
        "CREATE TABLE level_players(player text NOT NULL, level integer NOT NULL, reached_at bigint NOT NULL, reached_day integer NOT NULL, " +
        "won_at bigint, first_outcome_at bigint, first_won integer, PRIMARY KEY(player, level))",
        "CREATE INDEX level_players_day ON level_players(reached_day)",
        "CREATE INDEX level_players_figures ON level_players(level, won_at, first_outcome_at, first_won)",
        "CREATE TABLE player_progress(player text PRIMARY KEY, level integer NOT NULL, won integer NOT NULL)",
        "CREATE TABLE day_coins(day integer NOT NULL, direction text NOT NULL, source text NOT NULL, amount bigint NOT NULL, " +
        "transactions bigint NOT NULL, PRIMARY KEY(day, direction, source))",
        "CREATE TABLE day_ads(day integer NOT NULL, network text NOT NULL, ad_type text NOT NULL, requested bigint NOT NULL, " +
        "shown bigint NOT NULL, rewarded bigint NOT NULL, PRIMARY KEY(day, network, ad_type))",
        "CREATE TABLE day_drops(day integer NOT NULL, player text NOT NULL, dropped bigint NOT NULL, PRIMARY KEY(day, player))",
        "CREATE TABLE quota(player text NOT NULL, day integer NOT NULL, events bigint NOT NULL, PRIMARY KEY(player, day))",
    };

    public EventStoreResult Store(string player, long dropped, IReadOnlyList<(int index, StudioEvent e)> events, long today, int quotaPerDay)
    {
        foreach (long day in events.Select(e => SqliteEventStorage.DayOf(e.e.At)).Distinct()) EnsurePartition(day);
        return Run(c =>
        {
            using var tx = c.BeginTransaction();
            Exec(c, "INSERT INTO quota(player, day, events) VALUES($1, $2, 0) ON CONFLICT DO NOTHING", player, (int)today);
            long used = Convert.ToInt64(Scalar(c, "SELECT events FROM quota WHERE player = $1 AND day = $2 FOR UPDATE", player, (int)today));
            var fresh = new List<StudioEvent>();
            int next = 0, offered = 0;
            // Events are taken in order while the day's quota lasts; a duplicate takes none of it.
            while (next < events.Count && used + fresh.Count < quotaPerDay)
            {
                var chunk = events.Skip(next).Take((int)(quotaPerDay - used - fresh.Count)).Select(e => e.e).ToList();
                next += chunk.Count;
                offered += chunk.Count;
                var added = Insert(c, player, chunk);
                fresh.AddRange(chunk.Where(e => added.Remove(e.Id)));
            }
            var over = events.Skip(next).Select(e => e.index).ToList();
            if (fresh.Count > 0)
            {
                RollUp(c, player, fresh);
                Exec(c, "UPDATE quota SET events = $3 WHERE player = $1 AND day = $2", player, (int)today, used + fresh.Count);
            }
            // A batch that brings nothing new is a replay of one already taken: its drop count was counted then.
            if (dropped > 0 && fresh.Count > 0)
                Exec(c, "INSERT INTO day_drops(day, player, dropped) VALUES($1, $2, $3) ON CONFLICT(day, player) DO UPDATE SET dropped = day_drops.dropped + excluded.dropped",
                    (int)today, player, dropped);
            tx.Commit();
            return new EventStoreResult(fresh.Count, offered - fresh.Count, over);
        });
    }

    /// <summary>Inserts the events the player does not have yet, in one statement; the ids it stored.</summary>
    private static HashSet<string> Insert(NpgsqlConnection c, string player, List<StudioEvent> chunk)
    {
        using var cmd = Command(c,
            "INSERT INTO events(player, id, run, at, day, name, parameters) SELECT $1, * FROM unnest($2::text[], $3::text[], $4::bigint[], $5::int[], $6::text[], $7::text[]) " +
            "ON CONFLICT DO NOTHING RETURNING id",
            player, chunk.Select(e => e.Id).ToArray(), chunk.Select(e => e.Run).ToArray(), chunk.Select(e => e.At).ToArray(),
            chunk.Select(e => (int)SqliteEventStorage.DayOf(e.At)).ToArray(), chunk.Select(e => e.Name).ToArray(),
            chunk.Select(e => JsonSerializer.Serialize(e.Parameters, WireJson.Options)).ToArray());
        using var r = cmd.ExecuteReader();
        var ids = new HashSet<string>();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids;
    }

    /// <summary>
    /// The roll-ups of a batch's new events in one round trip. Rows every player shares (coins and ads a day) are
    /// summed here first and written in key order, so concurrent batches lock them in the same order and never
    /// deadlock; the player's own rows follow its events.
    /// </summary>
    private static void RollUp(NpgsqlConnection c, string player, List<StudioEvent> fresh)
    {
        using var batch = new NpgsqlBatch(c);
        void Add(string sql, params object[] args)
        {
            var cmd = new NpgsqlBatchCommand(sql);
            foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
            batch.BatchCommands.Add(cmd);
        }
        int Day(StudioEvent e) => (int)SqliteEventStorage.DayOf(e.At);
        foreach (var g in fresh.GroupBy(Day).OrderBy(g => g.Key))
            Add("INSERT INTO day_players(day, player, events) VALUES($1, $2, $3) ON CONFLICT(day, player) DO UPDATE SET events = day_players.events + excluded.events",
                g.Key, player, (long)g.Count());
        foreach (var (day, run) in fresh.Select(e => (Day(e), e.Run)).Distinct().OrderBy(k => k))
            Add("INSERT INTO day_sessions(day, player, run) VALUES($1, $2, $3) ON CONFLICT DO NOTHING", day, player, run);
        var levels = new SortedSet<int>();
        foreach (var e in fresh)
        {
            if (e.Name == "start_level_normal")
                Add("INSERT INTO level_players(player, level, reached_at, reached_day) VALUES($1, $2, $3, $4) ON CONFLICT(player, level) DO UPDATE SET " +
                    "reached_at = LEAST(level_players.reached_at, excluded.reached_at), reached_day = LEAST(level_players.reached_day, excluded.reached_day)",
                    player, Int(e, "level"), e.At, Day(e));
            else if (e.Name is "player_win_normal" or "player_lose_normal")
                // The first outcome by the events' own time decides the first attempt, whatever order batches came in.
                Add("INSERT INTO level_players AS lp(player, level, reached_at, reached_day, won_at, first_outcome_at, first_won) " +
                    "VALUES($1, $2, $3, $4, CASE WHEN $5 = 1 THEN $3 END, $3, $5) ON CONFLICT(player, level) DO UPDATE SET " +
                    "won_at = CASE WHEN excluded.won_at IS NULL THEN lp.won_at ELSE LEAST(COALESCE(lp.won_at, excluded.won_at), excluded.won_at) END, " +
                    "first_won = CASE WHEN lp.first_outcome_at IS NULL OR excluded.first_outcome_at < lp.first_outcome_at THEN excluded.first_won ELSE lp.first_won END, " +
                    "first_outcome_at = LEAST(COALESCE(lp.first_outcome_at, excluded.first_outcome_at), excluded.first_outcome_at)",
                    player, Int(e, "level"), e.At, Day(e), e.Name == "player_win_normal" ? 1 : 0);
            else continue;
            levels.Add(Int(e, "level"));
        }
        foreach (int level in levels)
            Add("INSERT INTO player_progress AS pp(player, level, won) VALUES($1, $2, " +
                "COALESCE((SELECT (won_at IS NOT NULL)::int FROM level_players WHERE player = $1 AND level = $2), 0)) " +
                "ON CONFLICT(player) DO UPDATE SET won = CASE WHEN excluded.level > pp.level THEN excluded.won " +
                "WHEN excluded.level = pp.level THEN GREATEST(pp.won, excluded.won) ELSE pp.won END, level = GREATEST(pp.level, excluded.level)",
                player, level);
        var coins = fresh.Where(e => e.Name is "plus_coin" or "minus_coin")
            .GroupBy(e => (day: Day(e), direction: e.Name == "plus_coin" ? "earned" : "spent", source: Text(e, "where")))
            .OrderBy(g => g.Key.day).ThenBy(g => g.Key.direction, StringComparer.Ordinal).ThenBy(g => g.Key.source, StringComparer.Ordinal);
        foreach (var g in coins)
            Add("INSERT INTO day_coins(day, direction, source, amount, transactions) VALUES($1, $2, $3, $4, $5) ON CONFLICT(day, direction, source) " +
                "DO UPDATE SET amount = day_coins.amount + excluded.amount, transactions = day_coins.transactions + excluded.transactions",
                g.Key.day, g.Key.direction, g.Key.source, g.Sum(e => (long)Int(e, "amount")), (long)g.Count());
        var ads = fresh.Select(e => e.Name switch
            {
                EventVocabulary.AdRequest => (Day(e), "-", Text(e, "ad_type"), 1L, 0L, 0L),
                EventVocabulary.AdShown => (Day(e), Text(e, "network"), Text(e, "ad_type"), 0L, 1L, 0L),
                EventVocabulary.AdRewarded => (Day(e), Text(e, "network"), "rewarded", 0L, 0L, 1L),
                _ => (-1, "", "", 0L, 0L, 0L),
            })
            .Where(a => a.Item1 >= 0).GroupBy(a => (a.Item1, a.Item2, a.Item3))
            .OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2, StringComparer.Ordinal).ThenBy(g => g.Key.Item3, StringComparer.Ordinal);
        foreach (var g in ads)
            Add("INSERT INTO day_ads(day, network, ad_type, requested, shown, rewarded) VALUES($1, $2, $3, $4, $5, $6) ON CONFLICT(day, network, ad_type) " +
                "DO UPDATE SET requested = day_ads.requested + excluded.requested, shown = day_ads.shown + excluded.shown, rewarded = day_ads.rewarded + excluded.rewarded",
                g.Key.Item1, g.Key.Item2, g.Key.Item3, g.Sum(a => a.Item4), g.Sum(a => a.Item5), g.Sum(a => a.Item6));
        if (batch.BatchCommands.Count > 0) batch.ExecuteNonQuery();
    }

    /// <summary>Makes the day's partition once (under the schema lock, so two servers never race to make it).</summary>
    private void EnsurePartition(long day)
    {
        lock (partitions) if (partitions.Contains(day)) return;
        Run(c =>
        {
            using var tx = c.BeginTransaction();
            Exec(c, $"SELECT pg_advisory_xact_lock({SchemaLock})");
            Exec(c, $"CREATE TABLE IF NOT EXISTS {Partition(day)} PARTITION OF events FOR VALUES FROM ({day}) TO ({day + 1})");
            tx.Commit();
            return 0;
        });
        lock (partitions) partitions.Add(day);
    }

    /// <summary>A partition's name: digits of a day number only.</summary>
    private static string Partition(long day) => day is >= 0 and < 1_000_000 ? $"events_d{day}" : throw new ArgumentOutOfRangeException(nameof(day));

    public long Prune(long firstKeptDay) => Run(c =>
    {
        using var tx = c.BeginTransaction();
        Exec(c, $"SELECT pg_advisory_xact_lock({SchemaLock})");
        var old = new List<long>();
        using (var cmd = Command(c, "SELECT substring(child.relname from 9)::bigint FROM pg_inherits JOIN pg_class parent ON parent.oid = inhparent " +
                                    "JOIN pg_class child ON child.oid = inhrelid WHERE parent.relname = 'events' AND child.relname ~ '^events_d[0-9]+$'"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) if (r.GetInt64(0) < firstKeptDay) old.Add(r.GetInt64(0));
        long removed = 0;
        foreach (long day in old)
        {
            removed += Convert.ToInt64(Scalar(c, $"SELECT COUNT(*) FROM {Partition(day)}"));
            Exec(c, $"DROP TABLE {Partition(day)}");
        }
        foreach (var table in new[] { "day_players", "day_sessions", "day_coins", "day_ads", "day_drops", "quota" })
            Exec(c, $"DELETE FROM {table} WHERE day < $1", (int)firstKeptDay);
        if (Exec(c, "DELETE FROM level_players WHERE reached_day < $1", (int)firstKeptDay) > 0 || removed > 0)
        {
            Exec(c, "DELETE FROM player_progress");
            Exec(c, "INSERT INTO player_progress(player, level, won) SELECT lp.player, lp.level, (lp.won_at IS NOT NULL)::int FROM " +
                    "(SELECT player, MAX(level) AS level FROM level_players GROUP BY player) t JOIN level_players lp ON lp.player = t.player AND lp.level = t.level");
        }
        tx.Commit();
        lock (partitions) partitions.RemoveWhere(d => d < firstKeptDay);
        return removed;
    });

    public (long events, long dropped) Totals() => Run(DashboardQueries.Totals);

    public DashboardData Read() => Run(DashboardQueries.Read);

    public void Dispose() => data.Dispose();

    // ---- helpers ----

    private static int Int(StudioEvent e, string name) => e.Parameters.First(p => p.Name == name).Value.GetInt32();
    private static string Text(StudioEvent e, string name) => e.Parameters.First(p => p.Name == name).Value.GetString()!;

    private T Run<T>(Func<NpgsqlConnection, T> work) => PostgresDatabase.Run(data, Location, work);

    private static NpgsqlCommand Command(NpgsqlConnection c, string sql, params object[] args) => PostgresDatabase.Command(c, sql, args);

    private static int Exec(NpgsqlConnection c, string sql, params object[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(NpgsqlConnection c, string sql, params object[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteScalar();
    }
}
