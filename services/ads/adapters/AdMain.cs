using Korvo.ThreadUtilitySystem;

namespace ExternalModules.Ads;

/// <summary>
/// The hop every network event takes before it touches an adapter: networks raise on threads of their own,
/// adapters and the mediation live on the main thread. Queued from any other thread; at once on the main one.
/// </summary>
public static class AdMain
{
    public static void Run(Action action)
    {
        if (ThreadUtility.IsMainThread()) action();
        else ThreadUtility.ExecuteInMainThread(action);
    }
}
