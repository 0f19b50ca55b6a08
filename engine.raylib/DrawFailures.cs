using System.Runtime.CompilerServices;

namespace Engine.RaylibHost;

/// <summary>
/// Remembers which objects failed to draw, so a broken one is logged once and skipped quietly after
/// that instead of stopping the frame or flooding the log sixty times a second.
/// </summary>
internal sealed class DrawFailures
{
    private readonly ConditionalWeakTable<object, object> seen = new();

    /// <summary>True the first time an object fails (log it); false afterwards.</summary>
    public bool Report(object failed)
    {
        // An exception thrown mid-batch leaves rlgl inside Begin; closing it keeps the next draw sane.
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);
        if (seen.TryGetValue(failed, out _)) return false;
        seen.Add(failed, failed);
        return true;
    }
}
