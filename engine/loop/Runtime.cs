namespace Engine;

/// <summary>
/// One running engine: clocks, scenes, routines, systems. A host (headless or window)
/// calls <see cref="Frame"/> once per frame. The order of one frame is:
/// <list type="number">
/// <item>input: the host has already fed <see cref="Input"/> before calling Frame;</item>
/// <item>time: clocks advance, delta clamped to MaximumDeltaTime, then scaled;</item>
/// <item>Start of components added since the last frame (so FixedUpdate never precedes Start);</item>
/// <item>fixed steps of FixedDeltaTime while the accumulator allows: every FixedUpdate, then
///   each fixed-step system (physics steps, then delivers collision and trigger callbacks);</item>
/// <item>UI pointer events (the UI event system is a PointerPhase system);</item>
/// <item>Start of components not yet started, then every Update;</item>
/// <item>timed routines waiting on frames, game time, real time or conditions;</item>
/// <item>the main-thread queue: posted continuations and queued work from other threads;</item>
/// <item>LateUpdate;</item>
/// <item>tweens, animators, particles (Animation systems);</item>
/// <item>draw the world, then the UI (host callbacks);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys whose time has come, then pending scene activation.</item>
/// </list>
/// Components added during a phase join from the next pass of that phase.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    private readonly List<Component> components = new();
    // Only the components whose type overrides a per-frame hook, in the order they were added: most
    // components (colliders, renderers, bodies, a ragdoll's limbs) have none, and calling the base class's
    // empty method on each of them three times a frame was a large part of the engine's own frame time.
    private readonly List<Component> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    private readonly List<Component> snapshot = new();
    // Components on inactive objects (a ragdoll waiting for a death, a hidden joystick) wait here for
    // their Start for as long as they stay off, so the pass copies into a reused list, not a new array.
    private readonly List<Component> startSnapshot = new();
    private readonly List<Component> startQueue = new();
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly Dictionary<FramePhase, List<IFrameSystem>> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IFrameSystem> systemBuffer = new();
    private readonly List<IFixedStepSystem> fixedBuffer = new();

    public Runtime(string? dataDirectory = null, string? contentDirectory = null, int? seed = null)
    {
        current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        Context = new MainThreadContext(this);
        Application = new ApplicationState(dataDirectory);
        Resources = new ResourceFolder(contentDirectory);
        Random = new RandomSource(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Destroyer = new DeferredDestroyer(this);
        Input = new InputState();
        Prefs = new PreferenceStore(Application.PersistentDataPath);
    }

    /// <summary>The runtime of this process. Tests make a fresh one per test.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime: create a Runtime (or a host) first");
    public static bool HasCurrent => current != null;

    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;
    public Clock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    internal DeferredDestroyer Destroyer { get; }
    public MainThreadContext Context { get; }
    public ApplicationState Application { get; }
    public ResourceFolder Resources { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Host drawing callbacks, called in the draw phase; null in a headless run.</summary>
    public Action? DrawWorld { get; set; }
    public Action? DrawUi { get; set; }
    /// <summary>Told about each piece of every frame; null but in benchmarks.</summary>
    public IFrameProbe? Probe { get; set; }

    public void AddFixedSystem(IFixedStepSystem system) { if (!fixedSystems.Contains(system)) fixedSystems.Add(system); }
    public void RemoveFixedSystem(IFixedStepSystem system) => fixedSystems.Remove(system);

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!systems.TryGetValue(phase, out var list)) systems[phase] = list = new List<IFrameSystem>();
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        if (systems.TryGetValue(phase, out var list)) list.Remove(system);
    }

    /// <summary>A per-runtime service (physics world, tween runner...), made on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var s)) services[typeof(T)] = s = new T();
        return (T)s;
    }

    public bool TryGetService<T>(out T? service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null; return false;
    }

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Runs one frame. rawDelta is the host's measured frame time; realDelta advances real time.</summary>
    public void Frame(float rawDelta, double? realDelta = null)
    {
        if (current != this) current = this;
        // Code run inside the frame captures the main-thread context, so its awaits come back here.
        // The caller's own context is restored afterwards: a test framework's context stays its own.
        var callerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try { RunFrame(rawDelta, realDelta); }
        finally { SynchronizationContext.SetSynchronizationContext(callerContext); }
    }

    private void RunFrame(float rawDelta, double? realDelta)
    {
        Clock.Advance(rawDelta, realDelta ?? rawDelta);

        RunStarts();
        RunFixedSteps();
        RunSystems(FramePhase.PointerEvents);

        RunStarts();
        ForEachLive(updaters, static c => c.Update(), "Update");

        Probe?.Enter();
        Routines.ResumeFrameWaits();
        Probe?.Exit(Routines, "frame waits");
        Probe?.Enter();
        Context.Pump();
        Probe?.Exit(Context, "Pump");
        RunSystems(FramePhase.MainThreadQueue);

        ForEachLive(lateUpdaters, static c => c.LateUpdate(), "LateUpdate");
        RunSystems(FramePhase.Animation);

        Probe?.Enter();
        DrawWorld?.Invoke();
        DrawUi?.Invoke();
        Probe?.Exit(this, "draw");

        Probe?.Enter();
        Routines.ResumeEndOfFrame();
        Probe?.Exit(Routines, "end of frame");
        Probe?.Enter();
        Destroyer.Flush();
        Scenes.ActivatePending();
        Prefs.FlushIfDirty();
        Probe?.Exit(Destroyer, "destroys, scene loads, preferences");
    }

    /// <summary>Delivers the application notifications to every live component and to the static events.</summary>
    public void NotifyPause(bool paused)
    {
        Application.RaisePause(paused);
        ForEachLive(components, c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void NotifyFocus(bool focused)
    {
        Application.RaiseFocus(focused);
        ForEachLive(components, c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    public void NotifyQuit()
    {
        Application.RaiseQuit();
        ForEachLive(components, static c => c.OnApplicationQuit(), "OnApplicationQuit");
        Application.RaiseQuitFinished();
        Prefs.Save();
    }

    internal void Register(Component c)
    {
        components.Add(c);
        startQueue.Add(c);
        var hooks = c.hooks = FrameHooks.Of(c.GetType());
        if ((hooks & FrameHook.Fixed) != 0) fixedUpdaters.Add(c);
        if ((hooks & FrameHook.Update) != 0) updaters.Add(c);
        if ((hooks & FrameHook.Late) != 0) lateUpdaters.Add(c);
    }

    internal void Unregister(Component c)
    {
        components.Remove(c);
        startQueue.Remove(c);
        var hooks = c.hooks;
        if ((hooks & FrameHook.Fixed) != 0) fixedUpdaters.Remove(c);
        if ((hooks & FrameHook.Update) != 0) updaters.Remove(c);
        if ((hooks & FrameHook.Late) != 0) lateUpdaters.Remove(c);
    }

    /// <summary>Calls a component hook; an exception is logged with the component's name and the frame goes on.</summary>
    internal void Invoke(Component c, Action<Component> hook, string hookName)
    {
        var probe = Probe;
        probe?.Enter();
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{hookName} of {c.GetType().Name} on '{c.GameObject?.Name}'"); }
        probe?.Exit(c, hookName);
    }

    private void RunFixedSteps()
    {
        Clock.FixedAccumulator += Clock.DeltaTime;
        // Cap the number of steps so a slow frame cannot spiral: the accumulator is bounded by MaximumDeltaTime anyway.
        int guard = 0;
        while (Clock.FixedAccumulator >= Clock.FixedDeltaTime - 1e-6f && guard++ < 64)
        {
            Clock.FixedAccumulator -= Clock.FixedDeltaTime;
            Clock.InFixedStep = true;
            Clock.FixedTime += Clock.FixedDeltaTime;
            try
            {
                ForEachLive(fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");
                Probe?.Enter();
                Routines.ResumeFixedWaits();
                Probe?.Exit(Routines, "fixed waits");
                fixedBuffer.Clear();
                fixedBuffer.AddRange(fixedSystems);
                foreach (var s in fixedBuffer)
                {
                    Probe?.Enter();
                    s.Step(Clock.FixedDeltaTime);
                    Probe?.Exit(s, "Step");
                }
            }
            finally { Clock.InFixedStep = false; }
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startSnapshot.Clear();
        startSnapshot.AddRange(startQueue);
        foreach (var c in startSnapshot)
        {
            if (c.destroyed) { startQueue.Remove(c); continue; }
            if (!c.live || c.started) continue;
            c.started = true;
            startQueue.Remove(c);
            Invoke(c, static x => x.Start(), "Start");
        }
    }

    private void ForEachLive(List<Component> list, Action<Component> hook, string name)
    {
        if (list.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(list);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var c = snapshot[i];
            if (c.live && c.started && !c.destroyed) Invoke(c, hook, name);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        if (!systems.TryGetValue(phase, out var list) || list.Count == 0) return;
        // A copy, so a system may add or remove systems while the phase runs.
        systemBuffer.Clear();
        systemBuffer.AddRange(list);
        foreach (var s in systemBuffer)
        {
            Probe?.Enter();
            try { s.Tick(); }
            catch (Exception e) { Log.Exception(e, $"{phase} system {s.GetType().Name}"); }
            Probe?.Exit(s, "Tick");
        }
    }
}

public enum FramePhase
{
    PointerEvents,
    MainThreadQueue,
    Animation,
}
