/*
 * Sends the game's analytics events through a StudioAnalyst into an outbox and runs the backend's
 * own checks on them. The event methods are found by reflection, so a new one is covered without a
 * change here, but its name must also be in EventVocabulary.
 */
using System.Reflection;
using Game.Analytics;
using Game.Tests.Records;
using Korvo.AnalyticsSystem;
using Korvo.Studio;
using Studio.Backend;
using Studio.Wire;
using Xunit;

namespace Game.Tests.Analytics;

public sealed class StudioVocabularyTests : IDisposable
{
    private readonly RecordsFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Every_event_the_game_logs_reaches_the_studio_analyst_as_the_backend_accepts_it()
    {
        AnalyticsInstaller.Install();
        using var outbox = new EventOutbox(Path.Combine(fx.DataDir, "studio-test", "outbox.db"));
        var manager = AnalyticsManager.Instance!;
        var analyst = manager.GameObject.AddComponent<StudioAnalyst>();
        analyst.Use(outbox, "run-test");
        manager.listAnalyst.Add(analyst);

        // Each of the game's event operations, with plain arguments of its parameter kinds.
        var operations = typeof(AnalyticsLogEventLibrary).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name != "LogEvent").ToList();
        // An int gets 3, a float 1.5 and any other type the string "x"; a bool parameter, for one,
        // would make Invoke throw.
        foreach (var op in operations)
            op.Invoke(null, op.GetParameters().Select(p => p.ParameterType == typeof(int) ? 3 : p.ParameterType == typeof(float) ? 1.5f : (object)"x").ToArray());
        outbox.Flush();
        var sent = outbox.Peek(1000, 1 << 20).Select(p => p.e).ToList();

        Assert.Equal(operations.Count, sent.Count);
        var now = DateTimeOffset.UtcNow;
        Assert.All(sent.Select((e, i) => EventChecks.Event(e, i, now, 90)), refusal => Assert.Null(refusal));
        var studioOwn = new[] { EventVocabulary.AdRequest, EventVocabulary.AdShown, EventVocabulary.AdRewarded };
        // The three ad events are left out because the library does not log them. Both sides are
        // sorted, so only the set of names matters.
        Assert.Equal(EventVocabulary.Events.Keys.Except(studioOwn).Order(), sent.Select(e => e.Name).Distinct().Order());
        Assert.All(sent, e => Assert.Matches("^[0-9a-f]{32}$", e.Id));
    }
}
