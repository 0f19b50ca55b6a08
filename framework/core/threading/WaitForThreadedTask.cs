using Engine;

namespace Korvo.ThreadUtilitySystem;

/// <summary>
/// A routine wait that runs a function on a new thread and holds the routine until it returns.
/// A function that throws is logged and ends the wait too (its error is kept in <see cref="Exception"/>),
/// so the waiting routine is never left waiting for ever.
/// </summary>
public sealed class WaitForThreadedTask : CustomYieldInstruction
{
    private volatile bool isRunning;

    public WaitForThreadedTask(Action task, ThreadPriority priority = ThreadPriority.Normal)
    {
        ArgumentNullException.ThrowIfNull(task);
        isRunning = true;
        var thread = new Thread(() =>
        {
            try { task(); }
            catch (Exception e)
            {
                Exception = e;
                Log.Exception(e, "WaitForThreadedTask");
            }
            finally { isRunning = false; }
        })
        { IsBackground = true, Name = "WaitForThreadedTask" };
        try { thread.Priority = priority; }
        catch (Exception) { /* some platforms refuse priorities; normal priority is what this system asks for */ }
        thread.Start();
    }

    public override bool KeepWaiting => isRunning;

    /// <summary>The error the function raised, or null.</summary>
    public Exception? Exception { get; private set; }
}
