/*
 * Hands the framework's host the clicker's options and returns the host's result as the exit code;
 * the scene callback registers the start-up sequence and the game scene, then returns the boot
 * scene's name.
 */
using Korvo.App;
using Korvo.Startup;

namespace Clicker;

/// <summary>The clicker's entry point: its options over the framework's host.</summary>
public static class Program
{
    public const string ProductName = "KorvoClicker";
    public const string DataDirVariable = "CLICKER_DATA_DIR";
    public const string BootScene = "Boot";

    public static int Main(string[] args) => KorvoApp.Run(args, new AppOptions
    {
        ProductName = ProductName,
        DataDirVariable = DataDirVariable,
        ProgramName = "clicker",
        WindowTitle = "Clicker",
        BootScene = BootScene,
        RegisterScenes = (runtime, _) =>
        {
            // Stored is passed as a method, not called here, so the preference is read only when
            // the plan invokes it.
            StartupSequence.Register(runtime, BootScene, new StartupPlan
            {
                FirstScene = ClickerScene.SceneName,
                StoredLanguage = ClickerLanguage.Stored,
                StoredLanguageName = $"the preference \"{ClickerLanguage.PreferenceKey}\"",
                Services = new[] { ServiceStarts.Analytics(ClickerConfig.Defaults) },
                ServiceStarts = ServiceStarts.Standard(),
            });
            // The plan refers to this scene only by its name, so both must keep using SceneName.
            ClickerScene.Register(runtime);
            return BootScene;
        },
    });
}
