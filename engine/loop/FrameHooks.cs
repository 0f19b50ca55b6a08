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
    Collision = 8,
    Trigger = 16,
}

/// <summary>Which per-frame and contact hooks a component type overrides, looked up once per type.</summary>
internal static class FrameHooks
{
    private static readonly ConcurrentDictionary<Type, FrameHook> known = new();

    public static FrameHook Of(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? FrameHook.Fixed : 0) |
        (Overrides(t, nameof(Component.Update)) ? FrameHook.Update : 0) |
        (Overrides(t, nameof(Component.LateUpdate)) ? FrameHook.Late : 0) |
        (Overrides(t, nameof(Component.OnCollisionEnter2D), typeof(Collision2D)) || Overrides(t, nameof(Component.OnCollisionExit2D), typeof(Collision2D)) ? FrameHook.Collision : 0) |
        (Overrides(t, nameof(Component.OnTriggerEnter2D), typeof(Collider2D)) || Overrides(t, nameof(Component.OnTriggerExit2D), typeof(Collider2D)) ? FrameHook.Trigger : 0));

    private static bool Overrides(Type type, string hook, params Type[] parameters)
    {
        // Anything unexpected (a hook hidden by a method of the same name) keeps the call: never skip one that runs.
        try
        {
            var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            return m == null || m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException) { return true; }
    }
}
