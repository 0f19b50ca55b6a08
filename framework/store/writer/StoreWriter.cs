using Engine;
using Korvo.DBManagerSystem;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The change queue of one store and the thread that writes it to the user's database.
/// <para>Threading rules, enforced here: the queue lock (the list object) guards only appending and taking
/// the queue; the connection lock (the <see cref="DBManager"/> object) guards a whole batch and is shared
/// with the other store's writer and with logout. The queue lock is never held while the connection lock is
/// wanted. A batch is taken only while the connection lock is held, so two flushes (the writer thread and a
/// pause, quit or logout flush on the main thread) reach the table in the order they took their batches:
/// an older document can never overwrite a newer one.</para>
/// <para>Each batch is written in one transaction: a kill leaves all of it or none of it in the file. A busy
/// database is waited out statement by statement. Any other failure rolls the batch back and puts it back at
/// the head of the queue, in order, to be tried again: a change leaves memory only once it is on disk.</para>
/// </summary>
internal sealed class StoreWriter<TChange>
{
    /// <summary>Longest pause between attempts while the database keeps failing (milliseconds).</summary>
    private const int MaxBackoffMilliseconds = 1000;
    /// <summary>While failing, a reminder goes to the log at most this often (milliseconds).</summary>
    private const int FailureLogIntervalMilliseconds = 5000;

    private readonly string storeName;
    private readonly DBManager db;
    private readonly int loopMilliseconds;
    private readonly int busyRetryMilliseconds;
    private readonly Action<TChange> writeOne;
    private readonly List<TChange> queue = new();
    private readonly ManualResetEventSlim stopSignal = new(false);
    private Thread? thread;
    private volatile bool keepRunning;

    // Failure streak, touched only under the connection lock.
    private int failedAttempts;
    private long lastFailureLogTick;
    private long nextAttemptTick;

    public StoreWriter(string storeName, DBManager db, int loopMilliseconds, int busyRetryMilliseconds, Action<TChange> writeOne)
    {
        this.storeName = storeName;
        this.db = db;
        this.loopMilliseconds = loopMilliseconds;
        this.busyRetryMilliseconds = busyRetryMilliseconds;
        this.writeOne = writeOne;
    }

    /// <summary>Changes waiting to be written.</summary>
    public int Pending { get { lock (queue) return queue.Count; } }

    /// <summary>Batches written since the store was made (for tests and tools).</summary>
    public long BatchesWritten { get; private set; }

    public void Enqueue(TChange change)
    {
        lock (queue) queue.Add(change);
    }

    /// <summary>Starts the writer thread: one pass every loop interval until <see cref="Stop"/>.</summary>
    public void Start()
    {
        keepRunning = true;
        thread = new Thread(Loop) { IsBackground = true, Name = storeName + " writer" };
        thread.Start();
    }

    /// <summary>Ends the loop and waits for the thread (it finishes the pass it is in).</summary>
    public void Stop()
    {
        keepRunning = false;
        stopSignal.Set();
        if (thread != null && thread != Thread.CurrentThread) thread.Join();
        thread = null;
    }

    /// <summary>
    /// Writes everything queued now, on the calling thread. True when the queue was written (or empty);
    /// false when the database failed and the changes were put back.
    /// </summary>
    public bool Flush() => WritePass(ignoreBackoff: true);

    private void Loop()
    {
        while (keepRunning)
        {
            try { WritePass(ignoreBackoff: false); }
            catch (Exception e) { Log.Exception(e, storeName + " writer"); }
            stopSignal.Wait(loopMilliseconds);
        }
    }

    private bool WritePass(bool ignoreBackoff)
    {
        // The loop looks without the connection lock first, so it holds the lock only while it has a batch.
        // A flush must not: the queue also looks empty while the writer thread is still writing the batch it
        // took, and a flush that returned then would report changes as written before they are on disk.
        if (!ignoreBackoff && Pending == 0) return true;
        lock (db)
        {
            if (!ignoreBackoff && Environment.TickCount64 < nextAttemptTick) return false;
            List<TChange> batch;
            lock (queue)
            {
                if (queue.Count == 0) return true;
                batch = new List<TChange>(queue);
                queue.Clear();
            }
            if (!db.IsConnected)
            {
                PutBack(batch);
                NoteFailure(batch.Count, new InvalidOperationException($"database '{db.FilePath}' is closed"));
                return false;
            }
            try
            {
                WriteBatch(batch);
            }
            catch (Exception e)
            {
                try { db.RollbackTransaction(); }
                catch (Exception rollback) { Log.Error($"{storeName}: rollback failed: {rollback.Message}"); }
                PutBack(batch);
                NoteFailure(batch.Count, e);
                return false;
            }
            BatchesWritten++;
            if (failedAttempts > 0)
            {
                Log.Info($"{storeName}: changes written to disk again after {failedAttempts} failed attempt(s)");
                failedAttempts = 0;
                nextAttemptTick = 0;
            }
            return true;
        }
    }

    private void WriteBatch(List<TChange> batch)
    {
        WhileBusy(db.BeginTransaction);
        foreach (var change in batch) WhileBusy(() => writeOne(change));
        WhileBusy(db.CommitTransaction);
    }

    /// <summary>Runs a statement again, after a short sleep, for as long as the database reports busy.</summary>
    private void WhileBusy(Action statement)
    {
        while (true)
        {
            try
            {
                statement();
                return;
            }
            catch (Exception e) when (DatabaseErrors.IsBusy(e))
            {
                Thread.Sleep(busyRetryMilliseconds);
            }
        }
    }

    private void PutBack(List<TChange> batch)
    {
        lock (queue) queue.InsertRange(0, batch);
    }

    private void NoteFailure(int count, Exception e)
    {
        failedAttempts++;
        long now = Environment.TickCount64;
        int backoff = (int)Math.Min(MaxBackoffMilliseconds, (long)loopMilliseconds << Math.Min(failedAttempts, 10));
        nextAttemptTick = now + backoff;
        if (failedAttempts == 1 || now - lastFailureLogTick >= FailureLogIntervalMilliseconds)
        {
            lastFailureLogTick = now;
            Log.Error($"{storeName}: writing {count} change(s) to '{db.FilePath}' failed (attempt {failedAttempts}), they stay queued and will be retried: {e.GetType().Name}: {e.Message}");
        }
    }
}
