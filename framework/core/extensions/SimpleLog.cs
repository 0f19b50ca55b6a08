using System.Text;
using System.Text.Json;

namespace Korvo.Extension;

/// <summary>
/// The framework's debug log for test builds: every call does nothing unless <see cref="TEST_MODE"/> is on.
/// The game's build constant lives above the framework, so the game copies it here at start-up; the
/// default matches this build (test mode on).
/// </summary>
public static class SimpleLog
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static bool TEST_MODE { get; set; } = true;

    public static void Log(string? s) { if (TEST_MODE) Engine.Log.Info(s ?? "null"); }
    public static void LogWarning(string? s) { if (TEST_MODE) Engine.Log.Warning(s ?? "null"); }
    public static void LogError(string? s) { if (TEST_MODE) Engine.Log.Error(s ?? "null"); }

    /// <summary>One line of each part's text (or null), each followed by a space.</summary>
    public static void Log(params object?[] parts) { if (TEST_MODE) Engine.Log.Info(Join(parts)); }
    public static void LogWarning(params object?[] parts) { if (TEST_MODE) Engine.Log.Warning(Join(parts)); }
    public static void LogError(params object?[] parts) { if (TEST_MODE) Engine.Log.Error(Join(parts)); }

    public static void LogObject(object? obj)
    {
        if (!TEST_MODE) return;
        Engine.Log.Info(obj == null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), Json));
    }

    private static string Join(object?[]? parts)
    {
        if (parts == null) return "null";
        var sb = new StringBuilder();
        foreach (var p in parts) sb.Append(p?.ToString() ?? "null").Append(' ');
        return sb.ToString();
    }
}
