/*
 * Checks how InputScript turns text lines into frame-numbered events, and how Feed plays them into
 * the runtime's input. Parsing tests compare exact events or the start of the error message.
 * Feeding tests call BeginFrame and then Feed for each frame, since presses last only until the
 * next BeginFrame.
 */
using System.Numerics;
using Tests.Support;
using App;
using Engine;
using Xunit;

namespace App.Tests;

public class InputScriptTests
{
    [Fact]
    public void ParsesLinesSkippingBlanksAndComments()
    {
        // Covers extra spaces and an upper-case kind as well; the comment and the blank line must
        // leave no event behind.
        var s = InputScript.Parse(new[] { "# tap", "", "10 down 640 360", "12 drag 650.5 370", "  14   UP 650 370  " });
        Assert.Equal(new[]
        {
            new InputScript.Event(10, InputScript.Kind.Down, new Vector2(640, 360)),
            new InputScript.Event(12, InputScript.Kind.Drag, new Vector2(650.5f, 370)),
            new InputScript.Event(14, InputScript.Kind.Up, new Vector2(650, 370)),
        }, s.Events);
        Assert.Equal(14, s.LastFrame);
    }

    /// <summary>
    /// Each case is a one-line script, so the reported line is 1. NaN has its own case because .NET
    /// float parsing accepts that text as a number.
    /// </summary>
    [Theory]
    [InlineData("5 down 1", "taps.txt:1: expected FRAME down|drag|up X Y")]
    [InlineData("x down 1 2", "taps.txt:1: frame 'x' is not a whole number from 0")]
    [InlineData("-2 down 1 2", "taps.txt:1: frame '-2' is not a whole number from 0")]
    [InlineData("5 press 1 2", "taps.txt:1: event 'press' is not down, drag or up")]
    [InlineData("5 up 1 NaN", "taps.txt:1: X and Y must be numbers")]
    [InlineData("5 key Tab", "taps.txt:1: key 'Tab' is not one of Escape, P, Enter, Space, F11")]
    [InlineData("5 key", "taps.txt:1: expected FRAME down|drag|up X Y or FRAME key NAME")]
    [InlineData("5 key Escape 3", "taps.txt:1: expected FRAME down|drag|up X Y or FRAME key NAME")]
    public void MalformedLinesNameTheFileAndLine(string line, string start)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(new[] { line }, "taps.txt"));
        Assert.StartsWith(start, e.Message);
    }

    [Fact]
    public void KeyLinesPressTheirKeyForTheirFrameOnly()
    {
        var host = TestHost.Headless("app-tests");
        var input = host.Runtime.Input;
        var s = InputScript.Parse(new[] { "2 key escape", "2 down 10 10", "3 key Space" });
        Assert.Equal(new InputScript.Event(2, InputScript.Kind.Key, Vector2.Zero, Key.Escape), s.Events[0]);
        // Frame 2 holds a key and a pointer event, and one Feed must deliver both.
        input.BeginFrame(); s.Feed(2, input);
        Assert.True(input.KeyPressed(Key.Escape) && input.PressedThisFrame);
        Assert.False(input.KeyPressed(Key.Space));
        input.BeginFrame(); s.Feed(3, input);
        Assert.Equal((false, true), (input.KeyPressed(Key.Escape), input.KeyPressed(Key.Space)));
        // Consuming the key hides it for the rest of the same frame, without another BeginFrame.
        input.ConsumeKey(Key.Space);
        Assert.False(input.KeyPressed(Key.Space));
    }

    [Fact]
    public void FeedsEachFrameItsEventsScaledToTheWindow()
    {
        var host = TestHost.Headless("app-tests");
        var input = host.Runtime.Input;
        // The expected positions are the script's times 1.5: 100,200 becomes 150,300 and 640,360
        // becomes 960,540, so script coordinates span 1280 by 720 whatever the window size.
        input.ScreenSize = new Vector2(1920, 1080);
        var s = InputScript.Parse(new[] { "1 down 100 200", "1 up 100 200", "3 down 640 360", "4 drag 700 360" });

        input.BeginFrame(); s.Feed(0, input);
        Assert.False(input.PressedThisFrame);
        // Down and up share frame 1, so both edges must be visible at once rather than the release
        // cancelling the press.
        input.BeginFrame(); s.Feed(1, input);
        Assert.True(input.PressedThisFrame && input.ReleasedThisFrame);
        Assert.Equal(new Vector2(150, 300), input.PointerPosition);
        input.BeginFrame(); s.Feed(3, input);   // frame 2 was skipped by the caller: nothing lost that belongs later
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(960, 540), input.PointerPosition);
        // The drag changes only X, from 640 to 700, which scales to 1050 while Y stays at 540.
        input.BeginFrame(); s.Feed(4, input);
        Assert.Equal(new Vector2(1050, 540), input.PointerPosition);
        Assert.True(input.MovedThisFrame);
    }
}
