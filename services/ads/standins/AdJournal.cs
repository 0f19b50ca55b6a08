using Engine;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// One thing a stand-in network was asked or raised: which network, what, for which kind (none for a call to the
/// whole SDK, such as its start) and ad id, when (real time) and on which thread.
/// </summary>
public readonly record struct AdJournalEntry(string Network, string Call, AdsType? Kind, string AdId, double RealTime, int ThreadId)
{
    public override string ToString() => FormattableString.Invariant($"{RealTime,7:0.00}s {Network} {Call} {Kind?.ToString() ?? "SDK"} {AdId} (thread {ThreadId})");
}

/// <summary>The calls made to and the events raised by the stand-in networks of one runtime. Thread-safe: events are written from the network thread.</summary>
public sealed class AdJournal
{
    private readonly List<AdJournalEntry> entries = new();

    public static AdJournal Current => Runtime.Current.Service<AdJournal>();

    public void Add(string network, string call, AdsType? kind, string adId, double realTime)
    {
        var e = new AdJournalEntry(network, call, kind, adId, realTime, Environment.CurrentManagedThreadId);
        lock (entries) entries.Add(e);
    }

    public IReadOnlyList<AdJournalEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public int Count { get { lock (entries) return entries.Count; } }

    /// <summary>"network call kind" of every entry, in order: what tests compare.</summary>
    public List<string> Calls()
    {
        lock (entries) return entries.Select(e => e.Kind is AdsType k ? $"{e.Network} {e.Call} {k}" : $"{e.Network} {e.Call}").ToList();
    }

    public void Clear() { lock (entries) entries.Clear(); }
}
