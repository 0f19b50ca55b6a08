/*
 * Runs the whole program in this process through Program.Main and judges it mainly by its exit
 * code: 0 for a finished run, 1 when a window has no display, 2 for a refused argument. The
 * environment, the console and the save store are shared by the whole process, so tests that
 * change the first two undo it in a finally block, and the boot test resets the store before each
 * use.
 */
using App;
using Tests.Support;
using Xunit;

namespace App.Tests;

public class ProgramTests
{
    /// <summary>
    /// Shared by tests that look only at the exit code. The boot test takes a folder of its own
    /// because it counts what was stored there.
    /// </summary>
    private static readonly string Data = TempDataFolder.InRun("app-tests-data");

    [Fact]
    public void AHeadlessCountedRunWithReplayedInputExitsCleanly()
    {
        var input = Path.Combine(TempDataFolder.InRun("app-tests-taps"), "taps.txt");
        // Each line is a frame, an action and a position: pressed at frame 2 and released at frame
        // 4, both inside the 10 frames of the run.
        File.WriteAllLines(input, new[] { "2 down 159 179", "4 up 159 179" });
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "10", "--seed", "1", "--data-dir", Data, "--input", input }));
    }

    [Fact]
    public void A_headless_boot_counts_its_frames_from_playable_so_600_frames_are_ten_seconds_of_play()
    {
        var data = TempDataFolder.InRun("app-tests-boot");
        // The store is process-wide: start, and read the records, with nobody logged in (an earlier run's login stays).
        Korvo.SaveUltraSystem.SaveUltra.ResetForTests();
        // The capture ends before the records command runs, so the stages found are those of the
        // boot alone.
        using (var log = Engine.Log.Capture())
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "600", "--data-dir", data }));
            foreach (var stage in new[] { "Boot stage: login at ", "Boot stage: LoadTav at ", "Boot stage: playable at ", "frames count from playable: frame " })
                Assert.True(log.ContainsPart(stage), "missing: " + stage);
        }
        var records = new StringWriter();
        Korvo.SaveUltraSystem.SaveUltra.ResetForTests();
        // Reads the same folder as the run above, so the figures come from what that run left
        // stored. At 60 frames a second, 600 frames make the 10 seconds expected.
        Assert.Equal(0, Game.Records.RecordsCommand.Run(data, 0, null, records));
        // The boot counted one opening (the records' run a second); its stepped frames ran at the pace of real
        // time and were not counted, so the time online is the 600 frames of play.
        Assert.Contains("seconds_today=10", records.ToString());
        Assert.Contains("opens=2", records.ToString());
    }

    [Fact]
    public void The_shooter_keeps_its_own_data_folder_and_variable()
    {
        var folder = TempDataFolder.InRun("app-tests-variable");
        // No --data-dir is passed below, so the folder can reach the program only through this
        // variable.
        Environment.SetEnvironmentVariable(Program.DataDirVariable, folder);
        try { Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "2", "--scene", "UiGallery" })); }
        finally { Environment.SetEnvironmentVariable(Program.DataDirVariable, null); }
        // Both values are static and outlive Main, which is why they can be read after the run.
        Assert.Equal(new Engine.ProductIdentity("BazookaRagdoll", "SHOOTER_DATA_DIR"), Engine.ProductIdentity.Current);
        Assert.Equal(Path.GetFullPath(folder), Engine.Application.PersistentDataPath);
    }

    [Theory]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--input", "/nonexistent/taps.txt")]
    [InlineData("--frames", "-5")]
    [InlineData("--seed", "abc")]
    [InlineData("--level", "2x")]
    public void BadArgumentsExitWithTwo(string flag, string value) =>
        Assert.Equal(2, Program.Main(new[] { "--headless", "--data-dir", Data, flag, value }));

    [Fact]
    public void The_version_flag_prints_the_app_projects_version_and_exits()
    {
        var shown = new StringWriter();
        var console = Console.Out;
        Console.SetOut(shown);
        try { Assert.Equal(0, Program.Main(new[] { "--version" })); }
        finally { Console.SetOut(console); }
        // The (?m) lets the pattern match one line among others. It accepts "shooter 1.2.3" as
        // well as "shooter 1.2.3-dirty+0a1b2c3".
        Assert.Matches(@"(?m)^shooter [0-9]+\.[0-9]+\.[0-9]+(-dirty)?(\+[0-9a-f]{7})?$", shown.ToString());
    }

    [Fact]
    public void WithoutADisplayTheWindowRunStopsWithOne()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // There is no --headless here, so a window is asked for; the single frame keeps the
            // run short if one does open.
            Assert.Equal(1, Program.Main(new[] { "--frames", "1", "--data-dir", Data }));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
