/*
 * Signals completion without a value: SetFinished or the inherited SetException settles the
 * outcome once under the base class's Gate, and the call that settled it then runs the callbacks
 * and releases awaiters through RunFinishers.
 */
namespace Korvo.TokenWaitSystem;

/// <summary>A completion token without a result: finished by a flag, or failed with an error.</summary>
public sealed class TokenWait : TokenWaitCore<TokenWait>
{
    private volatile bool finished;

    public TokenWait() : base(true) { }
    public TokenWait(bool startWaitNow) : base(startWaitNow) { }

    public override bool IsFinished => finished || Exception != null;

    public void SetFinished()
    {
        bool done;
        lock (Gate)
        {
            // Checked and set under one lock, so when two calls race, one finishes the token and
            // the other only logs.
            done = IsFinished;
            if (!done) finished = true;
        }
        if (done) { Engine.Log.Error("TokenWait finished, cannot set finished!"); return; }
        RunFinishers();
    }

    public static TokenWait CreateFinished()
    {
        var t = new TokenWait();
        t.SetFinished();
        return t;
    }

    public static TokenWait CreateFinished(Exception exception)
    {
        var t = new TokenWait();
        t.SetException(exception);
        return t;
    }
}
