using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles, on the calling (worker) thread, the code of the library generics our code uses over value types:
/// <c>List&lt;Vector2&gt;</c>, <c>Dictionary&lt;int, T&gt;</c>, <c>List&lt;(float, int)&gt;</c> and the like. Ahead-of-time
/// images cannot hold them (the generic belongs to the runtime's library, its argument to us), so without this
/// each is compiled on the main thread the first time a frame touches it: the game scene's first frame compiled
/// about two hundred of them, 40 ms of a 56 ms frame. Run behind the loading screen, the main thread later finds
/// them compiled (or, if it gets there first, waits for the one method in progress, no longer than compiling it).
/// <para>
/// The instantiations are found by reflection over the given assemblies: the types of fields, properties,
/// parameters, return values and locals, and the generic arguments inside those, closed over at least one value
/// type (instantiations over classes share the runtime's precompiled code). Every method and constructor of each
/// such type is prepared. Preparing is not enough where our own ahead-of-time image claims to hold a method and the
/// runtime then refuses that copy at the first call (it does for <c>List&lt;Vector2&gt;.Add</c>): the collections of
/// System.Collections.Generic are therefore also exercised, every public instance method called once with default
/// arguments on a throw-away instance, failures ignored. Nothing here runs any of our code.
/// </para>
/// </summary>
public static class GenericWarmUp
{
    /// <summary>How many library generic types and methods were prepared by the last run.</summary>
    public readonly record struct Figures(int Types, int Methods, int Failed);

    /// <param name="workers">Threads preparing at once (the types are shared out among them).</param>
    public static Figures Prepare(IEnumerable<Assembly> assemblies, int workers = 1, CancellationToken cancel = default)
    {
        var found = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types) Collect(type, found);
        }
        int methods = 0, failed = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers), CancellationToken = cancel };
        try
        {
            Parallel.ForEach(found, options, type =>
            {
                if (type.Namespace == "System.Collections.Generic") Exercise(type);
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); Interlocked.Increment(ref methods); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException) { Interlocked.Increment(ref failed); }
                }
            });
        }
        catch (OperationCanceledException) { }
        return new Figures(found.Count, methods, failed);
    }

    /// <summary>Calls every public instance method of a new, empty collection once, with default arguments.</summary>
    private static void Exercise(Type type)
    {
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) == null) return;
        object instance;
        try { instance = Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or NotSupportedException or ArgumentException) { return; }
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.ContainsGenericParameters || method.DeclaringType != type) continue;
            var parameters = method.GetParameters();
            if (parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike)) continue;
            var args = parameters.Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
            try { method.Invoke(instance, args); }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or TargetParameterCountException or NotSupportedException or MemberAccessException or InvalidOperationException) { }
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Collect(Type type, HashSet<Type> found)
    {
        try
        {
            // A class of ours deriving from a library collection (Clipper's paths are lists of points) uses its code.
            if (type.BaseType != null) Add(type.BaseType, found);
            foreach (var f in type.GetFields(All)) Add(f.FieldType, found);
            foreach (var p in type.GetProperties(All)) Add(p.PropertyType, found);
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType, found);
                foreach (var p in m.GetParameters()) Add(p.ParameterType, found);
                var body = m.GetMethodBody();
                if (body != null) foreach (var local in body.LocalVariables) Add(local.LocalType, found);
            }
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException or BadImageFormatException) { }
    }

    private static void Add(Type t, HashSet<Type> found)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (!t.IsGenericType || t.ContainsGenericParameters) return;
        var args = t.GetGenericArguments();
        foreach (var a in args) Add(a, found);
        // Instantiations over classes share one precompiled body; over a value type each needs its own.
        if (!args.Any(a => a.IsValueType)) return;
        // A field typed as a read-only view is, in our code, nearly always the library's list or dictionary behind it.
        if (t.IsInterface && t.Namespace == "System.Collections.Generic")
        {
            var definition = t.GetGenericTypeDefinition();
            if (args.Length == 2 && (definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IDictionary<,>))) Add(typeof(Dictionary<,>).MakeGenericType(args), found);
            else if (args.Length == 1 && (definition == typeof(IReadOnlyList<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>)))
                Add(typeof(List<>).MakeGenericType(args), found);
        }
        if (!found.Add(t)) return;
        // A collection's enumerator and the like are compiled with it.
        foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.GetGenericArguments().Length != args.Length) continue;
            try { found.Add(nested.MakeGenericType(args)); } catch (ArgumentException) { }
        }
    }
}
