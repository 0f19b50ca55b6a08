/*
 * Ties components to the object tree and drives their Awake, OnEnable, OnDisable and OnDestroy
 * calls. Attaching a component, switching the object with SetActive and moving it under another
 * parent all lead to the same liveness check, which compares what a component should be with its
 * live flag and calls a hook only on a difference. The activity of the object is cached and pushed
 * down to the children when it changes. Destroy hands the work to the runtime's Destroyer, while
 * DestroyImmediate tears down the subtree before it returns. Loops that call hooks walk pooled
 * copies, since a hook may change the lists.
 */
namespace Engine;

/// <summary>
/// A named object in a scene: a transform, a layer, an active flag and a list of components.
/// Created objects join the active scene as roots. Destroy is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>
    /// The scene adopts the object before SetParent, whose callback tells the scenes about the new
    /// parent. No component exists yet, so setting the activity here calls no hooks.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime.Current.Scenes.Adopt(this);
        if (parent != null) Transform.SetParent(parent, false);
        ActiveInHierarchy = activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // Queries read the layer of what they meet as it is now, so what they can meet has changed.
            foreach (var c in components) if (c is Collider2D { World: { } world }) world.SceneryChanged();
        }
    }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; } = null!;
    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Cached result of the own flag and the parent's cached value, so a child of an inactive
    /// parent is false here even while its ActiveSelf is true.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Attach(component);

    public T? GetComponent<T>() where T : class
    {
        // A component is marked destroyed before its OnDestroy runs but leaves the list after it,
        // so a lookup made from that hook must skip it.
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    /// <summary>
    /// Appends in attach order without clearing the list, which lets the subtree search gather into
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cannot have active descendants, so the whole branch is skipped.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the search in children, ignores whether the
        // objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchyActive();
    }

    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.Destroyer.Schedule(obj, delaySeconds);
    }

    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component == null || component.destroyed) return;
        Runtime.Current.Destroyer.Schedule(component, delaySeconds);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns. Children go first.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Current.Scenes.MoveToPersistent(obj.Transform.Root.GameObject);

    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindObject(name);

    public override string ToString() => Name;

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Runs backwards because each child removes itself from this list as it is destroyed.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyNow();
        bool wasActive = ActiveInHierarchy;
        // Cleared before the hooks, so a component enabled or added by an OnDisable does not go
        // live again.
        ActiveInHierarchy = false;
        if (wasActive)
        {
            var going = ListPool<Component>.Copy(components);
            foreach (var c in going) SetLive(c, false);
            ListPool<Component>.Return(going);
        }
        // Copied afresh to include components that an OnDisable added. Every OnDisable of this
        // object has run before its first OnDestroy.
        var doomed = ListPool<Component>.Copy(components);
        foreach (var c in doomed) DestroyComponentNow(c, alreadyDisabled: true);
        ListPool<Component>.Return(doomed);
        IsDestroyed = true;
        Transform.DetachFromParent();
        Scene?.Remove(this);
    }

    internal void DestroyComponentNow(Component c, bool alreadyDisabled = false)
    {
        if (c.destroyed) return;
        if (!alreadyDisabled) SetLive(c, false);
        Runtime.Current.Routines.StopAll(c);
        // Set before the hook, so a nested destroy of the same component returns at once.
        c.destroyed = true;
        // A component whose object was never active got no Awake, so it gets no OnDestroy either.
        if (c.awoken) Runtime.Current.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        components.Remove(c);
        Runtime.Current.Unregister(c);
    }

    /// <summary>
    /// SetParent calls this once the parent and child lists are updated but before it restores a
    /// kept world pose.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        Runtime.Current.Scenes.OnParentChanged(this, parent);
        RefreshHierarchyActive();
    }

    internal void RefreshLiveness(Component c)
    {
        bool shouldLive = ActiveInHierarchy && c.Enabled && !c.destroyed;
        if (shouldLive != c.live) SetLive(c, shouldLive);
    }

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.GameObject = this;
        components.Add(c);
        Runtime.Current.Register(c);
        if (ActiveInHierarchy)
        {
            // Awake may disable the component; the check after it then finds nothing to switch on
            // and OnEnable is not called. On an inactive object both wait until it is activated.
            Awaken(c);
            RefreshLiveness(c);
        }
        return c;
    }

    private void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Runtime.Current.Invoke(c, static x => x.Awake(), "Awake");
    }

    private static void SetLive(Component c, bool live)
    {
        if (c.live == live) return;
        // Changed before the hook, so code called from it sees the new state and a repeated
        // request does nothing.
        c.live = live;
        if (live) Runtime.Current.Invoke(c, static x => x.OnEnable(), "OnEnable");
        else
        {
            Runtime.Current.Routines.StopAll(c);
            Runtime.Current.Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !IsDestroyed && (parent == null || parent.GameObject.ActiveInHierarchy);
        // Stops the walk where nothing changes. With an inactive parent, SetActive(true) gives
        // true && false = false, equal to the cached value, so only the flag is stored until the
        // parent wakes.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Awake every component first so OnEnable of one can rely on another's Awake.
            var waking = ListPool<Component>.Copy(components);
            foreach (var c in waking) Awaken(c);
            ListPool<Component>.Return(waking);
        }
        // A second copy, because Awake may have added or removed components. Each check reads the
        // current state, so a hook that switches the object back is respected.
        var live = ListPool<Component>.Copy(components);
        foreach (var c in live) RefreshLiveness(c);
        ListPool<Component>.Return(live);
        var children = ListPool<Transform>.Copy(Transform.Children);
        foreach (var child in children) child.GameObject.RefreshHierarchyActive();
        ListPool<Transform>.Return(children);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }
}
