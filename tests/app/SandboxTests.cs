/*
 * Plays scripted taps into the sandbox scene for 60 headless frames, then finds the scene's
 * objects by name to check the clicks, the counter, the render queue and the aim line.
 */
using System.Numerics;
using Tests.Support;
using App;
using Engine;
using Game.Sandbox;
using Xunit;

namespace App.Tests;

public class SandboxTests
{
    [Fact]
    public void ReplayedTapsOnTheButtonCountUpHeadless()
    {
        var host = TestHost.Headless("app-tests", seed: 1);
        var rt = host.Runtime;
        ShooterScenes.Register(rt, new[] { "--scene", SceneSetup.Sandbox });
        rt.Scenes.LoadNow(SceneSetup.Sandbox);
        // The sandbox button sits at (159, 179) in a 1280x720 window.
        var script = InputScript.Parse(new[] { "5 down 159 179", "7 up 159 179", "10 down 159 179", "12 up 159 179" });
        for (int f = 0; f < 60; f++)
        {
            // The order matters: the input frame is opened, the events due at frame f are fed into
            // it, and only then does the step let the scene react to them.
            rt.Input.BeginFrame();
            script.Feed(f, rt.Input);
            host.Step();
        }
        var driver = GameObject.Find("Sandbox Driver")!.GetComponent<SandboxDriver>()!;
        // Two down and up pairs (frames 5 to 7 and 10 to 12) make two clicks.
        Assert.Equal(2, driver.Clicks);
        Assert.Equal("20", GameObject.Find("Counter")!.GetComponent<Text>()!.Value);
        Assert.True(rt.Service<RenderQueue>().Collect().Count > 20);
        var line = GameObject.Find("Aim Line")!.GetComponent<LineRenderer>()!;
        Assert.True(line.PositionCount > 10);
        Assert.Equal(-1f, line.TextureOffset.X, 2); // 60 frames of 1/60 s scroll the dashes by one texture
    }
}
