using System.Runtime.CompilerServices;
using Engine;
using Korvo.ThreadUtilitySystem;

namespace Korvo.TokenWaitSystem;

/// <summary>
/// The machinery shared by the three token forms: the callback list, the lock, the main-thread
/// rule and the awaiting. The forms only decide when they are finished and what they store.
/// <para>Threading rule, enforced here and only here: state changes and registrations both happen
/// under the token's lock, so a registration racing a completion either lands in the list before the
/// finish (and runs with the list) or sees the finish (and runs on its own): never lost, never twice.
/// Once finished the list is frozen, so the queued work item may refer to it without a copy.
/// Callbacks always run on the main thread: inline when the finish or the late registration happens
/// there, otherwise through one item of the main-thread queue.</para>
/// </summary>
public abstract class TokenWaitCore<TSelf> : CustomYieldInstruction, ITokenWait where TSelf : TokenWaitCore<TSelf>
{
    private readonly object gate = new();
    private List<Action<TSelf>>? listOnFinish;
    private TaskCompletionSource<TSelf>? awaitSource;
    private volatile bool isStartedWait;
    private volatile Exception? exception;

    private protected TokenWaitCore(bool startWaitNow) => isStartedWait = startWaitNow;

    public bool IsStartedWait => isStartedWait;
    public abstract bool IsFinished { get; }
    public bool IsWaiting => isStartedWait && !IsFinished;
    public Exception? Exception => exception;

    /// <summary>Read by the engine once per frame; ignores <see cref="IsStartedWait"/> on purpose.</summary>
    public override bool KeepWaiting => !IsFinished;

    public void StartWait() => isStartedWait = true;

    /// <summary>Runs <paramref name="action"/> on the main thread once the token has finished (at once when it already has).</summary>
    public TSelf OnFinish(Action<TSelf> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            if (!IsFinished)
            {
                (listOnFinish ??= new List<Action<TSelf>>()).Add(action);
                return Self;
            }
        }
        InvokeOnFinishInMainThread(action);
        return Self;
    }

    /// <summary>
    /// A task that completes with the token once it has finished; it never fails, the failure shows
    /// when the result is read. Completed by the finish itself rather than by a polling thread, so a
    /// pending await holds no pool thread. Continuations follow the awaiting code's context: after an
    /// await on the main thread the code goes on on the main thread.
    /// </summary>
    public Task<TSelf> ForAwait()
    {
        lock (gate)
        {
            if (!IsFinished)
                return (awaitSource ??= new TaskCompletionSource<TSelf>(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
        return Task.FromResult(Self);
    }

    public TaskAwaiter<TSelf> GetAwaiter() => ForAwait().GetAwaiter();

    /// <summary>Fails the token. A null error is replaced by one saying so, so that waiters are never left waiting.</summary>
    public void SetException(Exception exception)
    {
        bool done;
        lock (gate)
        {
            done = IsFinished;
            if (!done)
            {
                this.exception = exception ?? new ArgumentNullException(nameof(exception), "TokenWait was failed without an error object");
            }
        }
        if (done) { Log.Error("TokenWait finished, cannot set exception!"); return; }
        if (exception == null) Log.Error("TokenWait was failed without an error object");
        RunFinishers();
    }

    private TSelf Self => (TSelf)this;

    /// <summary>The lock of the token: subclasses store their results under it.</summary>
    private protected object Gate => gate;

    /// <summary>Called by a form after it has become finished (outside the lock): runs the list and releases awaiters.</summary>
    private protected void RunFinishers()
    {
        List<Action<TSelf>>? list;
        TaskCompletionSource<TSelf>? source;
        lock (gate) { list = listOnFinish; source = awaitSource; }
        if (list != null) InvokeOnFinishInMainThread(list);
        source?.TrySetResult(Self);
    }

    private void InvokeOnFinishInMainThread(List<Action<TSelf>> list)
    {
        if (ThreadUtility.IsMainThread()) RunList(list);
        else ThreadUtility.ExecuteInMainThread(() => RunList(list));
    }

    private void InvokeOnFinishInMainThread(Action<TSelf> callback)
    {
        if (ThreadUtility.IsMainThread()) TryInvokeAction(callback);
        else ThreadUtility.ExecuteInMainThread(() => TryInvokeAction(callback));
    }

    private void RunList(List<Action<TSelf>> list)
    {
        for (int i = 0; i < list.Count; i++) TryInvokeAction(list[i]);
    }

    private void TryInvokeAction(Action<TSelf> callback)
    {
        try { callback(Self); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name} callback"); }
    }
}
