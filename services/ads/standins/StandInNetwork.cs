using Engine;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// One local ad network, addressed by the mediation's network name ("admob", "fan", ...). It keeps, per
/// kind and ad id, whether an ad is loaded; answers loads after the delay its settings give (or never);
/// shows a loaded ad in a full-screen <see cref="AdView"/> or a banner in a <see cref="BannerStrip"/>; and
/// journals every call and every event it raises. Callers are on the main thread; answers come later, from
/// the network thread (see <see cref="StandInAdNetworks"/>). A load answered after a newer load of the same
/// slot was asked is dropped, as a real SDK drops the answer of an ad object that was replaced.
/// </summary>
public sealed class StandInNetwork
{
    private readonly StandInAdNetworks owner;
    private readonly Dictionary<(AdsType, string), Slot> slots = new();

    internal StandInNetwork(string name, StandInAdNetworks owner)
    {
        Name = name;
        this.owner = owner;
    }

    public string Name { get; }

    private sealed class Slot
    {
        public bool loaded;
        public bool loading;
        public int generation;
        public BannerStrip? strip;
    }

    /// <summary>Starts loading; <paramref name="onAnswer"/> (if any) hears the outcome on the network thread.</summary>
    public void Load(AdsType kind, string adId, Action<bool>? onAnswer)
    {
        Journal("load", kind, adId);
        var slot = SlotOf(kind, adId);
        var settings = AdsStandInSettings.Current;
        var mode = settings.For(Name).ModeFor(kind);
        int generation = ++slot.generation;
        slot.loading = true;
        if (mode == StandInLoadMode.Never) return;
        bool fills = mode != StandInLoadMode.Fail && settings.internet;
        owner.Schedule(settings.DelayFor(Name, kind), () => Answer(slot, generation, kind, adId, fills, onAnswer));
    }

    public bool IsLoaded(AdsType kind, string adId) => slots.TryGetValue((kind, adId), out var s) && s.loaded;

    public bool IsLoading(AdsType kind, string adId) => slots.TryGetValue((kind, adId), out var s) && s.loading;

    /// <summary>Shows a loaded full-screen ad; false (and nothing on screen) when none is loaded. <paramref name="onEvent"/> hears the view's events on the network thread.</summary>
    public bool Show(AdsType kind, string adId, Action<StandInAdEvent> onEvent)
    {
        var slot = SlotOf(kind, adId);
        if (!slot.loaded || owner.OpenView != null)
        {
            Journal("show refused", kind, adId);
            return false;
        }
        Journal("show", kind, adId);
        slot.loaded = false;
        var s = AdsStandInSettings.Current;
        float seconds = kind == AdsType.Rewarded ? s.rewardedSeconds : s.interstitialSeconds;
        owner.OpenView = AdView.Open(owner.Canvas, this, kind, adId, seconds, ev => Raise(kind, adId, ev, onEvent));
        return true;
    }

    /// <summary>Puts a loaded banner on screen at the edge; false when none is loaded.</summary>
    public bool ShowBanner(string adId, BannerPosition position)
    {
        var slot = SlotOf(AdsType.Banner, adId);
        if (!slot.loaded) { Journal("show refused", AdsType.Banner, adId); return false; }
        Journal("show", AdsType.Banner, adId);
        if (slot.strip == null || slot.strip.IsDestroyed) slot.strip = BannerStrip.Create(owner.BannerCanvas, this, adId);
        slot.strip.Place(position);
        slot.strip.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Takes the banner off screen; it stays loaded and can be shown again.</summary>
    public void HideBanner(string adId)
    {
        var slot = SlotOf(AdsType.Banner, adId);
        Journal("hide", AdsType.Banner, adId);
        if (slot.strip != null && !slot.strip.IsDestroyed) slot.strip.GameObject.SetActive(false);
    }

    /// <summary>Drops the banner: off screen and no longer loaded.</summary>
    public void DisposeBanner(string adId)
    {
        var slot = SlotOf(AdsType.Banner, adId);
        Journal("dispose", AdsType.Banner, adId);
        if (slot.strip != null && !slot.strip.IsDestroyed) GameObject.Destroy(slot.strip.GameObject);
        slot.strip = null;
        slot.loaded = false;
        slot.loading = false;
        slot.generation++;
    }

    public bool IsBannerOnScreen(string adId) =>
        slots.TryGetValue((AdsType.Banner, adId), out var s) && s.strip != null && !s.strip.IsDestroyed && s.strip.GameObject.ActiveInHierarchy;

    /// <summary>Forgets a loaded or loading ad (the SDK object was destroyed); a late answer of it is dropped.</summary>
    public void Discard(AdsType kind, string adId)
    {
        var slot = SlotOf(kind, adId);
        slot.loaded = false;
        slot.loading = false;
        slot.generation++;
    }

    private void Answer(Slot slot, int generation, AdsType kind, string adId, bool fills, Action<bool>? onAnswer)
    {
        // Runs on the network thread; the main thread is waiting in the Update that raised it, so the slot is ours.
        if (slot.generation != generation) { Journal("answer dropped", kind, adId); return; }
        slot.loading = false;
        slot.loaded = fills;
        Journal(fills ? "loaded" : "load failed", kind, adId);
        onAnswer?.Invoke(fills);
    }

    private void Raise(AdsType kind, string adId, StandInAdEvent ev, Action<StandInAdEvent> onEvent)
    {
        if (ev == StandInAdEvent.Closed) owner.OpenView = null;
        owner.Schedule(0, () =>
        {
            Journal(EventName(ev), kind, adId);
            onEvent(ev);
        });
    }

    private static string EventName(StandInAdEvent ev) => ev switch
    {
        StandInAdEvent.Opened => "opened",
        StandInAdEvent.Completed => "completed",
        StandInAdEvent.RewardEarned => "reward earned",
        _ => "closed",
    };

    private Slot SlotOf(AdsType kind, string adId)
    {
        if (!slots.TryGetValue((kind, adId), out var s)) slots[(kind, adId)] = s = new Slot();
        return s;
    }

    /// <summary>
    /// The SDK's start with the build's key (or game id) for it, and the test-mode flag where the SDK takes one.
    /// The journal says only whether a key was given ("init", "app key given, test mode on"), never the key.
    /// </summary>
    public void Start(string keyName, string key, bool? testMode = null)
    {
        KeyGiven = !string.IsNullOrEmpty(key);
        TestMode = testMode;
        string detail = (KeyGiven ? keyName + " given" : "no " + keyName) + (testMode is bool t ? (t ? ", test mode on" : ", test mode off") : "");
        Journal("init", null, detail);
    }

    /// <summary>Whether the last <see cref="Start"/> was given a key; the test-mode flag it was given (null: the SDK takes none).</summary>
    public bool KeyGiven { get; private set; }
    public bool? TestMode { get; private set; }

    private void Journal(string call, AdsType? kind, string adId) => AdJournal.Current.Add(Name, call, kind, adId, Time.RealtimeSinceStartupAsDouble);
}
