/*
 * Keeps player events and the running totals drawn from them in step: a new event updates its
 * totals in the same transaction, and one already stored changes nothing. Opening comes first,
 * because it creates, checks and migrates the file, while later connections expect the file to
 * exist. Each store, prune or read then borrows a pooled connection for its own duration. Storing
 * and pruning take turns under one lock; reads run outside it and hand their connection to
 * DashboardQueries. Two kinds of day are in use: an event's own day for most roll-ups, and the day
 * of receipt, passed in as today, for quota and drop counts.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// <see cref="IEventStorage"/> over an SQLite file of its own beside the sync data file (WAL, the same checks at
/// open), so a flood of events never queues behind a player's sync write. Writes are serialised by one lock;
/// a batch is one transaction: the event rows (ignored when the player's id is already there) and, for each
/// new one, its roll-ups. Every value reaches SQL as a parameter.
/// <para>Roll-ups: <c>day_players</c> (events per player and day), <c>day_sessions</c> (runs per day),
/// <c>level_players</c> (per player and normal level: first start, first win, first outcome and whether it was
/// a win; taken by the events' own times, so late batches land where they belong), <c>day_coins</c>,
/// <c>player_progress</c> (each player's furthest normal level and whether it is won), <c>day_ads</c>,
/// <c>day_drops</c>; and <c>quota</c>, events per player and day of receipt.</para>
/// </summary>
public sealed class SqliteEventStorage : IEventStorage
{
    /// <summary>
    /// Migrate writes this number to the file's user_version and refuses a file with a higher one.
    /// Raising it needs a matching "version &lt; n" step there, or old files would be marked
    /// current without the change.
    /// </summary>
    public const int SchemaVersion = 2;
    private const long MillisecondsADay = 86_400_000;

    private readonly string connectionString;
    /// <summary>
    /// Held by Store and Prune for their whole transaction, so the quota read at the start of a
    /// batch is still right when it is written back at the end.
    /// </summary>
    private readonly object writeGate = new();

    private SqliteEventStorage(string fullPath)
    {
        Location = fullPath;
        // Without create, so a file that disappears after the start gives an error on the next
        // open instead of a new, empty database without tables.
        connectionString = SqliteFile.ConnectionString(fullPath);
    }

    public string Location { get; }

    /// <summary>The events file beside a sync data file: "studio.db" gives "studio.events.db".</summary>
    public static string PathBeside(string syncDbPath)
    {
        string full = System.IO.Path.GetFullPath(syncDbPath);
        // Only the last extension is dropped: "my.data.db" gives "my.data.events.db".
        return System.IO.Path.Combine(System.IO.Path.GetDirectoryName(full) ?? ".", System.IO.Path.GetFileNameWithoutExtension(full) + ".events.db");
    }

    public static SqliteEventStorage Open(string path)
    {
        var storage = new SqliteEventStorage(System.IO.Path.GetFullPath(path));
        // Must finish before the instance is handed out: the other methods assume the current
        // schema and do not check it.
        Prepare(storage.Location);
        return storage;
    }

    /// <summary>
    /// Rounds down, not towards zero, so times before 1970 get a day of their own: 86,399,999 is
    /// day 0 and 86,400,000 day 1, while -1 divides to 0 with remainder -1 and becomes day -1.
    /// </summary>
    public static long DayOf(long unixMilliseconds) => Math.DivRem(unixMilliseconds, MillisecondsADay, out long r) - (r < 0 ? 1 : 0);

    /// <summary>
    /// The result counts the stored and the duplicate events and lists the caller's own index of
    /// each event refused for quota. Quota is charged to today, the day of receipt, whatever times
    /// the events carry.
    /// </summary>
    public EventStoreResult Store(string player, long dropped, IReadOnlyList<(int index, StudioEvent e)> events, long today, int quotaPerDay)
    {
        lock (writeGate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // Created after BeginTransaction on purpose: a command takes the connection's current
            // transaction when it is created, and one made earlier would be rejected when run.
            var w = new Writer(c, player);
            long used = w.QuotaUsed(today);
            int stored = 0, duplicates = 0;
            var over = new List<int>();
            foreach (var (index, e) in events)
            {
                // Checked before the insert, so once the quota is full even a duplicate is
                // reported as over. With a quota of 3 and 2 used, a new event followed by a
                // duplicate gives one stored and one over, no duplicates.
                if (used >= quotaPerDay) { over.Add(index); continue; }
                // A duplicate costs no quota and must skip RollUp, whose counters would otherwise
                // count the event twice.
                if (!w.Insert(e)) { duplicates++; continue; }
                stored++;
                used++;
                w.RollUp(e, DayOf(e.At));
            }
            if (stored > 0) w.SetQuotaUsed(today, used);
            // A batch that brings nothing new is a replay of one already taken: its drop count was counted then.
            if (dropped > 0 && stored > 0) w.Dropped(today, dropped);
            // An exception before this point disposes the transaction uncommitted, which rolls
            // back rows, roll-ups and quota together, so the whole batch can be sent again.
            tx.Commit();
            return new EventStoreResult(stored, duplicates, over);
        }
    }

    /// <summary>
    /// Removes what lies before firstKeptDay, which is itself kept. The result counts rows of the
    /// events table only, not roll-up rows.
    /// </summary>
    public long Prune(long firstKeptDay)
    {
        lock (writeGate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            long removed = Exec(c, "DELETE FROM events WHERE day < $d", firstKeptDay);
            foreach (var table in new[] { "day_players", "day_sessions", "day_coins", "day_ads", "day_drops", "quota" })
                Exec(c, $"DELETE FROM {table} WHERE day < $d", firstKeptDay);
            // A level goes by the day it was first reached, so its row is removed whole, even when
            // the win in it falls on a kept day.
            Exec(c, "DELETE FROM level_players WHERE reached_day < $d", firstKeptDay);
            if (removed > 0)
            {
                // player_progress has no day to prune by, and Store only ever raises a player's
                // level, so it is emptied and derived again from the level_players rows that
                // remain. Emptying comes first because the rebuild inserts one row per player and
                // would hit the primary key.
                Exec(c, "DELETE FROM player_progress");
                Exec(c, RebuildProgress);
            }
            tx.Commit();
            return removed;
        }
    }

    /// <summary>
    /// Takes no writeGate: under WAL a reader sees the last committed state and does not wait for a
    /// batch being written.
    /// </summary>
    public (long events, long dropped) Totals()
    {
        using var c = Open();
        return DashboardQueries.Totals(c);
    }

    public DashboardData Read()
    {
        using var c = Open();
        return DashboardQueries.Read(c);
    }

    /// <summary>
    /// The pools belong to the process, not to this instance: idle connections to other SQLite
    /// files are closed too, and are simply opened again on next use.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();

    // ---- the writes of one batch ----

    /// <summary>The prepared statements of one batch's transaction, reused for every event.</summary>
    private sealed class Writer
    {
        private readonly SqliteConnection c;
        private readonly string player;
        /// <summary>
        /// Each stays null until the first event that needs it, then serves the rest of the batch
        /// with new parameter values.
        /// </summary>
        private SqliteCommand? insert, dayPlayer, session, reached, outcome, progress, coins, ads;

        public Writer(SqliteConnection c, string player)
        {
            this.c = c;
            this.player = player;
        }

        /// <summary>
        /// The inner select gives NULL when the player has no row for the day yet, which COALESCE
        /// turns into 0.
        /// </summary>
        public long QuotaUsed(long today) =>
            Convert.ToInt64(Cmd("SELECT COALESCE((SELECT events FROM quota WHERE player = $p AND day = $d), 0)", ("$d", today)).ExecuteScalar());

        /// <summary>
        /// Replaces the stored count with the new total instead of adding to it; the caller started
        /// from QuotaUsed in the same transaction.
        /// </summary>
        public void SetQuotaUsed(long today, long used) =>
            Cmd("INSERT INTO quota(player, day, events) VALUES($p, $d, $n) ON CONFLICT(player, day) DO UPDATE SET events = excluded.events",
                ("$d", today), ("$n", used)).ExecuteNonQuery();

        /// <summary>
        /// Adds to the day's count, unlike SetQuotaUsed. In these upserts a bare column is the
        /// value already stored and excluded is the incoming one.
        /// </summary>
        public void Dropped(long today, long dropped) =>
            Cmd("INSERT INTO day_drops(day, player, dropped) VALUES($d, $p, $n) ON CONFLICT(day, player) DO UPDATE SET dropped = dropped + excluded.dropped",
                ("$d", today), ("$n", dropped)).ExecuteNonQuery();

        /// <summary>False when the player's event with this id is already stored.</summary>
        public bool Insert(StudioEvent e)
        {
            // The values given here only create the parameters; Set fills in the real ones before
            // each run.
            insert ??= Cmd("INSERT INTO events(player, id, run, at, day, name, parameters) VALUES($p, $id, $run, $at, $day, $name, $params) " +
                           "ON CONFLICT(player, id) DO NOTHING", ("$id", ""), ("$run", ""), ("$at", 0L), ("$day", 0L), ("$name", ""), ("$params", ""));
            Set(insert, ("$id", e.Id), ("$run", e.Run), ("$at", e.At), ("$day", DayOf(e.At)), ("$name", e.Name),
                ("$params", JsonSerializer.Serialize(e.Parameters, WireJson.Options)));
            // DO NOTHING reports 0 changed rows for an id the player already has, and a fresh row
            // reports 1.
            return insert.ExecuteNonQuery() == 1;
        }

        /// <summary>
        /// Call it once per event, and only after Insert returned true: several of its statements
        /// add 1 or an amount each time they run. Event names outside the switch count only towards
        /// players and sessions.
        /// </summary>
        public void RollUp(StudioEvent e, long day)
        {
            dayPlayer ??= Cmd("INSERT INTO day_players(day, player, events) VALUES($d, $p, 1) ON CONFLICT(day, player) DO UPDATE SET events = events + 1", ("$d", 0L));
            Set(dayPlayer, ("$d", day));
            dayPlayer.ExecuteNonQuery();
            // One row per run and day, however many events it has. A run that goes past midnight
            // has a row on both days.
            session ??= Cmd("INSERT INTO day_sessions(day, player, run) VALUES($d, $p, $run) ON CONFLICT DO NOTHING", ("$d", 0L), ("$run", ""));
            Set(session, ("$d", day), ("$run", e.Run));
            session.ExecuteNonQuery();
            switch (e.Name)
            {
                case "start_level_normal":
                    // MIN lets a late batch move the start back: with day 5 stored, a start from
                    // day 3 makes it 3, and a later replay of the level on day 9 leaves it at 3.
                    reached ??= Cmd("INSERT INTO level_players(player, level, reached_at, reached_day) VALUES($p, $l, $at, $d) " +
                                    "ON CONFLICT(player, level) DO UPDATE SET reached_at = MIN(reached_at, excluded.reached_at), reached_day = MIN(reached_day, excluded.reached_day)",
                        ("$l", 0), ("$at", 0L), ("$d", 0L));
                    Set(reached, ("$l", Int(e, "level")), ("$at", e.At), ("$d", day));
                    reached.ExecuteNonQuery();
                    // Runs after the level_players write, because Progress reads won_at from that
                    // row.
                    Progress(Int(e, "level"));
                    break;
                case "player_win_normal":
                case "player_lose_normal":
                    // An outcome whose start has not arrived creates the level's row with its own
                    // time as reached_at; an earlier start coming later lowers it. On an existing
                    // row the outcome leaves reached_at alone.
                    bool won = e.Name == "player_win_normal";
                    // The first outcome by the events' own time decides the first attempt, whatever order batches came in.
                    outcome ??= Cmd("INSERT INTO level_players(player, level, reached_at, reached_day, won_at, first_outcome_at, first_won) " +
                                    "VALUES($p, $l, $at, $d, CASE WHEN $won = 1 THEN $at END, $at, $won) ON CONFLICT(player, level) DO UPDATE SET " +
                                    "won_at = CASE WHEN excluded.won_at IS NULL THEN won_at ELSE MIN(COALESCE(won_at, excluded.won_at), excluded.won_at) END, " +
                                    "first_won = CASE WHEN first_outcome_at IS NULL OR excluded.first_outcome_at < first_outcome_at THEN excluded.first_won ELSE first_won END, " +
                                    "first_outcome_at = MIN(COALESCE(first_outcome_at, excluded.first_outcome_at), excluded.first_outcome_at)",
                        ("$l", 0), ("$at", 0L), ("$d", 0L), ("$won", 0));
                    // Example: a loss at 200 is stored, then a win at 100 arrives. won_at becomes
                    // 100, first_won becomes 1 because 100 < 200, and first_outcome_at becomes
                    // 100. The assignments all read the row as it was before the update, so their
                    // order does not matter. On equal times the stored outcome stays.
                    Set(outcome, ("$l", Int(e, "level")), ("$at", e.At), ("$d", day), ("$won", won ? 1 : 0));
                    outcome.ExecuteNonQuery();
                    Progress(Int(e, "level"));
                    break;
                case "plus_coin":
                case "minus_coin":
                    // Summed over all players: the key is day, direction and source, with no
                    // player in it.
                    coins ??= Cmd("INSERT INTO day_coins(day, direction, source, amount, transactions) VALUES($d, $dir, $src, $n, 1) " +
                                  "ON CONFLICT(day, direction, source) DO UPDATE SET amount = amount + excluded.amount, transactions = transactions + 1",
                        ("$d", 0L), ("$dir", ""), ("$src", ""), ("$n", 0L));
                    Set(coins, ("$d", day), ("$dir", e.Name == "plus_coin" ? "earned" : "spent"), ("$src", Text(e, "where")), ("$n", (long)Int(e, "amount")));
                    coins.ExecuteNonQuery();
                    break;
                case EventVocabulary.AdRequest:
                    // A request is counted before any network is known to this row, so "-" stands
                    // in the network column and keeps requests in rows of their own.
                    Ad(day, "-", Text(e, "ad_type"), 1, 0, 0);
                    break;
                case EventVocabulary.AdShown:
                    Ad(day, Text(e, "network"), Text(e, "ad_type"), 0, 1, 0);
                    break;
                case EventVocabulary.AdRewarded:
                    // The type is fixed here, so rewards join the row of the same day and network
                    // whose shown ads have the type "rewarded".
                    Ad(day, Text(e, "network"), "rewarded", 0, 0, 1);
                    break;
            }
        }

        /// <summary>The player's furthest level and whether it is won, after a change of one of its levels.</summary>
        private void Progress(int level)
        {
            // Example: with level 7 unwon stored, a change at level 5 alters nothing, a win at 7
            // sets won to 1, and a start at 8 gives level 8 with won 0. At the same level MAX
            // keeps a win once it is there, so replaying and losing does not undo it.
            progress ??= Cmd("INSERT INTO player_progress(player, level, won) VALUES($p, $l, " +
                             "COALESCE((SELECT won_at IS NOT NULL FROM level_players WHERE player = $p AND level = $l), 0)) " +
                             "ON CONFLICT(player) DO UPDATE SET won = CASE WHEN excluded.level > level THEN excluded.won " +
                             "WHEN excluded.level = level THEN MAX(won, excluded.won) ELSE won END, level = MAX(level, excluded.level)",
                ("$l", 0));
            Set(progress, ("$l", level));
            progress.ExecuteNonQuery();
        }

        /// <summary>
        /// Callers pass 1 for the one counter that moves and 0 for the others, so a single
        /// statement serves all three ad events.
        /// </summary>
        private void Ad(long day, string network, string type, int requested, int shown, int rewarded)
        {
            ads ??= Cmd("INSERT INTO day_ads(day, network, ad_type, requested, shown, rewarded) VALUES($d, $net, $type, $rq, $sh, $rw) " +
                        "ON CONFLICT(day, network, ad_type) DO UPDATE SET requested = requested + excluded.requested, " +
                        "shown = shown + excluded.shown, rewarded = rewarded + excluded.rewarded",
                ("$d", 0L), ("$net", ""), ("$type", ""), ("$rq", 0), ("$sh", 0), ("$rw", 0));
            Set(ads, ("$d", day), ("$net", network), ("$type", type), ("$rq", requested), ("$sh", shown), ("$rw", rewarded));
            ads.ExecuteNonQuery();
        }

        private SqliteCommand Cmd(string sql, params (string name, object value)[] args)
        {
            var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            // Bound for every statement, including those for day_coins and day_ads that never
            // mention $p; the provider ignores a parameter the SQL does not name.
            cmd.Parameters.AddWithValue("$p", player);
            foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
            return cmd;
        }

        /// <summary>
        /// Each name must have been given to Cmd, or the lookup throws. A parameter left out keeps
        /// the previous event's value, so callers set every one that varies.
        /// </summary>
        private static void Set(SqliteCommand cmd, params (string name, object value)[] args)
        {
            foreach (var (name, value) in args) cmd.Parameters[name].Value = value;
        }
    }

    /// <summary>A checked event's parameter (the checks guarantee it is there and of its kind).</summary>
    private static int Int(StudioEvent e, string name) => e.Parameters.First(p => p.Name == name).Value.GetInt32();
    /// <summary>
    /// Like Int, it throws when the parameter is missing, which ends Store before its commit and
    /// undoes the batch.
    /// </summary>
    private static string Text(StudioEvent e, string name) => e.Parameters.First(p => p.Name == name).Value.GetString()!;

    // ---- helpers ----

    private SqliteConnection Open()
    {
        // Disposing the connection returns it to the pool, so opening one per call is cheap.
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the number of rows deleted, which Prune uses for the events table.
    /// </summary>
    private static long Exec(SqliteConnection c, string sql, long day)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$d", day);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes each player's highest level and whether that one is won: levels 3 (won) and 5 (not
    /// won) give level 5 with won 0. Needs player_progress to be empty.
    /// </summary>
    private const string RebuildProgress =
        "INSERT INTO player_progress(player, level, won) SELECT lp.player, lp.level, lp.won_at IS NOT NULL FROM " +
        "(SELECT player, MAX(level) AS level FROM level_players GROUP BY player) t JOIN level_players lp ON lp.player = t.player AND lp.level = t.level";

    /// <summary>
    /// Creates the file when it is missing (the first start of a backend with events); an existing one that fails
    /// its integrity check stops the start, named, and is left as it is.
    /// </summary>
    private static void Prepare(string fullPath)
    {
        // Must come before the first connection, which cannot work without the native library.
        SqliteFile.EnsureNativeLibrary();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
        try
        {
            using var c = new SqliteConnection(SqliteFile.ConnectionString(fullPath, create: true));
            c.Open();
            // A sound file answers with the single row "ok"; otherwise only the first problem
            // reported ends up in the message.
            string verdict = Scalar(c, "PRAGMA integrity_check") as string ?? "no answer";
            if (verdict != "ok")
                throw new BackendStartException($"the events file '{fullPath}' failed its integrity check ({verdict}); it was left as it is");
            // Done before Migrate opens its transaction, since SQLite cannot switch to WAL inside
            // one. The mode is stored in the file, so later connections inherit it.
            if (Scalar(c, "PRAGMA journal_mode") as string != "wal") Exec(c, "PRAGMA journal_mode=WAL");
            Migrate(c, fullPath);
        }
        catch (SqliteException e)
        {
            // Only SQLite's own errors are translated; a BackendStartException raised above passes
            // through with its message.
            throw new BackendStartException($"the events file '{fullPath}' cannot be used: {e.Message}; it was left as it is");
        }
        finally
        {
            // The connection is already back in its pool here, so this closes it and releases the
            // file, also after a failure.
            SqliteConnection.ClearAllPools();
        }
    }

    private static void Migrate(SqliteConnection c, string fullPath)
    {
        // A newly created file answers 0 and so runs every step below.
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"));
        if (version > SchemaVersion)
            throw new BackendStartException($"the events file '{fullPath}' has schema {version}, newer than this backend's {SchemaVersion}");
        // All steps and the version number commit together. SQLite rolls back table changes too,
        // so an interrupted migration leaves the file at its old version, ready to be tried again.
        using var tx = c.BeginTransaction();
        if (version < 1)
        {
            foreach (var sql in new[]
                     {
                         // seq: the order of arrival (a player's events arrive in the order they were logged).
                         "CREATE TABLE events(seq INTEGER PRIMARY KEY, player TEXT NOT NULL, id TEXT NOT NULL, run TEXT NOT NULL, at INTEGER NOT NULL, " +
                         "day INTEGER NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL, UNIQUE(player, id))",
                         "CREATE INDEX events_day ON events(day)",
                         "CREATE TABLE day_players(day INTEGER NOT NULL, player TEXT NOT NULL, events INTEGER NOT NULL, PRIMARY KEY(day, player)) WITHOUT ROWID",
                         "CREATE TABLE day_sessions(day INTEGER NOT NULL, player TEXT NOT NULL, run TEXT NOT NULL, PRIMARY KEY(day, player, run)) WITHOUT ROWID",
                         "CREATE TABLE level_players(player TEXT NOT NULL, level INTEGER NOT NULL, reached_at INTEGER NOT NULL, reached_day INTEGER NOT NULL, " +
                         "won_at INTEGER, first_outcome_at INTEGER, first_won INTEGER, PRIMARY KEY(player, level)) WITHOUT ROWID",
                         "CREATE INDEX level_players_day ON level_players(reached_day)",
                         "CREATE TABLE day_coins(day INTEGER NOT NULL, direction TEXT NOT NULL, source TEXT NOT NULL, amount INTEGER NOT NULL, " +
                         "transactions INTEGER NOT NULL, PRIMARY KEY(day, direction, source)) WITHOUT ROWID",
                         "CREATE TABLE day_ads(day INTEGER NOT NULL, network TEXT NOT NULL, ad_type TEXT NOT NULL, requested INTEGER NOT NULL, " +
                         "shown INTEGER NOT NULL, rewarded INTEGER NOT NULL, PRIMARY KEY(day, network, ad_type)) WITHOUT ROWID",
                         "CREATE TABLE day_drops(day INTEGER NOT NULL, player TEXT NOT NULL, dropped INTEGER NOT NULL, PRIMARY KEY(day, player)) WITHOUT ROWID",
                         "CREATE TABLE quota(player TEXT NOT NULL, day INTEGER NOT NULL, events INTEGER NOT NULL, PRIMARY KEY(player, day)) WITHOUT ROWID",
                     })
                Exec(c, sql);
        }
        if (version < 2)
        {
            // The page's per-level figures read an index instead of the table, and who stopped where is kept per
            // player instead of found by grouping every player's levels at each request.
            Exec(c, "CREATE INDEX level_players_figures ON level_players(level, won_at, first_outcome_at, first_won)");
            Exec(c, "CREATE TABLE player_progress(player TEXT PRIMARY KEY, level INTEGER NOT NULL, won INTEGER NOT NULL) WITHOUT ROWID");
            Exec(c, "CREATE INDEX player_progress_level ON player_progress(won, level)");
            // Fills the new table from the levels a version 1 file already holds; in a new file it
            // inserts nothing.
            Exec(c, RebuildProgress);
        }
        Exec(c, $"PRAGMA user_version = {SchemaVersion}");
        tx.Commit();
    }
}
