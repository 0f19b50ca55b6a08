using System.Text.Json;
using Engine;

namespace ExternalModules.Ads;

/// <summary>
/// Reads an ad configuration text. The document must be a JSON object; missing members take their defaults,
/// members it does not know are ignored (remote configurations carry more than this build reads). An entry
/// without an ad id or with a network code this build has no adapter for is left out, with a line naming the
/// list, the index and the code, and the rest are kept.
/// </summary>
public static class AdConfigReader
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <returns>The configuration, or null with <paramref name="error"/> saying why the text was refused.</returns>
    public static AdConfig? TryRead(string? data, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(data)) { error = "the text is empty"; return null; }
        AdConfig? config;
        try
        {
            using (var doc = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = $"the document is {doc.RootElement.ValueKind}, not an object"; return null; }
            }
            config = JsonSerializer.Deserialize<AdConfig>(data, options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        if (config == null) { error = "the document is null"; return null; }
        config.reward_video = Checked(config.reward_video, "reward_video");
        config.banner = Checked(config.banner, "banner");
        config.interstitial = Checked(config.interstitial, "interstitial");
        return config;
    }

    private static List<MyAdType> Checked(List<MyAdType>? list, string name)
    {
        var kept = new List<MyAdType>();
        if (list == null) return kept;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null) Log.Error($"Ad config {name}[{i}]: the entry is null, skipped");
            else if (string.IsNullOrEmpty(e.adID)) Log.Error($"Ad config {name}[{i}] (code {e.adType}): no adID, skipped");
            else if (MyAdType.NetworkName(e.adType) == "null") Log.Error($"Ad config {name}[{i}]: unknown network code {e.adType}, skipped");
            else kept.Add(e);
        }
        return kept;
    }
}
