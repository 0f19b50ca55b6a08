/*
 * Tests an event dispatcher that files listeners by key and by number of arguments, then calls
 * them in turn on a post. EventDispatcherTests works on a dispatcher of its own from
 * CreateNewVersion, while SharedDispatcherTests covers Instance and Persistent, which come into
 * being when first read. Both build on CoreFixture, so the engine exists before a dispatcher is
 * made and the captured log can be searched for listener failures. xUnit makes a new test object
 * for each case, so the lists and tables start out empty. Callbacks write to a list or counter,
 * and the checks compare what was heard and in which order.
 */
using Engine;
using Korvo.EventDispatcherSystem;
using Xunit;

namespace Framework.Tests.Core;

public sealed class EventDispatcherTests : CoreFixture
{
    /// <summary>
    /// Changed must stay 0: it is the default of Channel, which a typed listener receives for a
    /// missing argument, and it shares its number with Small.Zero.
    /// </summary>
    private enum Channel { Changed = 0, Other = 1 }
    private enum Small : byte { Zero = 0 }

    private readonly EventDispatcher bus;
    /// <summary>
    /// Collects calls across posts, so a test that posts more than once either clears it in between
    /// or counts the running total.
    /// </summary>
    private readonly List<string> heard = new();

    // Made in the constructor body: field initialisers run before the fixture has made the engine.
    public EventDispatcherTests() => bus = EventDispatcher.CreateNewVersion();

    /// <summary>
    /// Tables are walked from no arguments up to three. Missing arguments arrive as null and
    /// surplus ones are dropped: posting "s" gives the two-argument listener ("s", null), and
    /// posting 1, 2, 3 gives the one-argument listener just 1.
    /// </summary>
    [Fact]
    public void A_post_reaches_the_tables_in_order_with_the_arguments_each_has_room_for()
    {
        bus.RegisterListener(Channel.Changed, () => heard.Add("0"));
        // The written parameter types choose the overload by argument count, and the null check
        // turns a missing argument into visible text.
        bus.RegisterListener(Channel.Changed, (object? a) => heard.Add($"1:{a ?? "null"}"));
        bus.RegisterListener(Channel.Changed, (object? a, object? b) => heard.Add($"2:{a ?? "null"},{b ?? "null"}"));
        bus.RegisterListener(Channel.Changed, (object? a, object? b, object? c) => heard.Add($"3:{a ?? "null"},{b ?? "null"},{c ?? "null"}"));

        bus.PostEvent(Channel.Changed, "s");
        Assert.Equal(new[] { "0", "1:s", "2:s,null", "3:s,null,null" }, heard);
        heard.Clear();
        bus.PostEvent(Channel.Changed, 1, 2, 3);
        Assert.Equal(new[] { "0", "1:1", "2:1,2", "3:1,2,3" }, heard);
        heard.Clear();
        // The cast changes the static type of the key to object. A boxed enum value still equals
        // another of the same type and number, so the same listeners are found.
        bus.PostEvent((object)Channel.Changed);
        Assert.Equal(new[] { "0", "1:null", "2:null,null", "3:null,null,null" }, heard);
    }

    /// <summary>
    /// OnPlayerDie and Small.Zero are both 0, yet each post must reach its own listener alone. Keys
    /// reduced to their integer would merge the two, and heard would hold extra entries.
    /// </summary>
    [Fact]
    public void Keys_of_different_enumerations_with_one_number_stay_apart()
    {
        bus.RegisterListener(EventID.Battle.OnPlayerDie, () => heard.Add("die"));
        bus.RegisterListener(EventID.UserData.OnUseGunChanged, () => heard.Add("gun"));
        bus.RegisterListener(Small.Zero, () => heard.Add("small"));
        bus.PostEvent(EventID.Battle.OnPlayerDie);
        bus.PostEvent((object)EventID.UserData.OnUseGunChanged);
        bus.PostEvent(Small.Zero);
        Assert.Equal(new[] { "die", "gun", "small" }, heard);
        // Pins the numbers themselves, so inserting or reordering members ahead of these two fails
        // here.
        Assert.Equal(0, (int)EventID.Battle.OnPlayerDie);
        Assert.Equal(5, (int)EventID.Battle.OnPlayerChangeGun);
    }

