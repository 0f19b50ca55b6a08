using System.Runtime.ExceptionServices;

namespace Korvo.TokenWaitSystem;

/// <summary>A completion token with one result.</summary>
public sealed class TokenWait<T> : TokenWaitCore<TokenWait<T>>
{
    private T result = default!;
    private volatile bool hasResult;

    public TokenWait() : base(true) { }
    public TokenWait(bool startWaitNow) : base(startWaitNow) { }

    public override bool IsFinished => hasResult || Exception != null;

    /// <summary>The result; the stored error itself when the token failed.</summary>
    public T Result
    {
        get
        {
            var e = Exception;
            if (e != null) ExceptionDispatchInfo.Throw(e);
            if (hasResult) return result;
            throw new NullReferenceException("There are currently no results. Please wait to finished");
        }
    }

    public void SetResult(T result)
    {
        bool done;
        lock (Gate)
        {
            done = IsFinished;
            if (!done)
            {
                // The value goes in before the flag: a reader on another thread that sees the flag sees the value.
                this.result = result;
                hasResult = true;
            }
        }
        if (done) { Engine.Log.Error("TokenWait finished, cannot set result!"); return; }
        RunFinishers();
    }

    public static TokenWait<T> CreateFinished(T result)
    {
        var t = new TokenWait<T>();
        t.SetResult(result);
        return t;
    }

    public static TokenWait<T> CreateFinished(Exception exception)
    {
        var t = new TokenWait<T>();
        t.SetException(exception);
        return t;
    }
}
