using Engine;

namespace Game.Records;

/// <summary>
/// Where the records show a short message to the player (a language key of the UI group). The records sit
/// below the screens, so the game scene installs the real toast host here once it has one; until then, and
/// in headless runs, a toast is only a log line "Toast: " + key. The host belongs to the runtime that
/// installed it: a host left from an earlier runtime is not called.
/// </summary>
public static class RecordsToast
{
    /// <summary>The one method a toast host supplies.</summary>
    public interface IHost
    {
        void Show(string languageKey);
    }

    private static IHost? host;
    private static Runtime? owner;

    public static void Install(IHost? toastHost)
    {
        host = toastHost;
        owner = Runtime.HasCurrent ? Runtime.Current : null;
    }

    public static void Show(string languageKey)
    {
        if (host != null && Runtime.HasCurrent && owner == Runtime.Current) host.Show(languageKey);
        else Log.Info("Toast: " + languageKey);
    }
}
