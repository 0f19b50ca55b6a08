using Tests.Support;
using Engine;
using Korvo.StandIns;
using Xunit;

namespace Services.Tests;

/// <summary>
/// A fresh headless engine in a temporary data folder with the log captured. Stand-in settings are written
/// as the real "services.json" before anything reads them.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    private readonly TempDataFolder data = new("services");
    protected string dataDir => data.Path;
    protected readonly HeadlessHost host;
    protected readonly LogCapture log;

    protected ServicesFixture(string? servicesJson = null)
    {
        Log.ToConsole = false;
        log = Log.Capture();
        if (servicesJson != null) File.WriteAllText(Path.Combine(dataDir, ServiceSettings.FileName), servicesJson);
        host = NewHost(dataDir);
    }

    /// <summary>A host that leaves the test thread's context as it was (see <see cref="TestHost.NewHost"/>).</summary>
    protected static HeadlessHost NewHost(string dir) => TestHost.NewHost(dataDirectory: dir);

    /// <summary>Runs main-thread code that awaits, so that its continuations come back through the frames.</summary>
    protected T OnMainContext<T>(Func<T> call) => TestHost.OnMainContext(host.Runtime, call);

    public virtual void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    protected double Now => host.Runtime.Clock.RealtimeSinceStartup;

    /// <summary>Replaces the settings (the file is read once per runtime).</summary>
    protected void UseSettings(string json) => ServiceSettings.Install(ServiceSettings.Parse(json));

    protected void WriteData(string relative, string text) => File.WriteAllText(Path.Combine(dataDir, relative), text);

    /// <summary>Steps frames until the condition holds, giving the stand-ins' pool threads a moment between frames.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps whole frames of 1/60 s for this many seconds, letting pool threads answer between frames.</summary>
    protected void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < frames; i++) { host.Step(); Thread.Sleep(1); }
    }

    protected string JournalFolder => Path.Combine(dataDir, StandInJournal.Folder);

    /// <summary>Flushes the journal and reads one service's records back.</summary>
    protected List<JournalEntry> Recorded(string service)
    {
        Assert.True(StandInJournal.Current.Flush(TimeSpan.FromSeconds(5)), "journal flush");
        return JournalReader.Read(JournalFolder, service);
    }

    /// <summary>"name(p=v, ...)" of each recorded call of a kind, for compact expectations.</summary>
    protected List<string> Calls(string service, string kind = "event") =>
        Recorded(service).Where(e => e.Kind == kind).Select(Describe).ToList();

    protected static string Describe(JournalEntry e) =>
        e.Name + "(" + string.Join(", ", e.Parameters.Select(p => $"{p.Name}:{p.Kind}={Shown(p.Value)}")) + ")";

    private static string Shown(System.Text.Json.JsonElement v) => v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString()! : v.GetRawText();

    protected IEnumerable<string> Errors => log.At(LogLevel.Error).Select(e => e.Text);
}
