using Engine;
using Korvo.AnalyticsSystem;
using Korvo.StandIns;
using Korvo.Sync;

namespace Korvo.Studio;

/// <summary>
/// Puts the studio analyst behind the analytics manager when the run has a backend (--server): the analyst,
/// its outbox ("studio/outbox.db" in the data folder, carried over from earlier runs), the sender, kept
/// across scene loads, and the ad stack's events for it (<see cref="StudioAdEvents"/>). Events carry the journal's run id, so a run's events match its journal lines. Main
/// thread; idempotent (a manager that has the analyst already keeps it).
/// </summary>
public static class StudioAnalytics
{
    public const string ObjectName = "Studio Events";
    public static readonly string OutboxFile = Path.Combine("studio", "outbox.db");

    /// <summary>Adds the analyst to <paramref name="manager"/> when a server is configured; the sender, or null.</summary>
    public static StudioEventSender? Install(AnalyticsManager manager)
    {
        string? server = SyncDriver.ConfiguredServer;
        if (string.IsNullOrEmpty(server)) return null;
        var existing = GameObject.Find(ObjectName);
        if (existing != null) return existing.GetComponent<StudioEventSender>();
        var outbox = new EventOutbox(Path.Combine(Runtime.Current.Application.PersistentDataPath, OutboxFile));
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var analyst = go.AddComponent<StudioAnalyst>();
        analyst.Use(outbox, StandInJournal.Current.RunId);
        var sender = go.AddComponent<StudioEventSender>();
        sender.Use(outbox, server);
        manager.listAnalyst.Add(analyst);
        StudioAdEvents.Install(analyst);
        return sender;
    }
}
