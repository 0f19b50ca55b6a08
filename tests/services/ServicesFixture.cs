using Engine;
using Korvo.StandIns;

namespace Services.Tests;

/// <summary>
/// A fresh headless engine in a temporary data folder with the log captured. Stand-in settings are written
/// as the real "services.json" before anything reads them.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    protected readonly string dataDir = Directory.CreateTempSubdirectory("services").FullName;
    protected readonly HeadlessHost host;
    protected readonly LogCapture log;

    protected ServicesFixture(string? servicesJson = null)
    {
        Log.ToConsole = false;
        log = Log.Capture();
        if (servicesJson != null) File.WriteAllText(Path.Combine(dataDir, ServiceSettings.FileName), servicesJson);
        host = new HeadlessHost(dataDirectory: dataDir);
    }

    public virtual void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

    protected IEnumerable<string> Errors => log.At(LogLevel.Error).Select(e => e.Text);
}
