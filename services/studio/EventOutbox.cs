using System.Text.Json;
using Microsoft.Data.Sqlite;
using Studio.Wire;

namespace Korvo.Studio;

/// <summary>
/// The studio analyst's outbox: events waiting for the backend, in an SQLite file of their own in the data
/// folder ("studio/outbox.db"), oldest first.
/// <para>Durability: <see cref="Add"/> only queues in memory; an event is on disk once a <see cref="Flush"/>
/// that began after it returned (WAL; a killed process keeps every committed row, so a <c>kill -9</c> after
/// the flush loses nothing and the next start sends it). An event leaves the file only when the backend has
/// answered for it (<see cref="Remove"/>): delivered at least once, and the server keeps an id once.</para>
/// <para>Bound: at most <see cref="MaxEvents"/> events are kept; a flush beyond that drops the oldest and adds
/// them to <see cref="Dropped"/>, kept in the file too, which the next accepted batch reports and clears.</para>
/// <para>Threads: <see cref="Add"/> from any thread (a lock around the memory queue); the file is used by one
/// thread at a time (the sender's cycle, or the quit), which the callers guarantee.</para>
/// </summary>
public sealed class EventOutbox : IDisposable
{
    public const int DefaultMaxEvents = 20_000;

    private readonly object gate = new();
    private readonly List<StudioEvent> pending = new();
    private readonly string connectionString;
    private long droppedInMemory;

    /// <summary>
    /// Opens the outbox, creating it when missing. A file that is not a sound outbox (damaged, cut short, another
    /// kind of file) is kept aside as "outbox.db.damaged-TIMESTAMP", logged, and a new one takes its place: the
    /// events in it are lost, the game goes on.
    /// </summary>
    public EventOutbox(string path, int maxEvents = DefaultMaxEvents)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxEvents = maxEvents;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        SQLitePCL.Batteries_V2.Init();
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 5 }.ToString();
        try { Prepare(); }
        catch (SqliteException e)
        {
            string aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            using (var c = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(c);
            File.Move(Path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
            Engine.Log.Error($"Studio events: the outbox '{Path}' could not be read ({e.Message}); it was kept aside as '{aside}' and a new one started");
            Prepare();
        }
    }

    private void Prepare()
    {
        using var c = Open();
        if (Scalar(c, "PRAGMA quick_check") as string != "ok") throw new SqliteException("the file failed its quick check", 11);
        Exec(c, "PRAGMA journal_mode=WAL");
        Exec(c, "CREATE TABLE IF NOT EXISTS outbox(seq INTEGER PRIMARY KEY AUTOINCREMENT, json TEXT NOT NULL)");
        Exec(c, "CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
        Exec(c, "INSERT OR IGNORE INTO meta(key, value) VALUES('dropped', 0)");
    }

    public string Path { get; }
    public int MaxEvents { get; }

    /// <summary>Events dropped (oldest first) because the outbox was full, not yet reported to the backend.</summary>
    public long Dropped
    {
        get
        {
            using var c = Open();
            return Convert.ToInt64(Scalar(c, "SELECT value FROM meta WHERE key = 'dropped'"));
        }
    }

    /// <summary>Events in the file (not counting those still only in memory).</summary>
    public long Count
    {
        get
        {
            using var c = Open();
            return Convert.ToInt64(Scalar(c, "SELECT COUNT(*) FROM outbox"));
        }
    }

    public int PendingInMemory { get { lock (gate) return pending.Count; } }

    /// <summary>Queues an event in memory; any thread.</summary>
    public void Add(StudioEvent e)
    {
        lock (gate) pending.Add(e);
    }

    /// <summary>
    /// Writes the queued events to the file in one transaction, then drops the oldest beyond the bound. When the
    /// file cannot take them (a full or failing disk) they go back to the front of the queue and the error is raised.
    /// </summary>
    public void Flush()
    {
        StudioEvent[] batch;
        lock (gate)
        {
            if (pending.Count == 0) return;
            batch = pending.ToArray();
            pending.Clear();
        }
        try { Write(batch); }
        catch
        {
            lock (gate)
            {
                pending.InsertRange(0, batch);
                // Memory is bounded too: beyond the file's bound the oldest go, counted as the file counts them.
                int over = pending.Count - MaxEvents;
                if (over > 0)
                {
                    pending.RemoveRange(0, over);
                    droppedInMemory += over;
                }
            }
            throw;
        }
    }

    private void Write(StudioEvent[] batch)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var insert = c.CreateCommand())
        {
            insert.CommandText = "INSERT INTO outbox(json) VALUES($json)";
            var json = insert.Parameters.Add("$json", SqliteType.Text);
            foreach (var e in batch)
            {
                json.Value = JsonSerializer.Serialize(e, WireJson.Options);
                insert.ExecuteNonQuery();
            }
        }
        long over = Convert.ToInt64(Scalar(c, "SELECT COUNT(*) FROM outbox")) - MaxEvents;
        long fromMemory;
        lock (gate) fromMemory = droppedInMemory;
        if (fromMemory > 0) AddDropped(c, fromMemory);
        if (over > 0)
        {
            using var drop = c.CreateCommand();
            drop.CommandText = "DELETE FROM outbox WHERE seq IN (SELECT seq FROM outbox ORDER BY seq LIMIT $n)";
            drop.Parameters.AddWithValue("$n", over);
            drop.ExecuteNonQuery();
            AddDropped(c, over);
        }
        tx.Commit();
        lock (gate) droppedInMemory -= fromMemory;
    }

    private static void AddDropped(SqliteConnection c, long n)
    {
        using var count = c.CreateCommand();
        count.CommandText = "UPDATE meta SET value = value + $n WHERE key = 'dropped'";
        count.Parameters.AddWithValue("$n", n);
        count.ExecuteNonQuery();
    }

    /// <summary>The oldest events, in order, at most <paramref name="maxEvents"/> and about <paramref name="maxBytes"/> of JSON.</summary>
    public List<(long seq, StudioEvent e)> Peek(int maxEvents, int maxBytes)
    {
        var list = new List<(long, StudioEvent)>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT seq, json FROM outbox ORDER BY seq LIMIT $n";
        cmd.Parameters.AddWithValue("$n", maxEvents);
        using var r = cmd.ExecuteReader();
        int bytes = 0;
        while (r.Read())
        {
            string json = r.GetString(1);
            bytes += json.Length + 1;
            if (bytes > maxBytes && list.Count > 0) break;
            StudioEvent? e;
            try { e = JsonSerializer.Deserialize<StudioEvent>(json, WireJson.Options); }
            catch (JsonException) { e = null; }
            // A row that does not read back (a damaged file) is sent as nothing and so removed with its batch.
            list.Add((r.GetInt64(0), e!));
        }
        return list;
    }

    /// <summary>Removes the answered events and takes the reported drops off the count, in one transaction.</summary>
    public void Remove(IReadOnlyCollection<long> seqs, long droppedReported)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "DELETE FROM outbox WHERE seq = $s";
            var s = cmd.Parameters.Add("$s", SqliteType.Integer);
            foreach (long seq in seqs)
            {
                s.Value = seq;
                cmd.ExecuteNonQuery();
            }
        }
        if (droppedReported > 0)
        {
            using var d = c.CreateCommand();
            d.CommandText = "UPDATE meta SET value = MAX(0, value - $n) WHERE key = 'dropped'";
            d.Parameters.AddWithValue("$n", droppedReported);
            d.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Dispose()
    {
        using (var c = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(c);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
