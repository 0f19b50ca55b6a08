/*
 * Checks which events and user properties `AnalyticsManager` passes on to its analysts, and in
 * what form. The constructor installs the services, and the tests call the static methods and
 * compare what was recorded under "firebase" and "engine_analytics", written as
 * `name(parameter:type=value)`. Refused input, failing analysts and a missing manager are judged
 * by the log together with these records.
 */
using Engine;
using Korvo.AnalyticsSystem;
using Korvo.AnalyticsSystem.Base;
using Korvo.AnalyticsSystem.Template;
using Xunit;

namespace Services.Tests.Analytics;

public sealed class AnalyticsManagerTests : ServicesFixture
{
    private readonly AnalyticsManager manager;

    public AnalyticsManagerTests()
    {
        manager = AnalyticsServicesInstaller.Install().Analytics;
        host.Step();
    }

    /// <summary>An analyst that breaks what it is given, or itself.</summary>
    private sealed class Vandal : IAnalyst
    {
        /// <summary>
        /// Chooses the kind of harm: while false the analyst spoils the data it is handed, once
        /// true it throws before touching it.
        /// </summary>
        public bool Throw;
        public override void LogEvent(string name, List<ParameterObject> listParameter)
        {
            if (Throw) throw new InvalidOperationException("vendor down");
            // Changes the parameter objects and then empties the list, so a copy of the list alone
            // would not protect the others; the objects in it have to be copied too.
            foreach (var p in listParameter) p.value = "changed";
            listParameter.Clear();
        }
    }

