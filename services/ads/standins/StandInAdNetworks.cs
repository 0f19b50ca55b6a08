using Engine;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// The local ad networks of one run and the clock their answers keep. Threading rules: networks are called
/// on the main thread; every answer (load result, view event) is scheduled for a real-time moment and, in the
/// first Update at or after it, raised on the <see cref="NetworkThread"/>, never inside the call that asked.
/// Answers due in the same frame are raised in the order they were scheduled. Delays count real time, so an ad
/// loads and counts down while the game's time scale is 0.
/// </summary>
public sealed class StandInAdNetworks : Component
{
    public const string ObjectName = "Ad Networks";
    /// <summary>Popups and toasts sit beneath a full-screen ad; banners above popups, beneath toasts.</summary>
    public const int CanvasOrder = Korvo.UI.UiCanvasOrder.FullScreenAd;
    public const int BannerCanvasOrder = Korvo.UI.UiCanvasOrder.Toast - 10;

    private readonly Dictionary<string, StandInNetwork> networks = new(StringComparer.Ordinal);
    private readonly List<(double due, long order, Action raise)> due = new();
    private readonly List<Action> ready = new();
    private long order;
    private Canvas? canvas;
    private Canvas? bannerCanvas;

    public static StandInAdNetworks Current
    {
        get
        {
            var existing = Singleton<StandInAdNetworks>.Instance;
            if (existing != null) return existing;
            return new GameObject(ObjectName).AddComponent<StandInAdNetworks>();
        }
    }

    public static StandInNetwork Network(string name) => Current.Get(name);

    public StandInNetwork Get(string name)
    {
        if (!networks.TryGetValue(name, out var n)) networks[name] = n = new StandInNetwork(name, this);
        return n;
    }

    public IEnumerable<StandInNetwork> All => networks.Values;

    /// <summary>The full-screen view on screen, if any.</summary>
    public AdView? OpenView { get; internal set; }

    /// <summary>The canvas full-screen ads draw on.</summary>
    public Canvas Canvas => Own(ref canvas, "Ads Canvas", CanvasOrder);

    /// <summary>The canvas banner strips draw on.</summary>
    public Canvas BannerCanvas => Own(ref bannerCanvas, "Banner Canvas", BannerCanvasOrder);

    private Canvas Own(ref Canvas? slot, string name, int order)
    {
        if (slot == null || slot.IsDestroyed)
        {
            slot = Canvas.Create(name, order);
            slot.Transform.SetParent(Transform);
        }
        return slot;
    }

    /// <summary>Raises <paramref name="raise"/> on the network thread once <paramref name="delaySeconds"/> of real time have passed.</summary>
    internal void Schedule(float delaySeconds, Action raise) =>
        due.Add((Time.RealtimeSinceStartupAsDouble + Math.Max(0, delaySeconds), order++, raise));

    protected override void Awake() => Singleton<StandInAdNetworks>.Claim(this, "Only one set of stand-in ad networks may exist --> destroyed");

    protected override void OnDestroy() => Singleton<StandInAdNetworks>.Release(this);

    protected override void Update()
    {
        if (due.Count == 0) return;
        double now = Time.RealtimeSinceStartupAsDouble;
        ready.Clear();
        // Stable by scheduling order: a load answer and a view event due together arrive as they were made.
        due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        int n = 0;
        while (n < due.Count && due[n].due <= now) ready.Add(due[n++].raise);
        if (n == 0) return;
        due.RemoveRange(0, n);
        foreach (var r in ready) NetworkThread.Raise(r);
    }
}
