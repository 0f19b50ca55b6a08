using System.Text.Json;
using Engine;

namespace Korvo.AdsSystem.StandIns;

/// <summary>
/// What the stand-in ad networks do, from the "ads" section of the data folder's services.json or set by a
/// test. No section: every network fills after 1 s. Durations are seconds of real time, so an ad counts
/// down while game time stands still.
/// <code>
/// "ads": { "internet": true, "interstitial_seconds": 3, "rewarded_seconds": 4, "late_seconds": 5,
///          "networks": { "admob": { "delay": 1, "interstitial": "fill", "rewarded": "never", "banner": "fail" } } }
/// </code>
/// Network names are the mediation's: "admob", "fan", "unity", "ad_lovin", "iron_src". Modes: "fill",
/// "fail", "late" (fills after late_seconds, past the reload time-out), "never".
/// </summary>
public sealed class AdsStandInSettings
{
    public const string FileName = "services.json";
    public const string Section = "ads";

    /// <summary>Whether the device has internet reachability.</summary>
    public bool internet = true;
    /// <summary>Countdown of an interstitial before its close button shows.</summary>
    public float interstitialSeconds = 3f;
    /// <summary>Length of a rewarded video before its end card.</summary>
    public float rewardedSeconds = 4f;
    /// <summary>Delay of a "late" answer.</summary>
    public float lateSeconds = 5f;
    public readonly Dictionary<string, StandInNetworkSettings> networks = new(StringComparer.Ordinal);

    /// <summary>The settings of this runtime: read from the data folder on first use, or set by a test.</summary>
    public static AdsStandInSettings Current
    {
        get
        {
            var rt = Runtime.Current;
            if (!rt.TryGetService<AdsStandInSettings>(out var s))
                rt.SetService(s = Read(Path.Combine(rt.Application.PersistentDataPath, FileName)));
            return s!;
        }
        set => Runtime.Current.SetService(value);
    }

    public StandInNetworkSettings For(string network)
    {
        if (!networks.TryGetValue(network, out var n)) networks[network] = n = new StandInNetworkSettings();
        return n;
    }

    public float DelayFor(string network, AdsType kind)
    {
        var n = For(network);
        return n.ModeFor(kind) == StandInLoadMode.Late ? lateSeconds : n.delay;
    }

    /// <summary>Reads the "ads" section of a settings file. A missing file or section gives the defaults; each bad field is logged by file and field and keeps its default.</summary>
    public static AdsStandInSettings Read(string path)
    {
        var s = new AdsStandInSettings();
        if (!File.Exists(path)) return s;
        var errors = new ContentErrors("Settings", path);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) errors.AddFile("must hold a JSON object");
            else if (doc.RootElement.TryGetProperty(Section, out var ads)) ReadSection(ads, s, errors);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            errors.AddFile("could not be read: " + e.Message);
        }
        foreach (var line in errors.Lines) Log.Error(line + " (ads stand-ins use their defaults there)");
        return s;
    }

    private static void ReadSection(JsonElement ads, AdsStandInSettings s, ContentErrors errors)
    {
        if (ads.ValueKind != JsonValueKind.Object) { errors.Add(Section, "must be an object"); return; }
        foreach (var p in ads.EnumerateObject())
        {
            string field = Section + "." + p.Name;
            switch (p.Name)
            {
                case "internet":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s.internet = p.Value.GetBoolean();
                    else errors.Add(field, "must be true or false");
                    break;
                case "interstitial_seconds": s.interstitialSeconds = Seconds(p.Value, field, s.interstitialSeconds, errors); break;
                case "rewarded_seconds": s.rewardedSeconds = Seconds(p.Value, field, s.rewardedSeconds, errors); break;
                case "late_seconds": s.lateSeconds = Seconds(p.Value, field, s.lateSeconds, errors); break;
                case "networks":
                    if (p.Value.ValueKind != JsonValueKind.Object) { errors.Add(field, "must be an object of networks"); break; }
                    foreach (var n in p.Value.EnumerateObject()) ReadNetwork(n.Value, s.For(n.Name), field + "." + n.Name, errors);
                    break;
                default: errors.Add(field, "is not a setting of the ads stand-ins"); break;
            }
        }
    }

    private static void ReadNetwork(JsonElement e, StandInNetworkSettings n, string field, ContentErrors errors)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(field, "must be an object"); return; }
        foreach (var p in e.EnumerateObject())
        {
            string f = field + "." + p.Name;
            switch (p.Name)
            {
                case "delay": n.delay = Seconds(p.Value, f, n.delay, errors); break;
                case "interstitial": n.interstitial = Mode(p.Value, f, n.interstitial, errors); break;
                case "rewarded": n.rewarded = Mode(p.Value, f, n.rewarded, errors); break;
                case "banner": n.banner = Mode(p.Value, f, n.banner, errors); break;
                default: errors.Add(f, "is not a network setting (delay, interstitial, rewarded, banner)"); break;
            }
        }
    }

    private static float Seconds(JsonElement v, string field, float fallback, ContentErrors errors)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && f >= 0 && float.IsFinite(f)) return f;
        errors.Add(field, "must be a number of seconds, 0 or more");
        return fallback;
    }

    private static StandInLoadMode Mode(JsonElement v, string field, StandInLoadMode fallback, ContentErrors errors)
    {
        switch (v.ValueKind == JsonValueKind.String ? v.GetString() : null)
        {
            case "fill": return StandInLoadMode.Fill;
            case "fail": return StandInLoadMode.Fail;
            case "late": return StandInLoadMode.Late;
            case "never": return StandInLoadMode.Never;
            default:
                errors.Add(field, "must be \"fill\", \"fail\", \"late\" or \"never\"");
                return fallback;
        }
    }
}
