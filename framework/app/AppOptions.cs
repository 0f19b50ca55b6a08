using Engine;

namespace Korvo.App;

/// <summary>
/// What a game tells the host about itself (see <c>KorvoApp.Run</c>): who it is, its window, its scenes, its
/// languages, its own flags and the hooks the host calls, in the order they run:
/// <list type="number">
/// <item><see cref="Check"/> after the flags are read (a refusal is a bad argument);</item>
/// <item><see cref="Command"/> before any engine work: a check that runs and exits (its code);</item>
/// <item><see cref="Prepare"/> once the runtime exists, before the scenes are registered (a code stops the run);</item>
/// <item><see cref="RegisterScenes"/>, which names the first scene;</item>
/// <item>in the window: <see cref="BeforeWindow"/> while it opens, <see cref="WindowOpened"/> once it is open.</item>
/// </list>
/// </summary>
public sealed class AppOptions
{
    /// <summary>The data folder's name under the user's application data (never shared with another game).</summary>
    public required string ProductName { get; init; }
    /// <summary>The environment variable that moves the data folder (--data-dir wins over it).</summary>
    public required string DataDirVariable { get; init; }
    /// <summary>The program's name in the usage line and in error lines; the product's name in lower case by default.</summary>
    public string? ProgramName { get; init; }
    public string? WindowTitle { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>Registers every scene of the game and returns the one to open first (a flag's --scene overrides it).</summary>
    public required Func<Runtime, LaunchOptions, string> RegisterScenes { get; init; }
    /// <summary>
    /// The scene that boots the game: a run that opens it counts its frames from the ready signal
    /// (<see cref="StartupStages.Playable"/>), not from the first frame, and fails when the signal does not come
    /// within <see cref="BootLimit"/> of real time. Null: the game has no boot to wait for.
    /// </summary>
    public string? BootScene { get; init; }
    public TimeSpan BootLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The language codes the game offers, the first the fallback (every code has a column in its language database);
    /// null: the "languages" of the game's language setting (Korvo/Database/LanguageManagerSetting.json).
    /// </summary>
    public IReadOnlyList<string>? Languages { get; init; }

    /// <summary>The game's own flags, after the standard ones.</summary>
    public IReadOnlyList<AppFlag> Flags { get; init; } = Array.Empty<AppFlag>();

    public Func<LaunchOptions, string?>? Check { get; init; }
    public Func<LaunchOptions, int?>? Command { get; init; }
    public Func<Runtime, LaunchOptions, int?>? Prepare { get; init; }
    public Action? BeforeWindow { get; init; }
    public Action<Runtime>? WindowOpened { get; init; }

    public string Program => ProgramName ?? ProductName.ToLowerInvariant();
}
