/*
 * Drives HeadlessLoop with a fake boot component that decides on which frame the game becomes
 * playable. Run resets the component's static counters, registers the boot scene on a new host and
 * hands everything to the loop. The tests then read the exit code, the error text and the counters
 * to see when frame counting and scripted input began.
 */
using System.Numerics;
using Engine;
using Korvo.App;
using Tests.Support;
using Xunit;

namespace Framework.Tests.App;

/// <summary>The headless loop on a real host: a boot's frames are not counted, a stuck boot is named.</summary>
public class HeadlessLoopTests
{
    private const string Boot = "Boot";

    /// <summary>Marks "started" in its first frame and the ready signal at <see cref="ReadyAt"/> (never when null); counts frames and the first press.</summary>
    private sealed class FakeBoot : Component
    {
        /// <summary>
        /// Static because the scene factory creates the component, so a test has no instance to
        /// configure or read.
        /// </summary>
        public static int? ReadyAt;
        public static int Frames;
        public static int FirstPressAt = -1;

        protected override void Update()
        {
            if (Frames == 0) StartupStages.Mark("started");
            // Read before the counter goes up, so this is a zero-based frame index. With ReadyAt 1
            // the signal comes at the end of frame 0 and a press fed in the next frame records 1.
            if (Runtime.Current.Input.PressedThisFrame && FirstPressAt < 0) FirstPressAt = Frames;
            Frames++;
            // A null ReadyAt equals no number, so the signal is then never given.
            if (Frames == ReadyAt) StartupStages.Mark(StartupStages.Playable);
        }
    }

    private static AppOptions App(TimeSpan limit) => new()
    {
        ProductName = "LoopTest",
        DataDirVariable = "LOOP_TEST_DATA_DIR",
        RegisterScenes = (_, _) => Boot,
        BootScene = Boot,
        BootLimit = limit,
    };

    private static int Run(string[] args, int? readyAt, TimeSpan limit, InputScript? script, StringWriter errors)
    {
        FakeBoot.ReadyAt = readyAt; FakeBoot.Frames = 0; FakeBoot.FirstPressAt = -1;
        var host = TestHost.Headless("loop");
        host.Runtime.Scenes.Register(Boot, _ => new GameObject("boot").AddComponent<FakeBoot>());
        var options = LaunchOptions.Parse(args);
        return HeadlessLoop.Run(host, Boot, options, script, App(limit), errors);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(40, 10)]
    [InlineData(40, 1)]
    public void A_counted_run_counts_its_frames_from_the_ready_signal_and_feeds_the_script_from_there(int readyAt, int frames)
    {
        var script = new InputScript(new[] { new InputScript.Event(0, InputScript.Kind.Down, new Vector2(100, 100)) });
        var errors = new StringWriter();
        using var log = Log.Capture();
        Assert.Equal(ExitCodes.Ok, Run(new[] { "--headless", "--frames", frames.ToString() }, readyAt, TimeSpan.FromSeconds(30), script, errors));
        // Boot frames come on top of the requested ones: ready at 40 with 10 frames gives 50
        // updates.
        Assert.Equal(readyAt + frames, FakeBoot.Frames);
        Assert.Equal(readyAt, FakeBoot.FirstPressAt);
        Assert.True(log.ContainsPart($"frames count from playable: frame {readyAt}, "));
    }

    [Fact]
    public void A_boot_never_playable_exits_four_naming_the_stage_it_was_stuck_after()
    {
        var errors = new StringWriter();
        using var log = Log.Capture();
        Assert.Equal(ExitCodes.NotPlayable, Run(new[] { "--headless", "--frames", "5" }, null, TimeSpan.FromSeconds(0.3), null, errors));
        Assert.Contains("was not playable within 0.3 s of real time", errors.ToString());
        Assert.Contains("stuck after the stage \"started\"", errors.ToString());
        // More than one update shows that the loop kept stepping while it waited for the limit.
        Assert.True(FakeBoot.Frames > 1);
    }
}
