using System.Numerics;
using System.Text;
using DataSystem.Ads;
using Engine;
using Korvo.AdsSystem;
using Korvo.AdsSystem.StandIns;
using Korvo.FirebaseServices;
using Korvo.SaveUltraSystem;

namespace Game.Ads.Lab;

/// <summary>
/// "Ads Lab": one button per request the game makes, the whole ad stack of the game behind them (stand-in
/// networks as the data folder's services.json says), the result, the facade's events and the networks'
/// journal beside, and a remove-ads switch. A reward is paid only on Finished; every result is also written
/// to the log as "Ads Lab: ..." so a run without a window can be checked.
/// </summary>
public sealed class AdsLab : Component
{
    public const string SceneName = "Ads Lab";
    /// <summary>
    /// Awake and RowCentre share these, so a replayed press lands on the button as drawn. Rows are
    /// 46 apart: row 2 starts at 88 + 2 * 46 = 180 and its centre is at y 200.
    /// </summary>
    public const float RowHeight = 40f, RowGap = 6f, Top = 88f, Left = 24f, ButtonWidth = 500f;

    private readonly List<string> results = new();
    private readonly List<string> events = new();
    private Text resultText = null!, eventText = null!, journalText = null!, coinsText = null!;
    private Text removeLabel = null!;
    private int coins;
    /// <summary>
    /// Starts at -1, a count the journal cannot have, so the first Update draws even an empty
    /// journal.
    /// </summary>
    private int journalShown = -1;
    /// <summary>
    /// Starts true so the first Update fills the texts Awake leaves blank, the remove-ads caption
    /// among them.
    /// </summary>
    private bool dirty = true;
    private readonly StringBuilder sb = new();

    /// <summary>Where a request button's centre is, in window pixels of the 1280x720 reference (for replayed input).</summary>
    public static Vector2 RowCentre(int row) => new(Left + ButtonWidth / 2, Top + row * (RowHeight + RowGap) + RowHeight / 2);

    public static void Build(Scene scene)
    {
        if (!SaveUltra.IsLoggedIn()) SaveUltra.Login("guest", SaveUltra.PassHolder.GetPassword("UserData: guest"), true);
        // The remote values the game reads (remote_config.json in the data folder), so a remote ad configuration
        // or retry count shows its effect here as in the game.
        Game.Analytics.AnalyticsInstaller.Install();
        AdsRemoteValues.Current = new LabRemoteValues(new RemoteConfigAdsValues());
        new GameObject("Ads Lab").AddComponent<AdsLab>();
    }

    /// <summary>Seconds of real time the lab waits for the analytics bootstrap's fetch, as the boot does.</summary>
    public const float BootstrapWaitSeconds = 5f;

    /// <summary>True once the ad stack is up (the bootstrap has answered or its wait ran out).</summary>
    public bool Ready { get; private set; }

    protected override void Start() => StartCoroutine(StartAds());

    /// <summary>The boot's order for the ads: the bootstrap's fetch (bounded), its values activated, then the ad stack.</summary>
    private System.Collections.IEnumerator StartAds()
    {
        Task<Korvo.FirebaseServices.RemoteConfigInfo>? init = null;
        try { init = MyFirebase.getInstance().InitAsync(); }
        catch (Exception e) { Log.Exception(e, "Ads Lab: the analytics bootstrap"); }
        double deadline = Time.RealtimeSinceStartupAsDouble + BootstrapWaitSeconds;
        while (init != null && !init.IsCompleted && Time.RealtimeSinceStartupAsDouble < deadline) yield return null;
        string status = init == null ? "not started" : !init.IsCompleted ? "no answer" : init.IsFaulted ? "failed" : init.Result.LastFetchStatus.ToString();
        Korvo.ServiceProviders.OutsideServices.Current.RemoteConfig.Activate();
        Log.Info($"Ads Lab: remote values {status} (frame {Time.FrameCount})");
        var ads = GameAds.LoadTav();
        // The pacing veto over the lab's values (its delay 0), not over the game's declared key table.
        foreach (var c in ads.listCondition.OfType<Korvo.AdsSystem.Template.ConditionShowAdsFromGameConfig>())
            c.rule = () => Korvo.AdsSystem.Template.InterstitialPacing.Check(AdsRemoteValues.Current, AdsShowTimes.Current);
        Ready = true;
        dirty = true;
        foreach (var request in waiting) Ask(request);
        waiting.Clear();
    }

