/*
 * Checks how FrameLog explains slow frames: the cause text made from counts of side work, and the
 * rows and per-scene summary made from recorded frames. The first test calls Cause directly and
 * needs no file. The second records into a temporary folder, takes the summary while the log is
 * open, and reads the file once it is disposed.
 */
using Engine;
using Tests.Support;
using Xunit;

namespace Engine.Tests.Loop;

public class FrameLogTests
{
    /// <summary>
    /// Small counts of compiled methods and text layouts are left out: 9 and 4 give "-", while 120
    /// and 30 are named. A single collection or upload is enough to be named.
    /// </summary>
    [Theory]
    // What the frame did beside drawing, and the cause the log gives it.
    [InlineData(0, 0, 0, 0, false, "-")]
    [InlineData(0, 9, 0, 4, false, "-")]
    [InlineData(0, 120, 0, 0, true, "scene build, JIT 120 methods")]
    [InlineData(1, 0, 2, 0, false, "GC 1, 2 texture uploads")]
    [InlineData(0, 0, 1, 30, false, "1 texture upload, 30 text layouts")]
    public void A_frame_is_blamed_on_what_it_did_beside_drawing(int gc, int jit, int uploads, int layouts, bool built, string cause) =>
        Assert.Equal(cause, FrameLog.Cause(new FrameLog.Extra(gc, jit, uploads, layouts, built)));

    [Fact]
    public void Each_frame_is_a_line_and_the_summary_names_each_scenes_worst_frame_with_its_cause()
    {
        using var dir = new TempDataFolder("frame-log");
        string path = Path.Combine(dir.Path, "logs", "frames.tsv");
        string summary;
        using (var log = new FrameLog(path))
        {
            log.Record(0, 16.0, 3.0, 1.0, 12.0, new FrameLog.Extra(0, 40, 2, 8, true), "Loading");
            log.Record(1, 33.0, 1.0, 0.5, 15.0, default, "Loading");
            log.Record(2, 60.0, 30.0, 9.0, 5.0, new FrameLog.Extra(0, 200, 2, 4, false), "GameScene");
            log.Record(3, 80.0, 2.0, 1.0, 14.0, default, "GameScene");
            summary = log.Summary();
        }
        // The worst frame goes by the sum of the second and third times, 3.0 + 1.0 and 30.0 + 9.0,
        // not by the longer 33.0 and 80.0 of the frames after them.
        Assert.Equal("frame log: worst frame by scene: Loading 0 (4.00 ms, scene build, JIT 40 methods, 2 texture uploads, 8 text layouts), " +
            "GameScene 2 (39.00 ms, JIT 200 methods, 2 texture uploads)", summary);
        var lines = File.ReadAllLines(path).Where(l => !l.StartsWith('#')).ToList();
        // Four frames and one heading row, which is why frame 2 is at index 3.
        Assert.Equal(5, lines.Count);
        Assert.Equal("2\t60.00\t30.00\t9.00\t5.00\t0\t200\t2\t4\tGameScene\tJIT 200 methods, 2 texture uploads", lines[3]);
    }
}
