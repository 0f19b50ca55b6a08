using Korvo.SaveUltraSystem;
using Korvo.TokenWaitSystem;

namespace Framework.Tests.Store;

/// <summary>
/// A host's server functions whose answers the test gives by hand: every call is recorded with its
/// argument and its token, and stays open until the test finishes the token (or never does).
/// </summary>
internal sealed class SyncHostFunctions<TKey, TObj> where TObj : class
{
    public readonly List<(string user, TObj obj, TokenWait<SyncResult> token)> OneUp = new();
    public readonly List<(string user, List<TObj> objs, TokenWait<SyncResult> token)> ListUp = new();
    public readonly List<(string user, TKey key, TokenWait<SyncResult, TObj?> token)> OneDown = new();
    public readonly List<(string user, List<TKey> keys, TokenWait<SyncResult, List<TObj>?> token)> ListDown = new();
    public readonly List<(string user, TokenWait<SyncResult, List<TObj>?> token)> AllDown = new();

    public TokenWait<SyncResult> SyncOneToServer(string user, TObj obj) { var t = new TokenWait<SyncResult>(); OneUp.Add((user, obj, t)); return t; }
    public TokenWait<SyncResult> SyncListToServer(string user, List<TObj> objs) { var t = new TokenWait<SyncResult>(); ListUp.Add((user, objs, t)); return t; }
    public TokenWait<SyncResult, TObj?> SyncOneFromServer(string user, TKey key) { var t = new TokenWait<SyncResult, TObj?>(); OneDown.Add((user, key, t)); return t; }
    public TokenWait<SyncResult, List<TObj>?> SyncListFromServer(string user, List<TKey> keys) { var t = new TokenWait<SyncResult, List<TObj>?>(); ListDown.Add((user, keys, t)); return t; }
    public TokenWait<SyncResult, List<TObj>?> SyncAllFromServer(string user) { var t = new TokenWait<SyncResult, List<TObj>?>(); AllDown.Add((user, t)); return t; }

    public static void Answer<T>(TokenWait<SyncResult, T> token, SyncResult result, T value)
    {
        token.SetResult1(result);
        token.SetResult2(value);
    }
}

internal static class SyncDriving
{
    /// <summary>Steps frames (1/60 s of real time each) until the exchange has finished, and returns its result.</summary>
    public static SyncResult Finish(this StoreEnv env, Task<SyncResult> exchange)
    {
        env.StepUntil(() => exchange.IsCompleted);
        return exchange.GetAwaiter().GetResult();
    }
}
