using System.Reflection;

namespace Engine;

/// <summary>
/// Which product this process is: the name of its data folder under the user's application data and the
/// environment variable that moves it. One per process, set by the program's host before the first runtime is
/// made (a game names itself there, so two games on one machine never share a save). Until then a process is
/// named after its entry assembly, so a tool or a test run never writes into a game's folder.
/// </summary>
public sealed record ProductIdentity(string Name, string DataDirVariable)
{
    private static ProductIdentity current = FromEntryAssembly();

    public static ProductIdentity Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The data folder: <paramref name="explicitFolder"/> when given (a --data-dir flag), else the product's
    /// variable when set, else the product's folder under the user's local application data.
    /// </summary>
    public string ResolveDataFolder(string? explicitFolder)
    {
        var fromVariable = Environment.GetEnvironmentVariable(DataDirVariable);
        return Path.GetFullPath(explicitFolder
            ?? (string.IsNullOrWhiteSpace(fromVariable) ? null : fromVariable)
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), Name));
    }

    private static ProductIdentity FromEntryAssembly()
    {
        var name = Assembly.GetEntryAssembly()?.GetName().Name;
        if (string.IsNullOrWhiteSpace(name)) name = "KorvoGame";
        var variable = new string(name.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_').ToArray()) + "_DATA_DIR";
        return new ProductIdentity(name, variable);
    }
}
