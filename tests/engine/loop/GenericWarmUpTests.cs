using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Xunit;

namespace Engine.Tests.Loop;

public class GenericWarmUpTests
{
    /// <summary>Value types only this test uses, so no other test compiles the collections over them first.</summary>
    private struct Probe { public int a; public float b; public Probe(float b) { a = 0; this.b = b; } }
    private struct Unwarmed { public int a; public float b; public Unwarmed(float b) { a = 0; this.b = b; } }

    /// <summary>Holds the instantiations the warm-up should find: a field, a local.</summary>
    private sealed class User
    {
        public List<(Probe, int)> pairs = new();
        public int Count() { var map = new Dictionary<Probe, long>(); return map.Count + pairs.Count; }
    }

    [Fact]
    public void The_library_generics_our_types_use_over_value_types_are_compiled_before_their_first_use()
    {
        var f = GenericWarmUp.Prepare([new OnlyTypes(typeof(User))]);
        Assert.True(f.Types >= 2, $"found {f.Types} instantiations");

        long warmed = FirstUse<Probe>(new Probe { a = 2 });
        long cold = FirstUse<Unwarmed>(new Unwarmed { a = 2 });
        // The comparer a dictionary picks for its key type is made on first use either way.
        Assert.True(warmed <= 2 && cold >= 6, $"first use compiled {warmed} methods after the warm-up, {cold} without it");
    }

    private static long FirstUse<T>(T value) where T : struct
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var pairs = new List<(T, int)> { (default, 1) };
        pairs[0] = (value, 3);
        var map = new Dictionary<T, long> { [default] = 4 };
        Assert.True(map.TryGetValue(default, out long v) && v == 4 && pairs.Count == 1);
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }
    /// <summary>An assembly seen as holding only the given types, so the test scans nothing else.</summary>
    private sealed class OnlyTypes(params Type[] types) : Assembly
    {
        public override Type[] GetTypes() => types;
    }
}
