using System.Buffers;
using System.Diagnostics;
using Engine;

namespace Korvo.StandIns;

/// <summary>
/// Records every call the local stand-ins of outside services are asked, one JSON line per call (see
/// <see cref="JournalLine"/>), in "analytics/&lt;service&gt;.jsonl" under the data folder.
/// <para>Threading rules: <see cref="Record"/> may be called from any thread; it copies the call, takes a
/// sequence number under the queue's lock and returns, so the caller pays for the copy only. One writer
/// thread per journal formats and appends the lines; it is started by the first record and ends after
/// <see cref="IdleSeconds"/> with nothing to do. Lines of a service reach its file in sequence order.</para>
/// <para>Durability: a line is on disk once <see cref="Flush"/> has returned true. The application's pause
/// flushes; its quit drains the queue after every other quit listener has run
/// (<see cref="ApplicationState.QuitFinished"/>), so events logged while quitting are kept.</para>
/// <para>Failures: a file that cannot be written is logged once (naming the file) and its lines are held,
/// at most <see cref="MaxHeldLines"/> per service, and retried every <see cref="RetrySeconds"/>; lines
/// beyond that are counted and a "dropped" line with the count is written once the file takes lines again.
/// A file reaching <see cref="MaxFileBytes"/> is rotated: name.jsonl becomes name.1.jsonl, and so on up to
/// <see cref="KeptFiles"/> older files.</para>
/// </summary>
public sealed class StandInJournal
{
    public const string Folder = "analytics";
    public const string Extension = ".jsonl";
    public const double IdleSeconds = 2;
    public const double RetrySeconds = 0.5;

    private static readonly object CreateGate = new();

    private readonly object gate = new();
    private readonly Runtime runtime;
    private readonly Queue<JournalRecord> queue = new();
    private readonly Dictionary<string, ServiceFile> files = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> lineBuffer = new(512);
    private Thread? writer;
    private long nextSequence = 1;
    private long handledSequence;
    private long written;
    private long passes;
    private bool retryRequested;

    public StandInJournal(Runtime runtime, string folder, string? runId = null)
    {
        this.runtime = runtime;
        FolderPath = folder;
        RunId = runId ?? NewRunId();
    }

    /// <summary>The current runtime's journal in its data folder, hooked to pause and quit on first use.</summary>
    public static StandInJournal Current
    {
        get
        {
            var runtime = Runtime.Current;
            lock (CreateGate)
            {
                if (runtime.TryGetService<StandInJournal>(out var j) && j != null) return j;
                var journal = new StandInJournal(runtime, Path.Combine(runtime.Application.PersistentDataPath, Folder));
                journal.HookApplication();
                runtime.SetService(journal);
                return journal;
            }
        }
    }

    public string RunId { get; }
    public string FolderPath { get; }
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;
    public int KeptFiles { get; set; } = 3;
    public int MaxHeldLines { get; set; } = 20_000;

    /// <summary>Calls recorded so far.</summary>
    public long Recorded { get { lock (gate) return nextSequence - 1; } }
    /// <summary>Lines on disk so far.</summary>
    public long Written => Interlocked.Read(ref written);
    /// <summary>Lines given up because a file could not take them in time.</summary>
    public long Dropped { get { lock (gate) return files.Values.Sum(f => f.DroppedTotal); } }

    public static string FileOf(string folder, string service) => Path.Combine(folder, service + Extension);