    /// <summary>
    /// Looks into the tables directly, because an empty list left behind by a lookup would not show
    /// in what the listeners hear.
    /// </summary>
    [Fact]
    public void Posting_an_unknown_key_does_nothing_and_creates_no_list()
    {
        bus.PostEvent(Channel.Other, "x");
        Assert.Empty(bus.edc0.m_listeners0.Map);
        Assert.Empty(bus.edc1.m_listeners1.Map);
    }

    /// <summary>
    /// The first post adds two entries; after one removal the second post adds one more, giving
    /// three.
    /// </summary>
    [Fact]
    public void A_callback_registered_twice_runs_twice_and_one_removal_removes_one()
    {
        Action a = () => heard.Add("a");
        bus.RegisterListener(Channel.Changed, a);
        bus.RegisterListener(Channel.Changed, a);
        bus.PostEvent(Channel.Changed);
        Assert.Equal(2, heard.Count);
        bus.RemoveListener(Channel.Changed, a);
        bus.PostEvent(Channel.Changed);
        Assert.Equal(3, heard.Count);
        // Neither call has anything to remove: the first key has no listeners and the second
        // callback was never registered. Both must return without throwing.
        bus.RemoveListener(Channel.Other, a);
        bus.RemoveListener(Channel.Changed, () => { });
    }

    private void OnChanged() => heard.Add("method");

