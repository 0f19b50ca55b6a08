using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Studio.Backend;

/// <summary>
/// The one writer of the backend's SQLite file. SQLite takes one write transaction at a time and each commit waits for
/// the disk, so writes that arrive together are committed together: the writer thread takes every write waiting (up
/// to <see cref="MaxBatch"/>), runs each in a savepoint of one transaction, in arrival order, and commits once.
/// <para>A write that fails (a quota refusal, a fault) is rolled back to its savepoint alone and its caller gets the
/// exception; the others commit. A failed commit fails every write of the batch. A caller's write is durable when
/// <see cref="Run{T}"/> returns: after the commit.</para>
/// <para>Threading: callers block in <see cref="Run{T}"/> (from request threads); only the writer thread touches its
/// connection; each write sees the ones before it in the batch, so its reads (an upload's plan) stay exact.</para>
/// </summary>
public sealed class SqliteWriter : IDisposable
{
    public const int MaxBatch = 64;

    private readonly string connectionString;
    private readonly BlockingCollection<Job> queue = new();
    private readonly Thread thread;

    public SqliteWriter(string connectionString)
    {
        this.connectionString = connectionString;
        thread = new Thread(Loop) { IsBackground = true, Name = "sqlite writer" };
        thread.Start();
    }

    /// <summary>Runs the work in the writer's transaction and returns once it is committed; raises what the work raised.</summary>
    public T Run<T>(Func<SqliteConnection, T> work)
    {
        var job = new Job(c => work(c));
        queue.Add(job);
        return (T)job.Done.Task.GetAwaiter().GetResult()!;
    }

    private int disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.CompleteAdding();
        thread.Join();
        queue.Dispose();
    }

    private sealed class Job(Func<SqliteConnection, object?> work)
    {
        public Func<SqliteConnection, object?> Work { get; } = work;
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Error;
    }

    private void Loop()
    {
        SqliteConnection? c = null;
        var batch = new List<Job>(MaxBatch);
        foreach (var first in queue.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && queue.TryTake(out var more)) batch.Add(more);
            try
            {
                if (c == null)
                {
                    c = new SqliteConnection(connectionString);
                    c.Open();
                }
                using var tx = c.BeginTransaction();
                for (int i = 0; i < batch.Count; i++)
                {
                    string savepoint = "w" + i;
                    tx.Save(savepoint);
                    try
                    {
                        batch[i].Result = batch[i].Work(c);
                        tx.Release(savepoint);
                    }
                    catch (Exception e)
                    {
                        tx.Rollback(savepoint);
                        tx.Release(savepoint);
                        batch[i].Error = e;
                    }
                }
                tx.Commit();
                foreach (var job in batch)
                    if (job.Error != null) job.Done.SetException(job.Error);
                    else job.Done.SetResult(job.Result);
            }
            catch (Exception e)
            {
                // The transaction could not start or commit: nothing of the batch is stored; a fresh connection next time.
                foreach (var job in batch) job.Done.TrySetException(job.Error ?? e);
                c?.Dispose();
                c = null;
            }
        }
        c?.Dispose();
    }
}