    /// <summary>
    /// The rows hold delegates, so nothing is logged until the test runs them, after the
    /// constructor has installed the manager. In the fourth row only the second parameter is bad,
    /// and the whole event is still refused.
    /// </summary>
    public static TheoryData<Action, string> Refused => new()
    {
        { () => AnalyticsManager.LogEvent(""), "Analytics - Event name cannot empty" },
        { () => AnalyticsManager.LogEvent("e", "", 1), "Analytics - Parameter name cannot empty" },
        { () => AnalyticsManager.LogEvent("e", "where", ""), "Analytics - Parameter value string cannot empty" },
        { () => AnalyticsManager.LogEvent("e", new List<ParameterObject> { new("a", 1), new("b", "") }), "Analytics - Parameter value string cannot empty" },
        { () => AnalyticsManager.LogEvent("e", new Dictionary<string, object?> { ["a"] = null }), "Analytics - Parameter value cannot null" },
        { () => AnalyticsManager.LogEvent("e", new Dictionary<string, object?> { [""] = 1 }), "Analytics - Parameter name cannot empty" },
        { () => AnalyticsManager.SetUserProperty("", "x"), "Analytics - UserProperty name cannot empty" },
        { () => AnalyticsManager.SetUserProperty("coin", ""), "Analytics - UserProperty value cannot empty" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_refused_call_logs_its_error_and_reaches_no_analyst(Action call, string error)
    {
        call();
        Assert.Equal(new[] { error }, Errors);
        // The first record may hold entries of other kinds, so only events and properties are
        // ruled out there, while the second must be completely empty.
        Assert.DoesNotContain(Recorded("firebase"), e => e.Kind is "event" or "property");
        Assert.Empty(Recorded("engine_analytics"));
    }

    [Fact]
    public void Every_form_reaches_both_analysts_in_order_with_its_kinds()
    {
        AnalyticsManager.LogEvent("plain");
        AnalyticsManager.LogEvent("one_int", "level", 3);
        // Five billion is above the int limit of 2,147,483,647, so this value has to stay a long
        // for both analysts.
        AnalyticsManager.LogEvent("one_long", "n", 5_000_000_000L);
        AnalyticsManager.LogEvent("one_float", "load_time", 1.5f);
        AnalyticsManager.LogEvent("three", new List<ParameterObject> { new("where", "shop"), new("reason", "buy"), new("amount", 12) });
        AnalyticsManager.LogEvent("dict", new Dictionary<string, object?> { ["flag"] = true, ["level"] = 2, ["ratio"] = 0.25f });
        AnalyticsManager.LogEvent("only_bool", new Dictionary<string, object?> { ["flag"] = true });
        // This analyst gets whole numbers widened to long, so `level` 3 arrives as `long=3`, while
        // the other list keeps int. Floats become double in both. A bool is left out but its event
        // still goes, which is why `only_bool` arrives with no parameters.
        Assert.Equal(new[]
        {
            "plain()", "one_int(level:long=3)", "one_long(n:long=5000000000)", "one_float(load_time:double=1.5)",
            "three(where:string=shop, reason:string=buy, amount:long=12)", "dict(level:long=2, ratio:double=0.25)", "only_bool()",
        }, Calls("firebase"));
        Assert.Equal(new[]
        {
            "plain()", "one_int(level:int=3)", "one_long(n:long=5000000000)", "one_float(load_time:double=1.5)",
            "three(where:string=shop, reason:string=buy, amount:int=12)", "dict(level:int=2, ratio:double=0.25)", "only_bool()",
        }, Calls("engine_analytics"));
        // Two events carry a bool and two analysts receive each, yet the line is logged twice and
        // not four times: it is written once per event.
        Assert.Equal(2, log.Count("Chưa code loại parameter này: Boolean"));
    }

    [Fact]
    public void User_properties_reach_the_platform_only_and_the_setter_sends_through_the_manager()
    {
        AnalyticsManager.SetUserProperty("coin", "12");
        // 4 differs from the starting -999, so the setter sends, and the number arrives as text.
        new UpVariableSetter<int>("gem", -999).SetIfChanged(4);
        Assert.Equal(new[] { "coin(value:string=12)", "gem(value:string=4)" }, Calls("firebase", "property"));
        Assert.Empty(Recorded("engine_analytics"));
    }

    [Fact]
    public void A_failing_analyst_is_logged_and_the_next_still_gets_the_event_and_no_one_sees_anothers_changes()
    {
        var vandal = manager.GameObject.AddComponent<Vandal>();
        // Placed first so that it acts before the working analysts; at the end of the list it
        // could not harm what they receive.
        manager.listAnalyst.Insert(0, vandal);
        var mine = new List<ParameterObject> { new("where", "shop"), new("amount", 3), new("where", "twice") };
        AnalyticsManager.LogEvent("bought", mine);
        // The caller's own list must survive as well: the value is still "shop" and all three
        // entries are there, although the analyst changed and cleared what it was given.
        Assert.Equal("shop", mine[0].value);
        Assert.Equal(3, mine.Count);
        vandal.Throw = true;
        AnalyticsManager.LogEvent("bought", mine);
        Assert.Equal(new[] { "bought(where:string=shop, amount:long=3)", "bought(where:string=shop, amount:long=3)" }, Calls("firebase"));
        Assert.Contains("Analytics - Vandal failed on 'bought': InvalidOperationException: vendor down", Errors);
        // Two events were sent, so the duplicate is reported once per event rather than once per
        // analyst. The first value, "shop", is the one that arrives.
        Assert.Equal(2, log.Count("Analytics - event 'bought': parameter 'where' given twice; the first is kept"));
    }

    [Fact]
    public void Without_a_manager_every_call_logs_and_does_nothing()
    {
        // Destroyed at once, without a frame step, so the calls that follow already find no
        // instance. Each of them logs its own line, which makes two, and neither may throw.
        GameObject.DestroyImmediate(manager.GameObject);
        AnalyticsManager.LogEvent("e", "level", 1);
        AnalyticsManager.SetUserProperty("coin", "1");
        Assert.Equal(2, log.Count("AnalyticsManager Instance not exist"));
        Assert.DoesNotContain(Recorded("firebase"), e => e.Kind is "event" or "property");
    }

}