    /// <summary>
    /// Each mention of OnChanged makes a new delegate, but delegates with the same target and
    /// method are equal, so the caller need not keep the one it registered.
    /// </summary>
    [Fact]
    public void Callbacks_made_separately_from_one_method_are_equal_for_removal()
    {
        bus.RegisterListener(Channel.Changed, OnChanged);
        bus.RemoveListener(Channel.Changed, OnChanged);
        bus.PostEvent(Channel.Changed);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Typed registration returns the wrapper that serves as the handle for removal, so the caller
    /// has to keep it. An argument the post leaves out becomes the default of its type, here false.
    /// </summary>
    [Fact]
    public void Typed_listeners_get_converted_arguments_and_are_removed_by_their_wrapper()
    {
        // Nullable so that null means the listener was not called, which differs from being called
        // with false.
        bool? flag = null;
        var wrapper = bus.RegisterListener<bool>(Channel.Changed, b => flag = b);
        bus.PostEvent(Channel.Changed);
        Assert.False(flag);
        bus.PostEvent(Channel.Changed, true);
        Assert.True(flag);
        bus.RemoveListener(Channel.Changed, wrapper);
        // Back to null, so that the last check proves no call took place rather than reading the
        // earlier true.
        flag = null;
        bus.PostEvent(Channel.Changed, true);
        Assert.Null(flag);

        (string?, int, Channel) three = default;
        // The post supplies "x" only, so the int arrives as 0 and the Channel as its default,
        // Changed.
        bus.RegisterListener<string, int, Channel>(Channel.Other, (s, i, c) => three = (s, i, c));
        bus.PostEvent(Channel.Other, "x");
        Assert.Equal(((string?)"x", 0, Channel.Changed), three);
    }

    /// <summary>
    /// The posted 5 cannot be cast to string. The failure stays inside the post: it is logged once,
    /// with the key in the text, and the walk moves on.
    /// </summary>
    [Fact]
    public void A_typed_listener_given_the_wrong_type_is_logged_and_the_next_listener_runs()
    {
        bus.RegisterListener<string>(Channel.Changed, s => heard.Add(s));
        bus.RegisterListener(Channel.Changed, (object? a) => heard.Add("next"));
        bus.PostEvent(Channel.Changed, 5);
        Assert.Equal(new[] { "next" }, heard);
        var e = Assert.Single(log.At(LogLevel.Exception));
        Assert.Contains("InvalidCastException", e.Text);
        Assert.Contains("Channel.Changed", e.Text);
    }

    /// <summary>
    /// B records itself before it throws, so the order A, B, C shows that the failing listener did
    /// run and the walk went past it.
    /// </summary>
    [Fact]
    public void A_failing_listener_is_logged_and_the_post_goes_on()
    {
        bus.RegisterListener(Channel.Changed, () => heard.Add("A"));
        bus.RegisterListener(Channel.Changed, () => { heard.Add("B"); throw new InvalidOperationException("B failed"); });
        bus.RegisterListener(Channel.Changed, () => heard.Add("C"));
        bus.PostEvent(Channel.Changed);
        Assert.Equal(new[] { "A", "B", "C" }, heard);
        Assert.Contains("B failed", Assert.Single(log.At(LogLevel.Exception)).Text);
    }

    /// <summary>
    /// Unlike an exception thrown by a listener, a change to the list being walked is not logged
    /// and skipped: it reaches the poster as an exception. B and the one-argument table are then
    /// not called.
    /// </summary>
    [Theory]
    [InlineData("register")]
    [InlineData("remove self")]
    public void Changing_the_walked_list_during_its_post_fails_the_post_to_the_poster(string change)
    {
        // Declared before it is assigned so that the lambda can name itself when it removes
        // itself.
        Action? self = null;
        self = () =>
        {
            heard.Add("A");
            if (change == "register") bus.RegisterListener(Channel.Changed, () => heard.Add("new"));
            else bus.RemoveListener(Channel.Changed, self!);
        };
        bus.RegisterListener(Channel.Changed, self);
        bus.RegisterListener(Channel.Changed, () => heard.Add("B"));
        bus.RegisterListener(Channel.Changed, (object? _) => heard.Add("one-arg"));
        Assert.Throws<InvalidOperationException>(() => bus.PostEvent(Channel.Changed));
        // A alone means the callback completed its change and the failure came when the walk tried
        // to move on.
        Assert.Equal(new[] { "A" }, heard);
    }

    /// <summary>
    /// The inner post runs to its end inside the outer callback, hence "inner" before "after".
    /// Registering under Other leaves the list walked for Changed untouched.
    /// </summary>
    [Fact]
    public void Changes_to_other_keys_and_nested_posts_do_not_disturb_a_walk()
    {
        bus.RegisterListener(Channel.Changed, () =>
        {
            heard.Add("outer");
            bus.RegisterListener(Channel.Other, () => heard.Add("inner"));
            bus.PostEvent(Channel.Other);
        });
        bus.RegisterListener(Channel.Changed, () => heard.Add("after"));
        bus.PostEvent(Channel.Changed);
        Assert.Equal(new[] { "outer", "inner", "after" }, heard);
    }

    /// <summary>
    /// Clearing differs from removing one listener: the walk under way still reaches B, and the
    /// second post finds nothing, so heard stays at two entries.
    /// </summary>
    [Fact]
    public void Clearing_during_a_post_lets_the_walk_finish_and_empties_the_tables()
    {
        bus.RegisterListener(Channel.Changed, () => { heard.Add("A"); bus.ClearAllListener(); });
        bus.RegisterListener(Channel.Changed, () => heard.Add("B"));
        bus.PostEvent(Channel.Changed);
        bus.PostEvent(Channel.Changed);
        Assert.Equal(new[] { "A", "B" }, heard);
    }

    /// <summary>
    /// Assert.Throws demands the exact type, so a derived exception such as ArgumentNullException
    /// would fail. The empty maps show that the refusal comes before an entry is made.
    /// </summary>
    [Fact]
    public void A_null_callback_is_refused_with_the_fixed_text()
    {
        Assert.Equal("Callback cannot null!", Assert.Throws<Exception>(() => bus.RegisterListener(Channel.Changed, (Action)null!)).Message);
        Assert.Equal("Callback cannot null!", Assert.Throws<Exception>(() => bus.RegisterListener<int>(Channel.Changed, null!)).Message);
        Assert.Equal("Callback cannot null!", Assert.Throws<Exception>(() => bus.RegisterListener<int, int, int>(Channel.Changed, null!)).Message);
        Assert.Empty(bus.edc0.m_listeners0.Map);
        Assert.Empty(bus.edc1.m_listeners1.Map);
    }
}

/// <summary>
/// Instance and Persistent are static, so these tests depend on neither existing when a test
/// begins.
/// </summary>
public sealed class SharedDispatcherTests : CoreFixture
{
    private sealed class Poster : Component { }

