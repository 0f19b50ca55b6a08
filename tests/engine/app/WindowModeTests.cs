/*
 * Checks that a full-screen change reaches the Apply callback and the Changed listeners, and is
 * still there for a second host on the same folder.
 */
using Engine;
using Tests.Support;
using Xunit;

namespace Engine.Tests.App;

public class WindowModeTests
{
    [Fact]
    public void Switching_full_screen_stores_it_tells_the_host_and_the_listeners_and_survives_a_new_run()
    {
        using var data = new TempDataFolder("window-mode");
        var host = new HeadlessHost(data.Path);
        var mode = host.Runtime.Service<WindowMode>();
        var applied = new List<bool>();
        var heard = new List<bool>();
        mode.Apply = applied.Add;
        mode.Changed += heard.Add;
        Assert.False(mode.FullScreen);
        mode.Toggle();
        // The mode is already on, yet both are told again: a Set to the same value is not
        // swallowed, hence true, true, false.
        mode.Set(true);
        mode.Toggle();
        Assert.Equal(new[] { true, true, false }, applied);
        Assert.Equal(applied, heard);
        mode.Set(true);
        host.Runtime.NotifyQuit();

        var again = new HeadlessHost(data.Path);
        Assert.True(again.Runtime.Service<WindowMode>().FullScreen);
    }
}
