/*
 * Lays out the demo's home scene and keeps its ad buttons and text panel in step with the ad
 * utilities, the remote configuration and the journal files. Build creates the widgets and hands
 * them to one component, whose Start then subscribes to the reload notices and starts the first
 * loads. A reload passes through Reloading when it begins and Reloaded when its callback arrives.
 * Whether an ad can be shown is not stored here: Update asks AdUtils again on each call. The panel
 * text is likewise rebuilt from its sources about once a second.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using ExternalModules.Ads;
using Korvo.Extension;
using Korvo.PopupSystem;
using Korvo.RemoteConfigSystem;
using Korvo.Language;

namespace Korvo.Demo;

/// <summary>
/// The demo's home ("DemoHome"). Left column, rows 0..6 (window x 190, y 150 + 76 r): Show rewarded, Show
/// interstitial, Show banner, Hide banner, Track event, Track property, Play; right of the two show buttons their
/// reload buttons (x 470) and loading icons. A show button is clickable only while that ad can be shown; its reload
/// button shows only when nothing is loaded. The panel on the right lists the remote values (key, value, default or
/// fetched) and the last events the analytics stand-in recorded.
/// </summary>
public sealed class SceneDemoHome : Component
{
    /// <summary>
    /// Sent both with the rewarded ad and with the tracked event; it holds one string, one integer
    /// and one float, so a single call exercises three value types.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, object> CustomData = new Dictionary<string, object>
    {
        ["string"] = "abc",
        ["integer"] = 2,
        ["float"] = 3.0f,
    };

    public Button? m_BtnShowRewardedVideo, m_BtnShowInterstitial, m_BtnReloadRewardedVideo, m_BtnReloadInterstitial;
    public GameObject? m_IcLoadingRewardedVideo, m_IcLoadingInterstitial;
    public Text? m_Panel;
    /// <summary>
    /// Unscaled time before which the panel is left alone; it starts at 0, so the first Update can
    /// fill the panel without waiting a second.
    /// </summary>
    private float nextPanelRefresh;

    public static void Build()
    {
        var screen = DemoLayout.Screen("demo_home");
        // The component is made before the buttons because their click handlers are bound to this
        // very instance; it joins the canvas only at the end, when its widget fields are set.
        var home = new SceneDemoHome();
        home.m_BtnShowRewardedVideo = DemoLayout.Button(screen, "Show Rewarded", "demo_show_rewarded", 0, 0, home.ShowRewardedVideo);
        home.m_BtnReloadRewardedVideo = DemoLayout.Button(screen, "Reload Rewarded", "demo_reload", 1, 0, home.ReloadRewardedVideo, new Color(0.45f, 0.48f, 0.56f));
        home.m_IcLoadingRewardedVideo = DemoLayout.LoadingIcon(screen, 1, 0);
        home.m_BtnShowInterstitial = DemoLayout.Button(screen, "Show Interstitial", "demo_show_interstitial", 0, 1, home.ShowInterstitial);
        home.m_BtnReloadInterstitial = DemoLayout.Button(screen, "Reload Interstitial", "demo_reload", 1, 1, home.ReloadInterstitial, new Color(0.45f, 0.48f, 0.56f));
        home.m_IcLoadingInterstitial = DemoLayout.LoadingIcon(screen, 1, 1);
        DemoLayout.Button(screen, "Show Banner", "demo_show_banner", 0, 2, ShowBanner);
        DemoLayout.Button(screen, "Hide Banner", "demo_hide_banner", 0, 3, HideBanner);
        DemoLayout.Button(screen, "Track Event", "demo_track_event", 0, 4, TrackEvent);
        DemoLayout.Button(screen, "Track Property", "demo_track_property", 0, 5, TrackUserProperty);
        DemoLayout.Button(screen, "Play", "play", 0, 6, Play, new Color(0.2f, 0.65f, 0.35f));
        var panel = Korvo.ViewAnimSystem.ViewBuilder.Panel(screen, "Values", new Vector2(600, 560), new Vector2(1f, 0.5f), new Vector2(-40, -30));
        home.m_Panel = DataLabel.Mark(DemoLayout.Text(panel.Transform, "Values Text", "", 20, new Vector2(20, 16), new Vector2(560, 530)));
        home.m_Panel.Color = Color.White;
        screen.GameObject.AddComponent(home);
    }

    protected override void Start() => InitAds();

    /// <summary>
    /// Call once per instance: each call adds the two handlers again, while OnDestroy removes one
    /// of each.
    /// </summary>
    public void InitAds()
    {
        m_IcLoadingRewardedVideo?.SetActive(false);
        m_IcLoadingInterstitial?.SetActive(false);
        UpdateShowButtons();
        var utils = AdUtils.Instance;
        // Subscribed before the first loads, so the icons also follow reloads that other callers
        // start through AdUtils.
        utils.m_OnStartReloadRewarded += OnStartReloadRewardedVideo;
        utils.m_OnStartReloadInterstitial += OnStartReloadInterstitial;
        ReloadInterstitial();
        ReloadRewardedVideo();
        ShowBanner();
    }

    protected override void OnDestroy()
    {
        // The handlers hold this component, so leaving them attached would let a later reload
        // notice reach widgets of a scene that is gone.
        var utils = AdUtils.Instance;
        utils.m_OnStartReloadRewarded -= OnStartReloadRewardedVideo;
        utils.m_OnStartReloadInterstitial -= OnStartReloadInterstitial;
    }

    protected override void Update()
    {
        UpdateShowButtons();
        // The buttons are refreshed on each call, but the panel reads files, so it waits: a
        // refresh at 12.3 s sets the next one for 13.3 s or the first frame after it.
        if (Time.UnscaledTime < nextPanelRefresh || m_Panel == null) return;
        nextPanelRefresh = Time.UnscaledTime + 1f;
        m_Panel.Value = PanelText();
    }

    public void ReloadRewardedVideo()
    {
        // Called directly as well as through the event; switching the same icon on and the same
        // button off twice changes nothing.
        OnStartReloadRewardedVideo();
        AdUtils.ReloadRewardedVideo(_ =>
        {
            // The callback's own argument is ignored: the widgets follow what can be shown now,
            // the same test UpdateShowButtons uses, so the two cannot disagree.
            bool can = AdUtils.CanShowRewardedVideo();
            SimpleLog.Log("Reload rewarded video: " + can);
            Reloaded(m_IcLoadingRewardedVideo, m_BtnReloadRewardedVideo, m_BtnShowRewardedVideo, can);
        });
    }

    public void ReloadInterstitial()
    {
        OnStartReloadInterstitial();
        AdUtils.ReloadInterstitial(_ =>
        {
            bool can = AdUtils.CanShowInterstitial();
            SimpleLog.Log("Reload interstitial: " + can);
            Reloaded(m_IcLoadingInterstitial, m_BtnReloadInterstitial, m_BtnShowInterstitial, can);
        });
    }

    public void ShowRewardedVideo()
    {
        // The loading popup goes up before the request, so a callback that comes back at once
        // still finds it open to hide. Only that callback hides it.
        ZuPopupLoading.getInstance().Show();
        AdUtils.ShowRewardedVideo("home_reward", (bool result) =>
        {
            SimpleLog.Log("Reward success: " + result);
            ZuPopupLoading.getInstance().Hide();
            UpdateShowButtons();
            ZuPopupMessage.Show("Rewarded result: " + (result ? "True" : "False"), "", "OK", null, false);
        }, CustomData);
    }

    public void ShowInterstitial()
    {
        ZuPopupLoading.getInstance().Show();
        AdUtils.ShowInterstitial("home_interstitial", result =>
        {
            SimpleLog.Log("Interstitial success: " + result);
            ZuPopupLoading.getInstance().Hide();
            UpdateShowButtons();
        });
    }

    public static void ShowBanner() => AdUtils.ShowBanner(result => SimpleLog.Log("Show banner: " + result));
    public static void HideBanner() => AdUtils.HideBanner();

    /// <summary>
    /// A missing delegate is passed on as null rather than wrapped in a lambda, because Run
    /// recognises an absent step by the null and logs it as skipped.
    /// </summary>
    public static void TrackEvent() => DemoServices.Run("RkGameLog.LogEvent", DemoServices.LogEvent == null ? null : () => DemoServices.LogEvent("event_name", CustomData));
    public static void TrackUserProperty() => DemoServices.Run("RkGameLog.LogUserProperty", DemoServices.LogUserProperty == null ? null : () => DemoServices.LogUserProperty("property_name", "property_value"));
    public static void Play() => Runtime.Current.Scenes.LoadScene(DemoScenes.GamePlay);

    private void OnStartReloadRewardedVideo() => Reloading(m_IcLoadingRewardedVideo, m_BtnReloadRewardedVideo);
    private void OnStartReloadInterstitial() => Reloading(m_IcLoadingInterstitial, m_BtnReloadInterstitial);

    private static void Reloading(GameObject? icon, Button? reload)
    {
        icon?.SetActive(true);
        reload?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Ends a reload: with can true the reload button stays hidden and the show button becomes
    /// clickable; with can false the reload button returns for another try and the show button is
    /// disabled.
    /// </summary>
    private static void Reloaded(GameObject? icon, Button? reload, Button? show, bool can)
    {
        icon?.SetActive(false);
        reload?.GameObject.SetActive(!can);
        if (show != null) show.Interactable = can;
    }

    private void UpdateShowButtons()
    {
        if (m_BtnShowRewardedVideo != null) m_BtnShowRewardedVideo.Interactable = AdUtils.CanShowRewardedVideo();
        if (m_BtnShowInterstitial != null) m_BtnShowInterstitial.Interactable = AdUtils.CanShowInterstitial();
    }

    private static string PanelText()
    {
        var sb = new StringBuilder(LanguageManager.GetTextUI("demo_remote_values") ?? "Remote values").Append('\n');
        // The demo's declared keys (typed remote values), then the ad keys the bootstrap installed in the service.
        var fetched = RemoteConfigManager.remoteConfig;
        var defaults = RemoteConfigManager.defaultConfig;
        // The declared defaults decide which keys appear, so a fetched key without a default is
        // not listed here. Ordinal sorting keeps the rows in the same order at each refresh.
        foreach (var key in defaults.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            bool isFetched = fetched.TryGetValue(key, out var v);
            Row(sb, key, Convert.ToString(isFetched ? v : defaults[key], CultureInfo.InvariantCulture) ?? "", isFetched);
        }
        var service = Korvo.ServiceProviders.OutsideServices.Current.RemoteConfig;
        foreach (var key in Korvo.FirebaseServices.MyFirebase.AdKeys)
        {
            var value = service.GetValue(key);
            // Static values get no row; of the rest, Remote is marked fetched and any other source
            // default.
            if (value.Source == Korvo.ServiceProviders.RemoteValueSource.Static) continue;
            Row(sb, key, value.StringValue, value.Source == Korvo.ServiceProviders.RemoteValueSource.Remote);
        }
        sb.Append('\n').Append(LanguageManager.GetTextUI("demo_last_events") ?? "Last events").Append('\n');
        foreach (var line in LastEvents(6)) sb.Append("  ").Append(line).Append('\n');
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, string key, string text, bool fetched)
    {
        // Keeps a row within the panel's width: the 32 characters of "Hello from the declared
        // defaults" become the first 24 plus three dots. An empty value is drawn as a pair of
        // quotes so the row does not look broken off.
        if (text.Length > 24) text = text[..24] + "...";
        if (text.Length == 0) text = "\"\"";
        sb.Append("  ").Append(key).Append(" = ").Append(text).Append(fetched ? " (fetched)" : " (default)").Append('\n');
    }

    /// <summary>
    /// The last events the analytics stand-ins recorded (their journal files in the data folder), newest last, each
    /// as "time service: kind name" so the name is readable in the panel's width.
    /// </summary>
    private static IEnumerable<string> LastEvents(int count)
    {
        var dir = Path.Combine(Engine.Application.PersistentDataPath, Korvo.StandIns.StandInJournal.Folder);
        if (!Directory.Exists(dir)) return new[] { NoEvents() };
        var events = new List<(double Time, string Text)>();
        foreach (var f in Directory.EnumerateFiles(dir, "*" + Korvo.StandIns.StandInJournal.Extension))
        {
            string service = Path.GetFileNameWithoutExtension(f);
            try
            {
                // The sharing flags let the journal be read while a writer has it open, and let it
                // be deleted meanwhile.
                using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var r = new StreamReader(s);
                // Each file gives up to count lines, since the newest events may all sit in one
                // file. Two files of six or more lines yield 12 candidates for count 6, and the
                // final sort by time keeps six. Lines in a file are taken to run from oldest to
                // newest.
                foreach (var l in r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(count))
                    if (Describe(service, l) is { } e) events.Add(e);
            }
            catch (IOException) { }
        }
        return events.Count == 0 ? new[] { NoEvents() } : events.OrderBy(e => e.Time).TakeLast(count).Select(e => e.Text);
    }

    /// <summary>One journal line as (time, "12.3 s firebase: event name"); a line that is not a journal entry is shown cut short.</summary>
    private static (double, string)? Describe(string service, string line)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            // A missing time counts as 0 and a missing kind or name as empty, so an incomplete
            // entry still gets a line.
            double time = root.TryGetProperty("time", out var t) && t.TryGetDouble(out var d) ? d : 0;
            string kind = root.TryGetProperty("kind", out var k) ? k.GetString() ?? "" : "";
            string name = root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            string text = $"{time.ToString("0.0", CultureInfo.InvariantCulture)} s {service}: {kind} {name}";
            return (time, text.Length > 60 ? text[..60] + "..." : text);
        }
        catch (System.Text.Json.JsonException)
        {
            // Time 0 sorts a malformed line ahead of entries with later times, so it is the first
            // to drop out when there are more than count.
            return (0, line.Length > 60 ? line[..60] + "..." : line);
        }
    }

    private static string NoEvents() => LanguageManager.GetTextUI("demo_no_events") ?? "(none recorded yet)";
}
