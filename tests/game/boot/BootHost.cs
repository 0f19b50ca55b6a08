using Engine;
using Game.Boot;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Tests.Support;

namespace Game.Tests.Boot;

/// <summary>
/// A headless host ready to boot: the store, the language tables and the boot's seams start clean, the log is
/// captured, the loading scene is registered and the game scene is whatever the test gives. Disposing logs out and
/// puts the seams back, so the next test's boot starts from nothing.
/// </summary>
public sealed class BootHost : IDisposable
{
    public TestHost Host { get; }
    public LogCapture Log { get; }

    public BootHost(string name, Action<Scene> buildGameScene)
    {
        Engine.Log.ToConsole = false;
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        BootSeams.ResetForTests();
        Host = new TestHost(name);
        Log = Engine.Log.Capture();
        Host.Runtime.Scenes.Register(BootScene.GameSceneName, buildGameScene);
        BootScene.Register(Host.Runtime);
    }

    public void Dispose()
    {
        BootSeams.ResetForTests();
        Log.Dispose();
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        LanguageManager.ResetForTests();
        Host.Dispose();
    }
}