    /// <summary>Requests pressed while the stack was starting, asked once it is up (a replay may press early).</summary>
    private readonly List<AdsLabRequest> waiting = new();

    /// <summary>
    /// The game's remote values with one exception: the lab shows interstitials on demand, so the pacing delay
    /// (15 s from the start by default) is 0 here.
    /// </summary>
    private sealed class LabRemoteValues(IAdsRemoteValues game) : IAdsRemoteValues
    {
        public int GetInt(string key, int fallback) => key == "interstitial_delay" ? 0 : game.GetInt(key, fallback);
        public float GetFloat(string key, float fallback) => key == "interstitial_delay" ? 0 : game.GetFloat(key, fallback);
        public string GetString(string key, string fallback) => key == "interstitial_delay" ? "0" : game.GetString(key, fallback);
    }

    public int Coins => coins;

    protected override void Awake()
    {
        var canvas = Canvas.Create("Ads Lab Canvas", 100);
        var bg = AdLook.Box(canvas.Transform, "Backdrop", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Color(0.16f, 0.2f, 0.28f));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        Label(canvas.Transform, "Title", "Ads Lab", new Vector2(0, 1), new Vector2(600, 50), new Vector2(Left, -24), 34, bold: true);
        for (int i = 0; i < AdsLabRequest.All.Length; i++)
        {
            // Declared inside the loop so each button's callback keeps its own request.
            var request = AdsLabRequest.All[i];
            var at = new Vector2(Left, -(Top + i * (RowHeight + RowGap)));
            Button(canvas.Transform, "Request " + i, request.Label, new Vector2(0, 1), new Vector2(ButtonWidth, RowHeight), at, () => Ask(request));
        }
        // Sits 8 below where the next request row would start: with 11 requests, 88 + 11 * 46 + 8
        // = 602 down from the top.
        var removeAt = new Vector2(Left, -(Top + AdsLabRequest.All.Length * (RowHeight + RowGap) + 8));
        removeLabel = Button(canvas.Transform, "Remove ads", "", new Vector2(0, 1), new Vector2(ButtonWidth, RowHeight), removeAt, ToggleRemoveAds);
        coinsText = Label(canvas.Transform, "Coins", "", new Vector2(1, 1), new Vector2(600, 40), new Vector2(-24, -28), 26, bold: true, align: TextAnchor.MiddleRight);
        resultText = Panel(canvas.Transform, "Results", new Vector2(560, -96), new Vector2(696, 150));
        eventText = Panel(canvas.Transform, "Events", new Vector2(560, -256), new Vector2(696, 150));
        journalText = Panel(canvas.Transform, "Journal", new Vector2(560, -416), new Vector2(696, 220));
        AdsManager.RegisterPersistentOnCallShow(i => { Add(events, "call " + Short(i.adsType) + " " + Place(i.where, i.reason)); });
        AdsManager.RegisterPersistentOnShow(i => { Add(events, "show " + Short(i.adsType) + " " + i.showResult + " " + Place(i.where, i.reason)); });
    }

