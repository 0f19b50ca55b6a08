using Engine;

namespace Game.Screens;

/// <summary>Short notices of the game screens ("Buy gun success!"). Until the toast host is in, a notice is a log line.</summary>
public static class GameToast
{
    public static void Show(string message) => Log.Info("Toast: " + message);
}
