using System.Diagnostics;
using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// What happens to a use of the store before the login has finished: the first time a caller does it, a warning
/// in English names the caller (a scene built too early reads defaults, and whatever it writes next would
/// overwrite the real value once the login lands). A read gets no document; a write is refused and the stored
/// value stays as it was. Once per caller and kind, so a per-frame read does not flood the log.
/// </summary>
internal static class BeforeLogin
{
    private static readonly HashSet<string> warned = new();

    public static void Read(string what, string caller) =>
        WarnOnce(caller + " read", $"{caller} read the player store ({what}) before the login finished: it gets no stored value; build scenes that read the store after the login (the start-up sequence does)");

    public static void WriteRefused(string what, string caller) =>
        WarnOnce(caller + " write", $"{caller} wrote to the player store ({what}) before the login finished: the write is refused and the stored value is kept");

    /// <summary>"Class.Member" of a caller known by its source file (one file a class) and member.</summary>
    public static string Caller(string file, string member) =>
        $"{Path.GetFileNameWithoutExtension(file.Replace('\\', '/').Split('/')[^1])}.{member}";

    /// <summary>The method two frames above the store's accessor: the code that asked.</summary>
    public static string CallerOfAccessor()
    {
        var method = new StackFrame(2, false).GetMethod();
        if (method == null) return "an unknown caller";
        return method.DeclaringType == null ? method.Name : $"{method.DeclaringType.Name}.{method.Name}";
    }

    private static void WarnOnce(string key, string line)
    {
        lock (warned)
            if (!warned.Add(key)) return;
        Log.Warning(line);
    }

    internal static void ResetForTests()
    {
        lock (warned) warned.Clear();
    }
}