    /// <summary>
    /// HasInstance and HasPersistent can be asked without making anything, whereas reading Instance
    /// or Persistent creates it. The two flags must therefore be checked first.
    /// </summary>
    [Fact]
    public void The_shared_dispatchers_are_made_on_first_use_with_their_names()
    {
        Assert.False(EventDispatcher.HasInstance);
        Assert.False(EventDispatcher.HasPersistent);
        var i = EventDispatcher.Instance;
        var p = EventDispatcher.Persistent;
        Assert.Same(i, EventDispatcher.Instance);
        Assert.Equal("EventDispatcher - Instance", i.Name);
        Assert.Equal("EventDispatcher - Persistent", p.Name);
        Assert.Equal("EventDispatcher - No Special", EventDispatcher.CreateNewVersion().Name);
        // Living in the persistent scene is what lets this dispatcher outlast a scene load.
        Assert.Same(host.Runtime.Scenes.Persistent, p.GameObject.Scene);
        Assert.True(EventDispatcher.HasInstance && EventDispatcher.HasPersistent);
    }

    [Fact]
    public void The_scene_bound_dispatcher_goes_with_its_scene_and_the_persistent_one_stays()
    {
        // An empty scene is enough, since the load itself is what ends the old dispatcher.
        host.Runtime.Scenes.Register("Next", _ => { });
        var heard = new List<string>();
        var old = EventDispatcher.Instance;
        old.RegisterListener(EventID.Battle.OnEnemyDie, () => heard.Add("instance"));
        EventDispatcher.Persistent.RegisterListener(EventID.Battle.OnEnemyDie, () => heard.Add("persistent"));

        host.Runtime.Scenes.LoadNow("Next");
        // Must come before Instance is read again below, because that read makes a new dispatcher.
        Assert.False(EventDispatcher.HasInstance);
        Assert.True(EventDispatcher.HasPersistent);
        // The kept reference can still be read after the load, and its table has been emptied too.
        Assert.Empty(old.edc0.m_listeners0.Map);

        var fresh = EventDispatcher.Instance;
        Assert.NotSame(old, fresh);
        fresh.PostEvent(EventID.Battle.OnEnemyDie);
        EventDispatcher.Persistent.PostEvent(EventID.Battle.OnEnemyDie);
        Assert.Equal(new[] { "persistent" }, heard);
    }

    /// <summary>
    /// Persistent registers first but is heard second: the order comes from the two posts, not from
    /// registration. The key is a string here, so keys need not be enum values.
    /// </summary>
    [Fact]
    public void A_module_posting_on_both_reaches_the_instance_listener_first()
    {
        var heard = new List<string>();
        EventDispatcher.Persistent.RegisterListener("money", (object? a) => heard.Add($"persistent {a}"));
        EventDispatcher.Instance.RegisterListener("money", (object? a) => heard.Add($"instance {a}"));
        EventDispatcher.Instance.PostEvent("money", 10);
        EventDispatcher.Persistent.PostEvent("money", 10);
        Assert.Equal(new[] { "instance 10", "persistent 10" }, heard);
    }

    /// <summary>
    /// The callback takes no arguments, so the payload of the second post is dropped. Two posts
    /// before the removal count and the third does not.
    /// </summary>
    [Fact]
    public void The_component_shortcuts_go_to_the_scene_bound_dispatcher()
    {
        var poster = new GameObject("poster").AddComponent<Poster>();
        int fired = 0;
        Action onFire = () => fired++;
        poster.RegisterListener(EventID.Battle.OnPlayerFire, onFire);
        poster.PostEvent(EventID.Battle.OnPlayerFire);
        poster.PostEvent(EventID.Battle.OnPlayerFire, "ignored payload");
        poster.RemoveListener(EventID.Battle.OnPlayerFire, onFire);
        poster.PostEvent(EventID.Battle.OnPlayerFire);
        Assert.Equal(2, fired);
        Assert.True(EventDispatcher.HasInstance);
    }

    [Fact]
    public void A_destroyed_persistent_dispatcher_is_made_again_empty()
    {
        var p = EventDispatcher.Persistent;
        int heard = 0;
        p.RegisterListener(EventID.Battle.OnBulletHit, () => heard++);
        GameObject.Destroy(p.GameObject);
        // The step lets the destruction take effect before the flag is read.
        host.Step();
        Assert.False(EventDispatcher.HasPersistent);
        EventDispatcher.Persistent.PostEvent(EventID.Battle.OnBulletHit);
        Assert.Equal(0, heard);
    }
}
