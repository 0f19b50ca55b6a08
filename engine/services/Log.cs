using System.Collections.Concurrent;

namespace Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime Time, int ThreadId)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The engine log. Thread-safe. Lines go to every sink: the console (on by default), a file
/// (<see cref="OpenFile"/>) and any capture a test opens. The texts are behaviour: code quotes them exactly.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<LogCapture> captures = new();
    private static StreamWriter? file;

    /// <summary>Console output; tests and tools may turn it off to keep their output short.</summary>
    public static bool ToConsole { get; set; } = true;
    /// <summary>Lowest level written to the console and the file (captures get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Exception, context == null ? $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}" : $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Starts recording every line from now on; dispose to stop.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (gate) captures.Add(c);
        return c;
    }

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile() { lock (gate) { file?.Dispose(); file = null; } }

    internal static void Release(LogCapture c) { lock (gate) captures.Remove(c); }

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, DateTime.Now, Environment.CurrentManagedThreadId);
        LogCapture[] targets;
        lock (gate)
        {
            targets = captures.Count == 0 ? Array.Empty<LogCapture>() : captures.ToArray();
            if (level >= ConsoleLevel)
            {
                string line = $"{entry.Time:HH:mm:ss.fff} {LevelTag(level)} {text}";
                if (ToConsole) (level >= LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
                file?.WriteLine(line);
            }
        }
        foreach (var c in targets) c.Add(entry);
    }

    private static string LevelTag(LogLevel l) => l switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "EXCEP",
    };
}

/// <summary>A recording of log lines for tests: the log texts are behaviour, so tests check them exactly.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IEnumerable<string> Texts => entries.Select(e => e.Text);
    public bool Contains(string text) => entries.Any(e => e.Text == text);
    public bool ContainsPart(string part) => entries.Any(e => e.Text.Contains(part, StringComparison.Ordinal));
    public int Count(string text) => entries.Count(e => e.Text == text);
    public IEnumerable<LogEntry> At(LogLevel level) => entries.Where(e => e.Level == level);
    public void Clear() => entries.Clear();

    internal void Add(LogEntry e) => entries.Enqueue(e);
    public void Dispose() => Log.Release(this);
}
