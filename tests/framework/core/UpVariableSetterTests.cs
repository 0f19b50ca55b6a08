/*
 * Checks that UpVariableSetter sends a user property, converted to text, just when the value
 * differs from the last one, and stores the new value after the send succeeds. Sends go through a
 * static delegate, which the tests point at a recording list.
 */
using Korvo.AnalyticsSystem.Template;
using Xunit;

namespace Framework.Tests.Core;

public sealed class UpVariableSetterTests : IDisposable
{
    private readonly List<(string, string?)> sent = new();

    public UpVariableSetterTests() => UpVariableSetter.SetUserProperty = (n, v) => sent.Add((n, v));
    /// <summary>
    /// The delegate is static and outlives the test, so it is cleared to keep later sends out of
    /// this list.
    /// </summary>
    public void Dispose() => UpVariableSetter.SetUserProperty = null;

    [Fact]
    public void Sends_only_changes_as_text()
    {
        var coin = new UpVariableSetter<int>("coin", 5);
        coin.SetIfChanged(5);
        Assert.Empty(sent);
        coin.SetIfChanged(7);
        coin.SetIfChanged(7);
        Assert.Equal(new[] { ("coin", (string?)"7") }, sent);
    }

    [Fact]
    public void A_failing_send_keeps_the_old_value()
    {
        var level = new UpVariableSetter<string>("level", "a");
        UpVariableSetter.SetUserProperty = (_, _) => throw new InvalidOperationException("offline");
        Assert.Throws<InvalidOperationException>(() => level.SetIfChanged("b"));
        Assert.Equal("a", level.LastValue);
        UpVariableSetter.SetUserProperty = (n, v) => sent.Add((n, v));
        // "a" is still the stored value, so "b" counts as a change again and the retry is sent.
        level.SetIfChanged("b");
        Assert.Equal(new[] { ("level", (string?)"b") }, sent);
    }
}
