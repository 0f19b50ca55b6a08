namespace Engine;

/// <summary>
/// The single-instance convention for per-run services: the first instance registers itself and
/// survives scene loads; a later copy logs the given line and destroys itself.
/// Call <see cref="Claim"/> from Awake and stop if it returns false.
/// </summary>
public static class Singleton<T> where T : Component
{
    private static T? instance;
    private static Runtime? owner;

    public static T? Instance => owner == Runtime.Current && instance != null && !instance.IsDestroyed ? instance : null;

    public static bool Claim(T candidate, string duplicateMessage, bool keepAcrossLoads = true)
    {
        var existing = Instance;
        if (existing != null && existing != candidate)
        {
            Log.Warning(duplicateMessage);
            GameObject.Destroy(candidate.GameObject);
            return false;
        }
        instance = candidate;
        owner = Runtime.Current;
        if (keepAcrossLoads) GameObject.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }

    public static void Release(T candidate)
    {
        if (instance == candidate) instance = null;
    }
}
