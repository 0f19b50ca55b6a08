using Engine;
using Engine.RaylibHost;

namespace Korvo.App;

/// <summary>
/// A game's whole program: <c>return KorvoApp.Run(args, new AppOptions { ... });</c>. In order:
/// <list type="number">
/// <item>the product is named (data folder and its variable) before anything can touch the data folder;</item>
/// <item>the flags are read (standard and the game's); --help prints the usage; a bad one prints it and exits 2;</item>
/// <item>the --input file is read (unreadable: exit 2);</item>
/// <item>--store-check, then the game's <see cref="AppOptions.Command"/>, run and exit with their code;</item>
/// <item>without --headless the display is checked before any engine work (none: exit 1);</item>
/// <item>the runtime is made; the game's <see cref="AppOptions.Prepare"/>; the scenes are registered; --language;
///   --scene is checked against the registered names (unknown: exit 2);</item>
/// <item>the headless loop (<see cref="HeadlessLoop"/>) or the window loop (<see cref="WindowLoop"/>) runs.</item>
/// </list>
/// Exit codes: <see cref="ExitCodes"/>.
/// </summary>
public static class KorvoApp
{
    public static int Run(string[] args, AppOptions app)
    {
        ProductIdentity.Current = new ProductIdentity(app.ProductName, app.DataDirVariable);
        if (app.Languages != null) Language.LanguageTables.Offer(app.Languages);
        var options = LaunchOptions.Parse(args, app.Flags);
        if (options.Help) { Console.WriteLine(LaunchOptions.Usage(app.Program, app.Flags)); return ExitCodes.Ok; }
        if (options.IsValid && app.Check?.Invoke(options) is string refused) options.Errors.Add(refused);
        if (!options.IsValid)
        {
            foreach (var e in options.Errors) Console.Error.WriteLine(app.Program + ": " + e);
            Console.Error.WriteLine(LaunchOptions.Usage(app.Program, app.Flags));
            return ExitCodes.BadArguments;
        }

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try { script = InputScript.Load(options.InputFile); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(app.Program + ": " + e.Message);
                return ExitCodes.BadArguments;
            }
        }

        if (options.StoreCheck) return RunStoreCheck(options);
        if (app.Command?.Invoke(options) is int commandExit) return commandExit;

        // The display check comes before any engine work so a run without one fails fast and plainly.
        if (!options.Headless && !WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine(app.Program + ": " + why);
            return ExitCodes.NoWindow;
        }

        var host = new HeadlessHost(options.DataDir, null, options.Seed);
        var runtime = host.Runtime;
        if (app.Prepare?.Invoke(runtime, options) is int prepareExit) return prepareExit;
        string first = app.RegisterScenes(runtime, options);
        if (options.Language != null) Language.LanguageManager.SetStartLanguage(options.Language);
        if (options.Scene != null)
        {
            if (!runtime.Scenes.IsRegistered(options.Scene))
            {
                Console.Error.WriteLine($"{app.Program}: unknown scene '{options.Scene}'; known: {string.Join(", ", runtime.Scenes.RegisteredNames)}");
                return ExitCodes.BadArguments;
            }
            first = options.Scene;
        }

        return options.Headless ? HeadlessLoop.Run(host, first, options, script, app) : WindowLoop.Run(runtime, first, options, script, app);
    }

    /// <summary>Proves the player store end to end without a window: login, save, reload, encrypted file.</summary>
    private static int RunStoreCheck(LaunchOptions options)
    {
        var host = new HeadlessHost(options.DataDir, null, options.Seed);
        host.Step();
        var result = SaveUltraSystem.StoreSelfCheck.Run();
        host.Step();
        host.Runtime.NotifyQuit();
        return result.Ok ? ExitCodes.Ok : ExitCodes.StoreFailed;
    }
}
