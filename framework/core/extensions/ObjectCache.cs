using Engine;

namespace Korvo.DataSystem.Utility.Cache;

/// <summary>
/// A lazily loaded resource: the first read of <see cref="ObjectResourceCache{TObject}.Cached"/> loads
/// "linkPrefix/link" from the resource folder, later reads return what that load gave, a failed load
/// included (never retried). An empty link means no asset and never touches the folder.
/// </summary>
public class ObjectCache : ObjectResourceCache<object>
{
    /// <param name="loader">Reads a resource by name; the default reads its bytes.</param>
    public ObjectCache(string linkPrefix, Func<string, object?>? loader = null)
        : base(linkPrefix, loader ?? (name => Resources.LoadBytes(name))) { }

    public T? GetCached<T>() where T : class
    {
        var c = Cached;
        if (c == null) return null;
        if (c is T t) return t;
        throw new Exception(string.Format("Incorrect type, correct type is: {0}", c.GetType().Name));
    }
}

/// <summary>The typed twin of <see cref="ObjectCache"/>, with the same loading rule.</summary>
public class ObjectResourceCache<TObject> where TObject : class
{
    public readonly string linkPrefix;
    public string link = "";
    private readonly Func<string, TObject?> load;
    private bool loaded;
    private TObject? cached;

    /// <param name="loader">Reads a resource by name; the default reads it as a JSON record.</param>
    public ObjectResourceCache(string linkPrefix, Func<string, TObject?>? loader = null)
    {
        this.linkPrefix = linkPrefix ?? "";
        load = loader ?? (name => Resources.LoadJson<TObject>(name));
    }

    public TObject? Cached
    {
        get
        {
            if (loaded) return cached;
            loaded = true;
            if (string.IsNullOrEmpty(link)) return null;
            // An empty prefix means the resource folder's root.
            cached = load(linkPrefix.Length == 0 ? link : linkPrefix.TrimEnd('/') + "/" + link);
            return cached;
        }
    }
}
