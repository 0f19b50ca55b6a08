namespace Engine;

/// <summary>
/// Application-wide facts and notifications: the persistent data folder, pause (window minimised
/// or restored), focus (lost or gained) and quit (window closed). Hosts raise them through
/// <see cref="Runtime.NotifyPause"/>, <see cref="Runtime.NotifyFocus"/> and <see cref="Runtime.NotifyQuit"/>.
/// </summary>
public sealed class ApplicationState
{
    /// <summary>The folder given, else the one <see cref="ProductIdentity.Current"/> names.</summary>
    internal ApplicationState(string? dataDirectory)
    {
        PersistentDataPath = ProductIdentity.Current.ResolveDataFolder(dataDirectory);
        Directory.CreateDirectory(PersistentDataPath);
    }

    public string PersistentDataPath { get; }
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public string Version { get; set; } = "1.0.0";

    /// <summary>
    /// Asks the window host not to hold frames to its target rate while true (a loading screen, whose waits are
    /// counted in frames, need not spend a sixtieth of a second on each). A display's vertical sync still paces
    /// it, and a host on a stepped clock (counted runs, where frames are the clock) keeps its pace.
    /// </summary>
    public bool RunUnpaced { get; set; }

    /// <summary>
    /// Frames run as fast as the machine allows even on a stepped clock: what the frames do is fixed (a
    /// recording played back), only the wait for the screen goes (a replay skipped to its end).
    /// </summary>
    public bool FastForward { get; set; }

    public event Action<bool>? Paused;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    /// <summary>
    /// Raised at quit after every <see cref="Quitting"/> listener and every component's OnApplicationQuit,
    /// for work that must see what they did: journals drain here, so events logged while quitting are kept.
    /// </summary>
    public event Action? QuitFinished;

    /// <summary>Asks the host to close at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    internal void RaisePause(bool paused) { IsPaused = paused; Safe(() => Paused?.Invoke(paused), "pause"); }
    internal void RaiseFocus(bool focused) { IsFocused = focused; Safe(() => FocusChanged?.Invoke(focused), "focus"); }
    internal void RaiseQuit() => Safe(() => Quitting?.Invoke(), "quit");
    internal void RaiseQuitFinished() => Safe(() => QuitFinished?.Invoke(), "quit-finished");

    private static void Safe(Action a, string what)
    {
        try { a(); } catch (Exception e) { Log.Exception(e, $"application {what} listener"); }
    }
}

/// <summary>Static shortcut to the current runtime's application state.</summary>
public static class Application
{
    public static ApplicationState State => Runtime.Current.Application;
    public static string PersistentDataPath => State.PersistentDataPath;
    public static bool IsPlaying => Runtime.HasCurrent;
    public static void Quit() => State.Quit();
}
