using System.Globalization;

namespace Bench.Frames;

/// <summary>Frame times and bytes by <see cref="FrameKind"/>, and the allocation samples matched to them.</summary>
public sealed class Tally
{
    private static readonly FrameKind[] Kinds = Enum.GetValues<FrameKind>();

    private readonly Dictionary<FrameKind, PerKind> kinds = Kinds.ToDictionary(k => k, _ => new PerKind());
    private readonly List<(DateTime Start, DateTime End, FrameKind Kind)> spans = new();

    /// <summary>Estimated bytes by (kind, type) from the samples matched so far.</summary>
    public Dictionary<(FrameKind Kind, string Type), long> SiteTable { get; } = new();

    private sealed class PerKind
    {
        public readonly List<double> Times = new();
        public long Bytes, LibraryBytes;
        public int Frames => Times.Count;
    }

    public int FramesOf(FrameKind kind) => kinds[kind].Frames;

    /// <summary>Bytes a frame of this kind outside the physics library's steps (0 with no frames).</summary>
    public double OursPerFrame(FrameKind kind)
    {
        var k = kinds[kind];
        return k.Frames == 0 ? 0 : (k.Bytes - k.LibraryBytes) / (double)k.Frames;
    }

    public void Count(FrameKind kind, double ms, long bytes, long libraryBytes, DateTime start, DateTime end)
    {
        var k = kinds[kind];
        k.Times.Add(ms);
        k.Bytes += bytes;
        k.LibraryBytes += libraryBytes;
        spans.Add((start, end, kind));
    }

    public void Add(Tally other)
    {
        foreach (var kind in Kinds)
        {
            var a = kinds[kind];
            var b = other.kinds[kind];
            a.Times.AddRange(b.Times);
            a.Bytes += b.Bytes;
            a.LibraryBytes += b.LibraryBytes;
        }
        foreach (var (key, bytes) in other.SiteTable) SiteTable[key] = SiteTable.GetValueOrDefault(key) + bytes;
    }

    public string Summary()
    {
        var times = kinds.Values.SelectMany(k => k.Times).ToList();
        long bytes = kinds.Values.Sum(k => k.Bytes), lib = kinds.Values.Sum(k => k.LibraryBytes);
        return Line(times, bytes, lib);
    }

    public IEnumerable<string> KindLines()
    {
        foreach (var kind in Kinds)
        {
            var k = kinds[kind];
            if (k.Frames == 0) continue;
            yield return $"{kind,-7} {Line(k.Times, k.Bytes, k.LibraryBytes)}";
        }
    }

    private static string Line(List<double> times, long bytes, long libraryBytes)
    {
        if (times.Count == 0) return "no frames";
        var sorted = times.OrderBy(t => t).ToList();
        double n = sorted.Count;
        return string.Create(CultureInfo.InvariantCulture,
            $"{sorted.Count,5} frames, median {sorted[sorted.Count / 2]:F3} ms, p95 {sorted[(int)(n * 0.95)]:F3} ms, worst {sorted[^1]:F2} ms; " +
            $"{(bytes - libraryBytes) / n,7:F1} B a frame ours, {libraryBytes / n,7:F1} B in the physics library's steps");
    }

    /// <summary>Matches samples to the frames that ran when they were taken; returns the lines of this tally's top sites.</summary>
    public IEnumerable<string> Sites(List<AllocationSampler.Sample> samples)
    {
        spans.Sort((a, b) => a.Start.CompareTo(b.Start));
        foreach (var s in samples)
        {
            // Samples of other tallies' frames, loading and the benchmark's own work match no frame here.
            int i = FindSpan(s.Time);
            if (i < 0) continue;
            var key = (spans[i].Kind, s.Type);
            SiteTable[key] = SiteTable.GetValueOrDefault(key) + s.Bytes;
        }
        spans.Clear();
        foreach (var line in SiteLines(6)) yield return line;
    }

    /// <summary>Per kind its most sampled types, as estimated bytes a frame of that kind.</summary>
    public IEnumerable<string> SiteLines(int top)
    {
        foreach (var kind in Kinds)
        {
            int frames = kinds[kind].Frames;
            if (frames == 0) continue;
            var rows = SiteTable.Where(e => e.Key.Kind == kind).OrderByDescending(e => e.Value).Take(top).ToList();
            if (rows.Count == 0) continue;
            yield return $"{kind}: " + string.Join("; ", rows.Select(r =>
                string.Create(CultureInfo.InvariantCulture, $"{r.Key.Type} ~{r.Value / (double)frames:F0} B")));
        }
    }

    private int FindSpan(DateTime t)
    {
        int lo = 0, hi = spans.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (spans[mid].End < t) lo = mid + 1;
            else if (spans[mid].Start > t) hi = mid - 1;
            else return mid;
        }
        return -1;
    }
}
