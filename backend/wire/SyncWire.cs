using System.Text.Json;
using System.Text.Json.Serialization;

namespace Studio.Wire;

// The messages of the studio backend, compiled into both the backend and the game's sync client so that
// the two ends can never disagree on a field name. JSON names are the camel-case forms of these.

/// <summary>A document: its path, its JSON (may be empty) and the uploader's revision.</summary>
public sealed record UdItem(string Path, string Json, long Rev);

/// <summary>A resource row. <see cref="AmountBytes"/> is base64 of the 4 little-endian bytes of a 32-bit float.</summary>
public sealed record UrItem(long Id, string Package, string ResourceId, string AmountBytes, string Json, string Flags, long Rev);

public sealed record UdUpload(List<UdItem> Items);
public sealed record UrUpload(List<UrItem> Items);
/// <summary>A fetch by keys; <see cref="After"/> is the <c>next</c> of the previous page (null for the first).</summary>
public sealed record UdFetch(List<string> Paths, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? After = null);
public sealed record UrFetch(List<long> Ids, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? After = null);

/// <summary>
/// One page of an answer, in key order, at most <see cref="WireLimits.MaxPageBytes"/> of items. <see cref="Next"/> is
/// null on the last page; otherwise the same request is sent again with it as "after" (a query parameter on GET).
/// "next" and "after" are left out when null, so a single page reads as it did before paging, to either end.
/// </summary>
public sealed record UdItems(List<UdItem> Items, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Next = null);
public sealed record UrItems(List<UrItem> Items, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Next = null);

/// <summary>Answer to an upload: items written, and items acknowledged but not written because the server held a newer revision.</summary>
public sealed record UploadAnswer(int Applied, int Stale);

/// <summary>Answer to a registration. The token is shown this once; the server keeps only its hash.</summary>
public sealed record Registration(string PlayerId, string Token);

/// <summary>Every refusal: a code, the field at fault when there is one (like "items[2].path"), a sentence.</summary>
public sealed record WireError(string Error, string? Field, string Message);

public static class WireJson
{
    /// <summary>Camel-case names; an unknown field is an error rather than silently dropped.</summary>
    /// <summary>
    /// Strict both ways: numbers only as JSON numbers (the web defaults would take "5" for 5) and a key at most
    /// once in an object (else the last of a duplicate would silently win).
    /// </summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        AllowDuplicateProperties = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNameCaseInsensitive = false,
    };
}

/// <summary>The limits both ends respect; the server refuses anything beyond them with a 400 (413 for the body).</summary>
public static class WireLimits
{
    public const int MaxBodyBytes = 1 << 20;
    /// <summary>The items of one answer page, as encoded; a page holds at least one item, so a single item larger than this (its JSON escaped) makes a page of its own.</summary>
    public const int MaxPageBytes = 1 << 20;
    public const int MaxItems = 200;
    public const int MaxPathChars = 128;
    public const int MaxJsonBytes = 256 * 1024;
    public const int MaxUserChars = 64;
    public const int MaxPackageChars = 128;
    public const int MaxResourceIdChars = 128;
    public const int MaxFlagsChars = 64;
    public const int MaxTokenChars = 256;
    public const string DeletedFlag = "deleted";
    public const string NoData = "no-data";
}
