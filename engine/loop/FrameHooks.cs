using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

[Flags]
internal enum FrameHook
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}

/// <summary>Which per-frame hooks a component type overrides, looked up once per type.</summary>
internal static class FrameHooks
{
    private static readonly ConcurrentDictionary<Type, FrameHook> known = new();

    public static FrameHook Of(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? FrameHook.Fixed : 0) |
        (Overrides(t, nameof(Component.Update)) ? FrameHook.Update : 0) |
        (Overrides(t, nameof(Component.LateUpdate)) ? FrameHook.Late : 0));

    private static bool Overrides(Type type, string hook)
    {
        // Anything unexpected (a hook hidden by a method of the same name) keeps the call: never skip one that runs.
        try
        {
            var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m == null || m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException) { return true; }
    }
}
