using System.Reflection;

namespace Engine;

/// <summary>
/// The program's version as players and bug reports see it: the entry assembly's informational version, which
/// the app project sets in one place (its <c>VersionPrefix</c>; the build adds "+" and the commit it came from, a
/// package build "-dirty" for uncommitted changes). The commit is cut to its first 7 digits, enough to find it.
/// Tools and test runs report their own entry assembly's version.
/// </summary>
public static class ProductVersion
{
    private static readonly Lazy<string> Text = new(() => Read(Assembly.GetEntryAssembly()));

    /// <summary>For example "1.0.0", "1.0.0+3f2a9c1" or "1.0.0-dirty+3f2a9c1".</summary>
    public static string Current => Text.Value;

    public static string Read(Assembly? assembly) =>
        Format(assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
            assembly?.GetName().Version?.ToString(3) ?? "0.0.0");

    /// <summary>The informational version with its commit cut to 7 digits; the assembly version when there is none.</summary>
    public static string Format(string? informational, string assemblyVersion)
    {
        if (string.IsNullOrWhiteSpace(informational)) return assemblyVersion;
        int plus = informational.IndexOf('+');
        return plus >= 0 && informational.Length - plus - 1 > 7 ? informational[..(plus + 8)] : informational;
    }
}
