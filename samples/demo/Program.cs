using Korvo.App;
using Korvo.Demo;

namespace DemoSample;

/// <summary>
/// The framework's demo scenes on their own: the splash (analytics bootstrap, ad networks, ad configuration), then
/// home and play. No boot and no login: the demo reads nothing from the player store.
/// </summary>
public static class Program
{
    public const string ProductName = "KorvoDemo";
    public const string DataDirVariable = "KORVO_DEMO_DATA_DIR";

    public static int Main(string[] args) => KorvoApp.Run(args, new AppOptions
    {
        ProductName = ProductName,
        DataDirVariable = DataDirVariable,
        ProgramName = "korvo-demo",
        WindowTitle = "Korvo demo",
        RegisterScenes = (runtime, _) =>
        {
            DemoScenes.Register(runtime);
            return DemoScenes.Splash;
        },
    });
}
