using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// One line a window frame, so that a hitch can be traced to its cause: the frame, the real time since the run
/// began, the engine's update, the drawing and the present (milliseconds), the garbage collections and the
/// methods the JIT compiled during the frame, the textures uploaded and the text layouts made, and the scene.
/// The host counts; this class only keeps the worst frame of each scene and writes the lines (through a
/// buffered writer, flushed at the end, so logging itself adds no stall to the frame it describes).
/// <para>
/// The cause of a slow frame is named from what the frame did beside its usual work, the largest first: a
/// scene built in it, methods compiled by the JIT, collections, textures uploaded, text laid out anew. A
/// frame that did none of these has no known cause ("-").
/// </para>
/// </summary>
public sealed class FrameLog : IDisposable
{
    /// <summary>What a frame did besides drawing: counted by the window host around the engine frame.</summary>
    public record struct Extra(int Collections, int Jitted, int Uploads, int Layouts, bool SceneBuilt);

    public sealed record Worst(string Scene, int Frame, double WorkMs, string Cause);

    private readonly StreamWriter writer;
    private readonly FrameJitListener jit = new();
    /// <summary>Frames whose work passed this (milliseconds) get the names of the methods compiled in them at the end of the log.</summary>
    public const double NameJitAboveMs = 16;
    private readonly HashSet<int> slow = new();
    private readonly Dictionary<string, Worst> worst = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    public FrameLog(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(full, append: false, new UTF8Encoding(false), 1 << 16);
        writer.WriteLine("frame\treal_ms\tupdate_ms\tdraw_ms\tpresent_ms\tgc\tjit\tuploads\tlayouts\tscene\tcause");
    }

    /// <summary>The worst frame's work (update + draw) of each scene, in the order the scenes came.</summary>
    public IEnumerable<Worst> WorstByScene => order.Select(s => worst[s]);

    /// <summary>Called as a frame begins, on the main thread.</summary>
    public void FrameStart(int frame) => jit.FrameStart(frame);

    public void Record(int frame, double realMs, double updateMs, double drawMs, double presentMs, in Extra extra, string scene)
    {
        string cause = Cause(extra);
        var c = CultureInfo.InvariantCulture;
        writer.Write(frame.ToString(c)); writer.Write('\t');
        writer.Write(realMs.ToString("0.00", c)); writer.Write('\t');
        writer.Write(updateMs.ToString("0.00", c)); writer.Write('\t');
        writer.Write(drawMs.ToString("0.00", c)); writer.Write('\t');
        writer.Write(presentMs.ToString("0.00", c)); writer.Write('\t');
        writer.Write(extra.Collections.ToString(c)); writer.Write('\t');
        writer.Write(extra.Jitted.ToString(c)); writer.Write('\t');
        writer.Write(extra.Uploads.ToString(c)); writer.Write('\t');
        writer.Write(extra.Layouts.ToString(c)); writer.Write('\t');
        writer.Write(scene); writer.Write('\t');
        writer.WriteLine(cause);
        double work = updateMs + drawMs;
        if (work > NameJitAboveMs && extra.Jitted > 0) slow.Add(frame);
        if (!worst.TryGetValue(scene, out var w)) order.Add(scene);
        if (w == null || work > w.WorkMs) worst[scene] = new Worst(scene, frame, work, cause);
    }

    /// <summary>"frame log: worst frame by scene: Splash 12 (4.10 ms, -), Home 80 (41.22 ms, scene build, JIT 310 methods)".</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        return "frame log: worst frame by scene: " + string.Join(", ",
            WorstByScene.Select(w => $"{w.Scene} {w.Frame.ToString(c)} ({w.WorkMs.ToString("0.00", c)} ms, {w.Cause})"));
    }

    public static string Cause(in Extra e)
    {
        var parts = new List<string>(4);
        if (e.SceneBuilt) parts.Add("scene build");
        if (e.Jitted >= 10) parts.Add($"JIT {e.Jitted} methods");
        if (e.Collections > 0) parts.Add($"GC {e.Collections}");
        if (e.Uploads > 0) parts.Add($"{e.Uploads} texture upload{(e.Uploads == 1 ? "" : "s")}");
        if (e.Layouts >= 5) parts.Add($"{e.Layouts} text layouts");
        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    public void Dispose()
    {
        // The runtime's events arrive a little after the fact: give the last ones time to come in.
        Thread.Sleep(300);
        var names = jit.ByFrame();
        foreach (int f in slow.Order())
        {
            if (!names.TryGetValue(f, out var list)) continue;
            writer.WriteLine($"# frame {f.ToString(CultureInfo.InvariantCulture)}: {list.Count.ToString(CultureInfo.InvariantCulture)} methods compiled on the main thread: {string.Join("; ", list)}");
        }
        jit.Dispose();
        writer.Dispose();
    }
}
