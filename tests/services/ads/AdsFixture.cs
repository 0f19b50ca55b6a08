using Tests.Support;
using Engine;

namespace Services.Tests.Ads;

/// <summary>A fresh headless engine in a temporary folder with the log captured, stepped at 1/60 s.</summary>
public abstract class AdsFixture : IDisposable
{
    private readonly TempDataFolder data = new("ads");
    protected string dir => data.Path;
    protected readonly HeadlessHost host;
    protected readonly LogCapture log;

    protected AdsFixture()
    {
        Log.ToConsole = false;
        log = Log.Capture();
        host = TestHost.NewHost(dataDirectory: dir);
    }

    public virtual void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>Steps frames until the condition holds, giving worker threads a moment between frames.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    protected void StepSeconds(float seconds) => host.StepSeconds(seconds);
}
