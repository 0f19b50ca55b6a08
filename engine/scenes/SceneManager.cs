namespace Engine;

/// <summary>
/// Scenes registered by name with a builder that creates their objects. One scene is active;
/// objects marked DontDestroyOnLoad live in a separate persistent scene that loads never clear.
/// Loading replaces the active scene at the end of the frame: its objects are destroyed
/// (OnDisable, OnDestroy), the new scene is built, then SceneLoaded is raised.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load takes to reach 0.9, so callers can watch progress move.</summary>
    public const int AsyncLoadFrames = 5;

    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = new();
    private string? pendingSync;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public event Action<Scene>? SceneLoaded;
    public IEnumerable<string> RegisteredNames => builders.Keys;

    public void Register(string name, Action<Scene> build) => builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame. An unknown name logs an error and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return false;
        }
        pendingSync = name;
        return true;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            op.Succeeded = false;
            op.IsDone = true;
            return op;
        }
        loading.Add(op);
        return op;
    }

    /// <summary>Builds a scene now (used by hosts at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        var old = Active;
        foreach (var root in old.RootObjects.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        Active = new Scene(name);
        try { build(Active); }
        catch (Exception e) { Log.Exception(e, $"building scene '{name}'"); }
        SceneLoaded?.Invoke(Active);
    }

    internal void ActivatePending()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            op.FramesLoading++;
            op.Progress = Math.Min(0.9f, 0.9f * op.FramesLoading / AsyncLoadFrames);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                loading.RemoveAt(i--);
                LoadNow(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
        if (pendingSync != null)
        {
            var name = pendingSync;
            pendingSync = null;
            LoadNow(name);
        }
    }

    internal void Adopt(GameObject g)
    {
        g.Scene = Active;
        Active.AddRoot(g);
    }

    internal void OnParentChanged(GameObject g, Transform? parent)
    {
        g.Scene.RemoveRoot(g);
        if (parent == null) g.Scene.AddRoot(g);
        else SetSceneRecursive(g, parent.GameObject.Scene);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent != null) return;
        root.Scene.RemoveRoot(root);
        SetSceneRecursive(root, Persistent);
        Persistent.AddRoot(root);
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var scene in new[] { Active, Persistent })
            foreach (var g in scene.AllObjects())
                if (g.Name == name && g.ActiveInHierarchy) return g;
        return null;
    }

    private static void SetSceneRecursive(GameObject g, Scene scene)
    {
        g.Scene = scene;
        foreach (var c in g.Transform.Children) SetSceneRecursive(c.GameObject, scene);
    }
}
