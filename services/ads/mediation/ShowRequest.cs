using Engine;

namespace ExternalModules.Ads;

/// <summary>
/// One show asked of the mediation, with the caller's own callback: its outcome goes to it and to no other
/// request, once. A request the adapter refused is dropped and hears nothing from that adapter.
/// </summary>
internal sealed class ShowRequest
{
    private readonly string what;

    public ShowRequest(Action<bool>? target, string what)
    {
        Target = target;
        this.what = what;
    }

    public Action<bool>? Target { get; }
    public bool Answered { get; private set; }
    public bool Dropped { get; private set; }
    /// <summary>The network's outcome is in; the caller hears it shortly.</summary>
    public bool Reported { get; private set; }

    /// <summary>Inside the adapter's show call: an outcome reported now is held until the call has said whether the show started.</summary>
    public bool Starting { get; set; }
    public bool? EarlyOutcome { get; set; }

    public void MarkReported() => Reported = true;
    public void Drop() => Dropped = true;

    public void Answer(bool value)
    {
        if (Answered) { Log.Info($"AM: a later outcome ({value}) of a {what} ignored"); return; }
        Answered = true;
        Target?.Invoke(value);
    }
}
