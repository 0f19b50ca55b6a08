/*
 * Joins two values, delivered in either order, into one completion. Each setter picks an Outcome
 * while holding Gate and passes it to Conclude after releasing it, so the call that supplies the
 * second value is the one that runs the callbacks and releases awaiters. An error set before that
 * through the inherited SetException finishes the token early, and later setters only log.
 */
using System.Runtime.ExceptionServices;

namespace Korvo.TokenWaitSystem;

/// <summary>A completion token with two results that are set separately; finished when both are in.</summary>
public sealed class TokenWait<T1, T2> : TokenWaitCore<TokenWait<T1, T2>>
{
    private T1 result1 = default!;
    private T2 result2 = default!;
    private volatile bool hasResult1;
    private volatile bool hasResult2;

    public TokenWait() : base(true) { }
    public TokenWait(bool startWaitNow) : base(startWaitNow) { }

    public override bool IsFinished => (hasResult1 && hasResult2) || Exception != null;

    public T1 Result1 { get { ThrowUnlessSucceeded(); return result1; } }
    public T2 Result2 { get { ThrowUnlessSucceeded(); return result2; } }

    public void SetResult1(T1 result1)
    {
        Outcome outcome;
        lock (Gate)
        {
            if (IsFinished) outcome = Outcome.AlreadyFinished;
            else if (hasResult1) outcome = Outcome.AlreadySet;
            else
            {
                this.result1 = result1;
                hasResult1 = true;
                // Evaluated again now that the flag is set: Finished if result 2 was already in,
                // Partial if this is the first value.
                outcome = IsFinished ? Outcome.Finished : Outcome.Partial;
            }
        }
        Conclude(outcome, "Result 1 has been set, cannot set again!");
    }

    public void SetResult2(T2 result2)
    {
        Outcome outcome;
        lock (Gate)
        {
            if (IsFinished) outcome = Outcome.AlreadyFinished;
            else if (hasResult2) outcome = Outcome.AlreadySet;
            else
            {
                this.result2 = result2;
                hasResult2 = true;
                outcome = IsFinished ? Outcome.Finished : Outcome.Partial;
            }
        }
        Conclude(outcome, "Result 2 has been set, cannot set again!");
    }

    public static TokenWait<T1, T2> CreateFinished(T1 result1, T2 result2)
    {
        var t = new TokenWait<T1, T2>();
        t.SetResult1(result1);
        t.SetResult2(result2);
        return t;
    }

    public static TokenWait<T1, T2> CreateFinished(Exception exception)
    {
        var t = new TokenWait<T1, T2>();
        t.SetException(exception);
        return t;
    }

    /// <summary>
    /// Guards both getters, so after SetResult1 alone even Result1 throws. A stored error is
    /// rethrown with its original stack trace kept.
    /// </summary>
    private void ThrowUnlessSucceeded()
    {
        if (!IsFinished) throw new NullReferenceException("TokenWait is not finished. Please wait!");
        var e = Exception;
        if (e != null) ExceptionDispatchInfo.Throw(e);
    }

    private void Conclude(Outcome outcome, string alreadySetMessage)
    {
        // Partial matches no case on purpose: callbacks stay listed until the other value or an
        // error arrives. Gate must be free here, since RunFinishers may run callbacks inline.
        switch (outcome)
        {
            case Outcome.AlreadyFinished: Engine.Log.Error("TokenWait finished, cannot set result!"); break;
            case Outcome.AlreadySet: Engine.Log.Error(alreadySetMessage); break;
            case Outcome.Finished: RunFinishers(); break;
        }
    }

    private enum Outcome { AlreadyFinished, AlreadySet, Partial, Finished }
}
