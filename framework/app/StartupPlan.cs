using System.Collections;

namespace Korvo.App;

/// <summary>A named step of the start-up: an action, or a routine the sequence waits for.</summary>
public sealed record StartupStep(string Name, Action? Run = null, Func<IEnumerator>? Routine = null);

/// <summary>What a game hooks into <see cref="StartupSequence"/>: see its steps for when each runs.</summary>
public sealed class StartupPlan
{
    /// <summary>The scene opened once the start-up is done; it may read the store (the login has finished).</summary>
    public required string FirstScene { get; init; }
    public string User { get; init; } = StartupSteps.GuestUser;
    /// <summary>The game's stored language code (a preference), or null for the default.</summary>
    public Func<string?> StoredLanguage { get; init; } = () => null;
    public string StoredLanguageName { get; init; } = "the stored language";
    /// <summary>Kept-alive services the game or the services add after the framework's own (the analytics installer).</summary>
    public IReadOnlyList<StartupStep> Services { get; init; } = Array.Empty<StartupStep>();
    /// <summary>Right after the login: the game's records' start.</summary>
    public IReadOnlyList<StartupStep> AfterLogin { get; init; } = Array.Empty<StartupStep>();
    /// <summary>The services' starts in order (the remote values' wait, the analytics bootstrap, the ads).</summary>
    public IReadOnlyList<StartupStep> ServiceStarts { get; init; } = Array.Empty<StartupStep>();
}
