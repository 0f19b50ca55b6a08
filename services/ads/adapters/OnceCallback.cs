using Engine;

namespace ExternalModules.Ads;

/// <summary>
/// A finish callback that answers once: the first report goes through, later ones (a network that reports a
/// close after a completion, a retry racing a late answer) are dropped with a log line naming the show.
/// </summary>
public sealed class OnceCallback
{
    private Action<bool>? target;
    private readonly string what;

    public OnceCallback(Action<bool>? target, string what)
    {
        this.target = target;
        this.what = what;
    }

    public bool Answered => target == null;

    public void Invoke(bool value)
    {
        var t = target;
        if (t == null) { Log.Info($"{what}: a later report ({value}) ignored"); return; }
        target = null;
        t(value);
    }
}
