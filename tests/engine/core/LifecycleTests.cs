/*
 * Pins down when the engine calls component hooks and when objects come and go. Most tests attach
 * a Recorder, or a small private component, that writes its hooks to a journal list, then step the
 * fixture's host and compare the journal with the expected order. Frame length matters: a 0.02 s
 * frame includes a fixed update, while the few 0.005 s frames used elsewhere stay too short for
 * one, which keeps FixedUpdate out of their journals.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// If the object is active, Awake and OnEnable are already in the journal when this returns, as
    /// reactivating it runs them at once. An object that was inactive stays so and records nothing
    /// yet.
    /// </summary>
    private static Recorder Add(GameObject g, List<string> journal, string tag)
    {
        // Journal must be set before Awake runs, so attach to an inactive object first.
        bool was = g.ActiveSelf;
        g.SetActive(false);
        var r = g.AddComponent<Recorder>();
        r.Journal = journal; r.Tag = tag;
        g.SetActive(was);
        return r;
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenFixedUpdateLateUpdate()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var g = new GameObject("a");
        Add(g, journal, "a");
        f.Host.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void AwakeWaitsForActivationAndRunsEvenWhenComponentDisabled()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var g = new GameObject("a");
        g.SetActive(false);
        // Attached by hand because the component must also be disabled before its object is first
        // activated.
        var r = g.AddComponent<Recorder>();
        r.Journal = journal; r.Tag = "a";
        r.Enabled = false;
        f.Host.Step();
        Assert.Empty(journal);
        g.SetActive(true);
        // No frame is stepped after SetActive, so Awake ran inside that call. OnEnable likewise
        // runs inside the setter of Enabled.
        Assert.Equal(new[] { "a.Awake" }, journal);
        r.Enabled = true;
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndReactivatingEnablesThem()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        Add(child, journal, "c");
        // Gets Awake, OnEnable and Start out of the way, so the journal after the clear holds only
        // what switching the parent causes.
        f.Host.Step(0.005f);
        journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        f.Host.Step(0.005f);
        parent.SetActive(true);
        f.Host.Step(0.005f);
        // The frame spent inactive adds nothing, and Awake and Start do not run a second time.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndTakesChildren()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        f.Host.Step(0.005f);
        journal.Clear();
        GameObject.Destroy(parent);
        // Destroy only marks the object; code later in the same frame can still use it.
        Assert.False(parent.IsDestroyed);
        f.Host.Step(0.005f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Still updated in the frame it was destroyed in, then torn down children first.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, journal);
    }

    /// <summary>
    /// At 60 frames a second, 29 frames are about 0.483 s and 31 about 0.517 s. Exactly 30 is
    /// avoided because summed floats may land on either side of 0.5. With no delay, one frame is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, false)]
    [InlineData(0.5f, 31, true)]
    [InlineData(0f, 1, true)]
    public void DelayedDestroyWaitsForGameTime(float delay, int frames, bool destroyed)
    {
        using var f = new EngineFixture();
        var g = new GameObject("x");
        GameObject.Destroy(g, delay);
        f.Host.Step(frames, 1f / 60f);
        Assert.Equal(destroyed, g.IsDestroyed);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var g = new GameObject("spawner");
        g.AddComponent(new Spawner(journal));
        f.Host.Step(0.005f);
        // The new object wakes inside the spawner's Update but gets no Start, Update or LateUpdate
        // until the next frame.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, journal);
        f.Host.Step(0.005f);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, journal);
    }

    [Fact]
    public void ExceptionInOneHookIsLoggedAndOthersStillRun()
    {
        using var f = new EngineFixture();
        using var cap = Log.Capture();
        var journal = new List<string>();
        // Created before "ok", so its exception comes first and "ok" is updated only if the loop
        // carries on.
        new GameObject("bad").AddComponent<Thrower>();
        Add(new GameObject("ok"), journal, "ok");
        f.Host.Step(1f / 60f);
        Assert.Contains("ok.Update", journal);
        // The entry names the hook, the component type and the object, which is enough to find the
        // culprit.
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("Update of Thrower on 'bad'"));
    }

    [Fact]
    public void GetComponentInChildrenFindsInactiveOnlyWhenAsked()
    {
        using var f = new EngineFixture();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden", root.Transform);
        var r = hidden.AddComponent<Recorder>();
        // Inactive objects are skipped by default, even when the component itself is enabled.
        hidden.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void PersistentObjectsSurviveSceneLoads()
    {
        using var f = new EngineFixture();
        var scenes = f.Host.Runtime.Scenes;
        scenes.Register("A", s => new GameObject("a-thing"));
        scenes.Register("B", s => new GameObject("b-thing"));
        scenes.LoadNow("A");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        // Looked up before the switch, since afterwards the destroyed object could no longer be
        // found by name.
        var local = GameObject.Find("a-thing")!;
        // True only says that the load was accepted; the step after it carries out the switch,
        // unlike LoadNow, which needs none.
        Assert.True(scenes.LoadScene("B"));
        f.Host.Step();
        Assert.True(local.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.Equal("B", scenes.Active.Name);
    }

    [Fact]
    public void SecondSingletonLogsAndDestroysItself()
    {
        using var f = new EngineFixture();
        using var cap = Log.Capture();
        var first = new GameObject("s1").AddComponent<Solo>();
        var second = new GameObject("s2").AddComponent<Solo>();
        // The second claim happens in Awake, but the object is gone only once the frame has ended.
        f.Host.Step();
        Assert.Same(first, Singleton<Solo>.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(cap.Contains("Chỉ có một Solo được tồn tại ---> Xóa"));
    }

    [Fact]
    public void Each_hook_runs_in_the_order_components_were_added_including_ones_overridden_only_further_up_the_class_chain()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var g = new GameObject("g");
        // Instances are passed in because these components take constructor arguments. The
        // collider in the middle writes nothing and must not upset the order of the others.
        g.AddComponent(new LateOnly(journal, "a"));
        g.AddComponent<BoxCollider2D>();
        g.AddComponent(new InheritsFixed(journal, "b"));
        g.AddComponent(new LateOnly(journal, "c"));
        f.Host.Step(0.02f);
        // Only "b" records a fixed update although its own class overrides nothing: the hook is
        // found on its base class. "a" and "c" replace that hook with an empty one.
        Assert.Equal(new[] { "b.FixedUpdate", "a.LateUpdate", "c.LateUpdate" }, journal);
    }

    private class FixedBase : Component
    {
        protected readonly List<string> journal;
        protected readonly string tag;
        public FixedBase(List<string> journal, string tag) { this.journal = journal; this.tag = tag; }
        protected override void FixedUpdate() => journal.Add(tag + ".FixedUpdate");
    }

    private sealed class InheritsFixed(List<string> journal, string tag) : FixedBase(journal, tag);

    private sealed class LateOnly(List<string> journal, string tag) : FixedBase(journal, tag)
    {
        /// <summary>
        /// Hides the base version, which would otherwise write to the journal.
        /// </summary>
        protected override void FixedUpdate() { }
        protected override void LateUpdate() => journal.Add(tag + ".LateUpdate");
    }

    private sealed class Solo : Component
    {
        /// <summary>
        /// Claim keeps the first caller as the instance; a later one has this message logged and
        /// its object destroyed.
        /// </summary>
        protected override void Awake() => Singleton<Solo>.Claim(this, "Chỉ có một Solo được tồn tại ---> Xóa");
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Spawner : Component
    {
        private readonly List<string> journal;
        /// <summary>
        /// Without it every frame would spawn another object and the second frame's journal would
        /// hold extra entries.
        /// </summary>
        private bool done;
        public Spawner(List<string> journal) => this.journal = journal;
        protected override void Update()
        {
            if (done) return;
            done = true;
            var g = new GameObject("n");
            // Inactive while the journal is set, otherwise Awake would run with no journal and go
            // unrecorded.
            g.SetActive(false);
            var r = g.AddComponent<Recorder>();
            r.Journal = journal; r.Tag = "n";
            g.SetActive(true);
        }
    }
}
