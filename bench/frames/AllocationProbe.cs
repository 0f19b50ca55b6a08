using Engine;

namespace Bench.Frames;

/// <summary>
/// Bytes of the main thread by piece of the frame (component type and hook, system, routines, drawing),
/// each counted without the pieces nested in it. A frame's pieces are held until the benchmark knows
/// what kind of frame it was, then added to that kind's table.
/// </summary>
public sealed class AllocationProbe : IFrameProbe
{
    private readonly long[] startBytes = new long[64];
    private readonly long[] childBytes = new long[64];
    private int depth;
    private readonly List<(Type Owner, string Part, long Bytes)> frame = new(256);
    private readonly Dictionary<(FrameKind, Type, string), long> table = new();

    public void Enter()
    {
        if (depth < startBytes.Length)
        {
            startBytes[depth] = GC.GetAllocatedBytesForCurrentThread();
            childBytes[depth] = 0;
        }
        depth++;
    }

    public void Exit(object owner, string part)
    {
        depth--;
        if (depth >= startBytes.Length) return;
        long total = GC.GetAllocatedBytesForCurrentThread() - startBytes[depth];
        long own = total - childBytes[depth];
        if (depth > 0 && depth - 1 < childBytes.Length) childBytes[depth - 1] += total;
        if (own > 0) frame.Add((owner.GetType(), part, own));
    }

    /// <summary>The pieces of the frame just run were of <paramref name="kind"/> (or not counted: null).</summary>
    public void EndFrame(FrameKind? kind)
    {
        if (kind is FrameKind k)
            foreach (var (owner, part, bytes) in frame) table[(k, owner, part)] = table.GetValueOrDefault((k, owner, part)) + bytes;
        frame.Clear();
    }

    public void Add(AllocationProbe other)
    {
        foreach (var (key, bytes) in other.table) table[key] = table.GetValueOrDefault(key) + bytes;
    }

    /// <summary>Per kind the pieces that allocated most, as bytes a frame of that kind.</summary>
    public IEnumerable<string> Lines(Func<FrameKind, int> framesOf, int top)
    {
        foreach (var kind in Enum.GetValues<FrameKind>())
        {
            int frames = framesOf(kind);
            var rows = table.Where(e => e.Key.Item1 == kind).OrderByDescending(e => e.Value).Take(top).ToList();
            if (frames == 0 || rows.Count == 0) continue;
            yield return $"{kind}: " + string.Join("; ", rows.Select(r =>
                FormattableString.Invariant($"{r.Key.Item2.Name}.{r.Key.Item3} {r.Value / (double)frames:F0} B")));
        }
    }
}
