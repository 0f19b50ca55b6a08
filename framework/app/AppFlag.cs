using System.Globalization;

namespace Korvo.App;

/// <summary>
/// One flag a game adds to the standard ones. <see cref="Read"/> gets the value (null for a switch) and returns
/// an error text naming the flag, or null when the value was taken. Numbers go through the helpers below, which
/// parse with TryParse under the invariant culture and name the flag and the value on a refusal.
/// </summary>
public sealed record AppFlag(string Name, string? ValueName, string Help, Func<LaunchOptions, string?, string?> Read)
{
    public bool TakesValue => ValueName != null;

    /// <summary>The flag's line in the usage text.</summary>
    public string UsageLine => "  " + (Name + (ValueName == null ? "" : " " + ValueName)).PadRight(18) + " " + Help;

    public static AppFlag Switch(string name, string help, Action<LaunchOptions> set) =>
        new(name, null, help, (o, _) => { set(o); return null; });

    public static AppFlag Text(string name, string valueName, string help, Action<LaunchOptions, string> set) =>
        new(name, valueName, help, (o, v) => { set(o, v!); return null; });

    /// <summary>A whole number of at least <paramref name="min"/>.</summary>
    public static AppFlag Int(string name, string help, int min, Action<LaunchOptions, int> set) =>
        new(name, "N", help, (o, v) =>
        {
            if (!TryInt(v, min, out int n)) return IntError(name, v, min);
            set(o, n);
            return null;
        });

    public static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    public static string IntError(string flag, string? text, int min) =>
        min == 1 ? $"{flag} needs a whole number of at least 1, got '{text}'"
        : min == int.MinValue ? $"{flag} needs a whole number, got '{text}'"
        : $"{flag} needs a whole number of at least {min}, got '{text}'";
}