    /// <summary>Queues one call for the service's file; the parameters are copied here.</summary>
    public void Record(string service, string kind, string name, ReadOnlySpan<JournalParam> parameters = default, bool beforeCollection = false)
    {
        var copy = parameters.IsEmpty ? Array.Empty<JournalParam>() : parameters.ToArray();
        double time = runtime.Clock.RealtimeSinceStartup;
        lock (gate)
        {
            queue.Enqueue(new JournalRecord
            {
                Service = service, Sequence = nextSequence++, Time = time, Kind = kind, Name = name ?? "",
                Parameters = copy, BeforeCollection = beforeCollection,
            });
            if (writer == null) StartWriter();
            else if (queue.Count == 1) Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until every call recorded before this one has been handled by the writer, at most
    /// <paramref name="timeout"/>. True when all of them are on disk (none held back by a failing file).
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        lock (gate)
        {
            long target = nextSequence - 1;
            if (handledSequence >= target && AllWritten()) return true;
            // Held lines get one more try now, rather than at the writer's next retry.
            long pass = passes;
            retryRequested = true;
            if (writer == null) StartWriter();
            Monitor.PulseAll(gate);
            while (handledSequence < target || passes == pass)
            {
                var left = timeout - watch.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return AllWritten();
        }
    }

    /// <summary>Writes out everything queued (quit); waits up to five seconds.</summary>
    public bool Drain()
    {
        bool ok = Flush(TimeSpan.FromSeconds(5));
        if (!ok) Log.Error($"Analytics journal: not every line reached '{FolderPath}' before quit ({Dropped} dropped)");
        return ok;
    }

    private void HookApplication()
    {
        runtime.Application.Paused += paused => { if (paused) Flush(TimeSpan.FromSeconds(1)); };
        runtime.Application.QuitFinished += () => Drain();
    }

    private bool AllWritten()
    {
        foreach (var f in files.Values) if (f.Held.Count > 0 || f.DroppedPending > 0) return false;
        return true;
    }

    private void StartWriter()
    {
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Analytics journal writer" };
        writer.Start();
    }

    private void WriterLoop()
    {
        var batch = new List<JournalRecord>();
        var idle = Stopwatch.StartNew();
        while (true)
        {
            lock (gate)
            {
                while (queue.Count == 0 && !retryRequested)
                {
                    bool held = !AllWritten();
                    if (!held && idle.Elapsed.TotalSeconds >= IdleSeconds) { writer = null; return; }
                    if (!Monitor.Wait(gate, TimeSpan.FromSeconds(held ? RetrySeconds : IdleSeconds)) && held) break;
                }
                while (queue.Count > 0) batch.Add(queue.Dequeue());
                retryRequested = false;
            }
            idle.Restart();
            long last = batch.Count > 0 ? batch[^1].Sequence : 0;
            foreach (var r in batch) Hold(r);
            batch.Clear();
            long wrote = 0;
            foreach (var f in SnapshotFiles()) wrote += WriteHeld(f);
            Interlocked.Add(ref written, wrote);
            lock (gate)
            {
                if (last > handledSequence) handledSequence = last;
                passes++;
                Monitor.PulseAll(gate);
            }
        }
    }

    private List<ServiceFile> SnapshotFiles() { lock (gate) return files.Values.ToList(); }

    private void Hold(JournalRecord r)
    {
        ServiceFile f;
        lock (gate)
        {
            if (!files.TryGetValue(r.Service, out f!)) files[r.Service] = f = new ServiceFile(FileOf(FolderPath, r.Service));
        }
        if (f.Held.Count >= MaxHeldLines) { lock (gate) { f.DroppedPending++; f.DroppedTotal++; } return; }
        lineBuffer.Clear();
        JournalLine.Write(lineBuffer, RunId, r);
        var bytes = new byte[lineBuffer.WrittenCount + 1];
        lineBuffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        lock (gate) f.Held.Enqueue(bytes);
    }

    /// <summary>Appends the held lines of one file; on failure keeps them for the next try. Writer thread only.</summary>
    private long WriteHeld(ServiceFile f)
    {
        byte[][] lines;
        long dropped;
        lock (gate)
        {
            if (f.Held.Count == 0 && f.DroppedPending == 0) return 0;
            lines = f.Held.ToArray();
            dropped = f.DroppedPending;
        }
        try
        {
            Directory.CreateDirectory(FolderPath);
            long size = lines.Sum(l => (long)l.Length);
            var info = new FileInfo(f.Path);
            if (info.Exists && info.Length > 0 && info.Length + size > MaxFileBytes) Rotate(f.Path);
            using (var fs = new FileStream(f.Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                foreach (var l in lines) fs.Write(l);
                if (dropped > 0) fs.Write(DroppedLine(f, dropped));
                fs.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!f.Failing) Log.Error($"Analytics journal: cannot write '{f.Path}' ({e.Message}); keeping its lines and trying again");
            f.Failing = true;
            return 0;
        }
        if (f.Failing) Log.Info($"Analytics journal: '{f.Path}' is writable again");
        f.Failing = false;
        lock (gate)
        {
            for (int i = 0; i < lines.Length; i++) f.Held.Dequeue();
            f.DroppedPending -= dropped;
        }
        return lines.Length;
    }

    private byte[] DroppedLine(ServiceFile f, long count)
    {
        var r = new JournalRecord
        {
            Service = Path.GetFileNameWithoutExtension(f.Path), Sequence = 0, Time = runtime.Clock.RealtimeSinceStartup,
            Kind = "dropped", Name = "lines dropped while the file could not be written",
            Parameters = new[] { new JournalParam("count", count) },
        };
        return System.Text.Encoding.UTF8.GetBytes(JournalLine.ToText(RunId, r) + "\n");
    }

    private void Rotate(string path)
    {
        string stem = path[..^Extension.Length];
        string Older(int n) => $"{stem}.{n}{Extension}";
        if (File.Exists(Older(KeptFiles))) File.Delete(Older(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Older(n))) File.Move(Older(n), Older(n + 1));
        File.Move(path, Older(1));
    }

    private static string NewRunId() =>
        DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + Random.Shared.Next(0x10000).ToString("x4");

    private sealed class ServiceFile(string path)
    {
        public readonly string Path = path;
        public readonly Queue<byte[]> Held = new();
        public long DroppedPending;
        public long DroppedTotal;
        public bool Failing;
    }
}