    protected override void Update()
    {
        int n = AdJournal.Current.Count;
        if (n != journalShown)
        {
            journalShown = n;
            var entries = AdJournal.Current.Entries;
            sb.Clear().Append("Journal (network call kind ad-id, real time, thread)\n");
            int main = Runtime.Current.MainThreadId;
            // Shows the last nine entries: with 12 the loop starts at index 3, with fewer than
            // nine at 0.
            for (int i = Math.Max(0, entries.Count - 9); i < entries.Count; i++)
            {
                var e = entries[i];
                // Invariant formatting keeps a decimal point under any culture; an entry made on a
                // thread other than the engine's main one is marked "network".
                sb.Append(FormattableString.Invariant($"{e.RealTime,6:0.0}s {e.Network} {e.Call} {Short(e.Kind)} {e.AdId} {(e.ThreadId == main ? "main" : "network")}\n"));
            }
            journalText.Value = sb.ToString();
        }
        if (!dirty) return;
        dirty = false;
        resultText.Value = "Results\n" + string.Join("\n", results);
        eventText.Value = "Events\n" + string.Join("\n", events);
        coinsText.Value = $"Coins paid: {coins}";
        removeLabel.Value = "Remove ads: " + (AdsDI.IsRemovedAdsForever() ? "ON" : "OFF");
    }

    private void Ask(AdsLabRequest request)
    {
        if (!Ready)
        {
            Log.Info("Ads Lab: the ad stack is still starting; " + request.Label + " waits for it");
            waiting.Add(request);
            return;
        }
        var token = request.Ask();
        token.OnFinish(t =>
        {
            var result = t.Exception == null ? t.Result : ShowAdsResult.Failed;
            bool pays = request.Kind == AdsType.Rewarded && result == ShowAdsResult.Finished;
            if (pays) coins += 100;
            string line = $"{request.Label} -> {result}{(pays ? ", paid" : "")}";
            Log.Info($"Ads Lab: {line} (coins {coins})");
            Add(results, line);
        });
    }

    private void ToggleRemoveAds()
    {
        // Flips the status AdsDI reports rather than a flag of the lab's own; Update asks AdsDI
        // again for the caption, so the two cannot drift apart.
        bool removed = !AdsDI.IsRemovedAdsForever();
        AdsDI.SetRemovedAdsForeverStatus(removed);
        Log.Info("Ads Lab: remove ads " + (removed ? "on" : "off"));
        dirty = true;
    }

    private void Add(List<string> list, string line)
    {
        list.Add(line);
        // Keeps the newest five: a sixth line pushes out the oldest, at index 0.
        if (list.Count > 5) list.RemoveAt(0);
        dirty = true;
    }

    private static string Short(AdsType? k) => k switch { AdsType.Rewarded => "RV", AdsType.Interstitial => "IS", AdsType.Banner => "BN", _ => "SDK" };
    private static string Place(string? where, string? reason) => (where ?? "-") + (reason != null ? " / " + reason : "");

    private static Text Label(Transform parent, string name, string value, Vector2 anchor, Vector2 size, Vector2 at, float fontSize, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.RectTransform.Place(anchor, size, at);
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = Color.White;
        text.Alignment = align;
        return text;
    }

    private static Text Panel(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var box = AdLook.Box(parent, name, new Vector2(0, 1), size, at, new Color(0.08f, 0.1f, 0.15f, 0.9f), 10);
        box.RaycastTarget = false;
        var text = new GameObject("Text", box.Transform).AddComponent<Text>();
        text.RectTransform.Stretch(10);
        text.FontSize = 17;
        text.Color = new Color(0.88f, 0.92f, 1f);
        text.Alignment = TextAnchor.UpperLeft;
        return text;
    }

    /// <summary>
    /// Returns the caption rather than the button so a caller can rewrite it later, as the
    /// remove-ads switch does; the request rows ignore it.
    /// </summary>
    private static Text Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 at, Action onClick)
    {
        var image = AdLook.Box(parent, name, anchor, size, at, new Color(0.1f, 0.12f, 0.18f, 0.85f), size.Y / 2);
        image.OutlineWidth = 2;
        image.OutlineColor = new Color(0.5f, 0.6f, 0.8f);
        var label = new GameObject("Label", image.Transform).AddComponent<Text>();
        label.RectTransform.Stretch(16);
        label.Value = caption;
        label.FontSize = 19;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleLeft;
        image.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        return label;
    }
}
