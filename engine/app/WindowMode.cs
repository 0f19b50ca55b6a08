namespace Engine;

/// <summary>
/// Whether the game fills the screen, kept in the stored preferences ("full_screen", 1 or 0) so it
/// holds from one run to the next. Anyone may switch it (a settings screen, the host's F11 and
/// Alt+Enter); the window host applies it to the real window through <see cref="Apply"/>, and without a
/// window it is only the stored setting. One per runtime (<c>Runtime.Service&lt;WindowMode&gt;()</c>); main thread.
/// </summary>
public sealed class WindowMode
{
    public const string FullScreenKey = "full_screen";

    /// <summary>The stored setting.</summary>
    public bool FullScreen => Runtime.Current.Prefs.GetInt(FullScreenKey, 0) == 1;

    /// <summary>Set by the window host: makes its window full screen (true) or a window again.</summary>
    public Action<bool>? Apply { get; set; }

    /// <summary>Raised after each change, with the new setting.</summary>
    public event Action<bool>? Changed;

    public void Set(bool fullScreen)
    {
        Runtime.Current.Prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        Log.Info(fullScreen ? "Window: full screen" : "Window: windowed");
        Apply?.Invoke(fullScreen);
        Changed?.Invoke(fullScreen);
    }

    public void Toggle() => Set(!FullScreen);
}
