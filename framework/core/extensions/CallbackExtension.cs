using System.Reflection;
using Engine;

namespace Korvo.UI.Extension;

public static class CallbackExtension
{
    /// <summary>Calls every subscriber of <paramref name="action"/> with <paramref name="argument"/>; a failing one is logged at error level and the rest still run.</summary>
    public static void TryInvoke<T>(this Action<T>? action, T argument)
    {
        if (action == null) return;
        foreach (var d in action.GetInvocationList())
        {
            try { ((Action<T>)d)(argument); }
            catch (Exception e)
            {
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                Log.Error(cause.ToString());
            }
        }
    }
}
