/*
 * Holds destroy requests until Flush, so a target stays usable after Schedule returns. Schedule
 * stamps each target with a due game time, and Flush tears down those that have come due.
 */
namespace Engine;

/// <summary>Destroys scheduled objects and components at the end of the frame whose game time has reached their delay.</summary>
internal sealed class DeferredDestroyer
{
    private readonly Runtime runtime;
    private readonly List<(object target, float at)> pending = new();
    private readonly List<(object target, float at)> due = new();

    public DeferredDestroyer(Runtime runtime) => this.runtime = runtime;

    public void Schedule(object target, float delaySeconds)
    {
        if (target is GameObject g) g.DestroyPending = true;
        pending.Add((target, runtime.Clock.GameTime + Math.Max(0, delaySeconds)));
    }

    public void Flush()
    {
        if (pending.Count == 0) return;
        float now = runtime.Clock.GameTime;
        due.Clear();
        // Entries are removed while scanning backwards, which fills due in reverse; the second
        // backward loop restores scheduling order. Requests made by hooks during that loop wait in
        // pending for the next Flush.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].at <= now + 1e-6f) { due.Add(pending[i]); pending.RemoveAt(i); }
        for (int i = due.Count - 1; i >= 0; i--)
        {
            switch (due[i].target)
            {
                case GameObject g: g.DestroyNow(); break;
                case Component c when !c.destroyed: c.GameObject.DestroyComponentNow(c); break;
            }
        }
    }
}
