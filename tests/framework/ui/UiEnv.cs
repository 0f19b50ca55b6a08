using Tests.Support;
using System.Numerics;
using Engine;
using Korvo.ViewAnimSystem;

namespace Framework.Tests.UI;

/// <summary>
/// A headless engine at 60 frames a second over a temporary data folder, with a 1280x720 screen, the real
/// content folder unless another is given, and the log captured. Disposing removes the folder.
/// </summary>
internal sealed class UiEnv : IDisposable
{
    public UiEnv(string? contentDirectory = null)
    {
        Log.ToConsole = false;
        Host = TestHost.NewHost(dataDirectory: DataDir, contentDirectory: contentDirectory);
        Host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        LogCap = Log.Capture();
    }

    private readonly TempDataFolder data = new("ui");
    public string DataDir => data.Path;
    public HeadlessHost Host { get; }
    public LogCapture LogCap { get; }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>A popup-like view: a canvas object whose "Open" state poses a scale from 0.5 (closed) to 1 (open).</summary>
    public static ViewAnimator MakeView(string name = "View", Action<ViewAnimator>? configure = null, bool mirror = true)
    {
        var go = ViewBuilder.Canvas(name, 10);
        var view = ViewBuilder.Animated(go, (_, t) => go.Transform.LocalScale = new Vector2(0.5f + 0.5f * t), configure: v =>
        {
            v.m_config.m_mirrorOpenToClose = mirror;
            configure?.Invoke(v);
        });
        if (!mirror) go.GetComponent<Animator>()!.AddState("Close", 1f, false, (_, t) => go.Transform.LocalScale = new Vector2(1f - 0.5f * t));
        return view;
    }

    /// <summary>Records the view's four events as "open", "opened", "close", "closed".</summary>
    public static List<string> Record(ViewAnim view)
    {
        var events = new List<string>();
        view.ViewEvent.OnOpen.AddListener(_ => events.Add("open"));
        view.ViewEvent.OnOpened.AddListener(_ => events.Add("opened"));
        view.ViewEvent.OnClose.AddListener(_ => events.Add("close"));
        view.ViewEvent.OnClosed.AddListener(_ => events.Add("closed"));
        return events;
    }

    public void Dispose()
    {
        LogCap.Dispose();
        data.Dispose();
    }
}
