using Engine;
using Korvo.StandIns;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// What the stand-in ad networks do, from the "ads" section of the shared stand-in settings (services.json in
/// the data folder) or set by a test. No section: every network fills after 1 s. Durations are seconds of real
/// time, so an ad counts down while game time stands still.
/// <code>
/// "ads": { "internet": true, "load_seconds": 1, "interstitial_seconds": 3, "rewarded_seconds": 4, "late_seconds": 5,
///          "admob.rewarded": { "answer": "never" }, "fan.interstitial": { "answer": "fail", "delay": 0.5 } }
/// </code>
/// A call is "network.kind" with the mediation's network names ("admob", "fan", "unity", "ad_lovin",
/// "iron_src") and the kinds "interstitial", "rewarded", "banner". Answers: "ok" fills, "fail" reports a failed
/// load, "timeout" fills only after late_seconds (past the reload time-out), "never" does not answer. A call's
/// delay, when above 0, replaces load_seconds for it. "player": "watch" or "skip" makes the ad view act by
/// itself (runs without hands); "none", the default, waits for the pointer.
/// </summary>
public sealed class AdsStandInSettings
{
    public const string Section = "ads";
    public static readonly string[] NetworkNames = { "admob", "fan", "unity", "ad_lovin", "iron_src" };

    /// <summary>Whether the device has internet reachability.</summary>
    public bool internet = true;
    /// <summary>Delay of a load answer unless a call sets its own.</summary>
    public float loadSeconds = 1f;
    /// <summary>Countdown of an interstitial before its close button shows.</summary>
    public float interstitialSeconds = 3f;
    /// <summary>Length of a rewarded video before its end card.</summary>
    public float rewardedSeconds = 4f;
    /// <summary>Delay of an answer that comes after the time-out.</summary>
    public float lateSeconds = 5f;
    /// <summary>What the ad view does by itself, for runs without a player ("player": "watch" or "skip"); none by default.</summary>
    public StandInPlayer player = StandInPlayer.None;
    /// <summary>Seconds a view without a player waits before it skips, or after its end before it closes.</summary>
    public float autoActSeconds = 0.5f;
    public readonly Dictionary<string, StandInNetworkSettings> networks = new(StringComparer.Ordinal);

    /// <summary>
    /// Settings that make every full-screen ad end one way, for runs without a player: Finished (every load
    /// fills, the view is watched to the end and closed), Skipped (fills, skipped) or Failed (every load fails).
    /// </summary>
    public static AdsStandInSettings Answering(ShowAdsResult result)
    {
        var s = new AdsStandInSettings { loadSeconds = 0.2f, interstitialSeconds = 0.5f, rewardedSeconds = 0.5f, autoActSeconds = 0.2f };
        s.player = result == ShowAdsResult.Skipped ? StandInPlayer.Skip : StandInPlayer.Watch;
        if (result is ShowAdsResult.Failed or ShowAdsResult.NotEnoughCondition)
            foreach (var n in NetworkNames)
                foreach (var k in new[] { AdsType.Interstitial, AdsType.Rewarded, AdsType.Banner })
                    s.For(n).With(k, StandInLoadMode.Fail);
        return s;
    }

    /// <summary>The settings of this runtime: read from the shared stand-in settings on first use, or set by a test.</summary>
    public static AdsStandInSettings Current
    {
        get
        {
            var rt = Runtime.Current;
            if (!rt.TryGetService<AdsStandInSettings>(out var s))
                rt.SetService(s = From(ServiceSettings.Current));
            return s!;
        }
        set => Runtime.Current.SetService(value);
    }

    public StandInNetworkSettings For(string network)
    {
        if (!networks.TryGetValue(network, out var n)) networks[network] = n = new StandInNetworkSettings { delay = loadSeconds };
        return n;
    }

    public float DelayFor(string network, AdsType kind)
    {
        var n = For(network);
        return n.ModeFor(kind) == StandInLoadMode.Late ? lateSeconds : n.DelayFor(kind);
    }

    /// <summary>The "ads" section of the shared settings; a call it does not know is logged by file and field and ignored.</summary>
    public static AdsStandInSettings From(ServiceSettings all)
    {
        var section = all.Section(Section);
        var s = new AdsStandInSettings
        {
            internet = section.GetBool("internet", true),
            loadSeconds = Seconds(section, "load_seconds", 1f),
            interstitialSeconds = Seconds(section, "interstitial_seconds", 3f),
            rewardedSeconds = Seconds(section, "rewarded_seconds", 4f),
            lateSeconds = Seconds(section, "late_seconds", 5f),
            player = section.GetString("player", "none") switch
            {
                "watch" => StandInPlayer.Watch,
                "skip" => StandInPlayer.Skip,
                "none" => StandInPlayer.None,
                var other => Unknown(all, other),
            },
        };
        foreach (var call in section.CallNames)
        {
            int dot = call.LastIndexOf('.');
            string network = dot > 0 ? call[..dot] : call;
            AdsType? kind = dot > 0 ? call[(dot + 1)..] switch { "interstitial" => AdsType.Interstitial, "rewarded" => AdsType.Rewarded, "banner" => AdsType.Banner, _ => null } : null;
            if (kind == null || Array.IndexOf(NetworkNames, network) < 0)
            {
                Log.Error($"{all.FileLabel} field '{Section}.{call}': not a network call (network.interstitial|rewarded|banner with a network of {string.Join(", ", NetworkNames)}); ignored");
                continue;
            }
            var b = section.Call(call);
            var n = s.For(network).With(kind.Value, b.Answer switch
            {
                CallAnswer.Fail => StandInLoadMode.Fail,
                CallAnswer.Timeout => StandInLoadMode.Late,
                CallAnswer.Never => StandInLoadMode.Never,
                _ => StandInLoadMode.Fill,
            });
            if (b.Delay > 0) n.SetDelay(kind.Value, (float)b.Delay);
        }
        return s;
    }

    private static StandInPlayer Unknown(ServiceSettings all, string? value)
    {
        Log.Error($"{all.FileLabel} field '{Section}.player': '{value}' is not one of none, watch, skip; using none");
        return StandInPlayer.None;
    }

    private static float Seconds(ServiceSection section, string field, float fallback)
    {
        double v = section.GetNumber(field, fallback);
        if (v >= 0) return (float)v;
        Log.Error($"stand-in settings field '{Section}.{field}': must be 0 or more; using {fallback}");
        return fallback;
    }
}
