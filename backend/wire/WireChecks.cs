/*
 * Validates the wire messages by composing small field checks into list checks, with null meaning
 * accepted. A list check first runs Count, which also refuses a missing body or list, then walks
 * the entries from index 0 and stops at the first refusal. Within an entry the field checks are
 * chained with ??, so a later check runs only if the earlier ones passed. Refusals are built
 * through Bad, and the class keeps no state, so calls do not affect one another.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Studio.Wire;

/// <summary>
/// The checks on everything a request carries, and on everything the game's client takes from an answer
/// (the same rules both ways: what the server would refuse to store, the client refuses to restore). Each
/// returns the first refusal, naming the field the way the sender wrote it ("items[2].path"), or null; a
/// message with any refusal applies nothing.
/// </summary>
public static class WireChecks
{
    /// <summary>
    /// Unlike Path, this works from a list of forbidden characters, so letters of any script pass.
    /// The name must also survive as a single path segment.
    /// </summary>
    public static WireError? User(string user)
    {
        if (string.IsNullOrEmpty(user) || user.Length > WireLimits.MaxUserChars)
            return Bad("user", $"the user id must be 1 to {WireLimits.MaxUserChars} characters");
        foreach (char c in user)
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                return Bad("user", "the user id holds a path or control character");
        // Contains refuses two dots anywhere, so "a..b" fails as well as "..". Trim compares
        // lengths to catch leading or trailing white space of any kind, and "bob." fails for its
        // final dot.
        if (user.Contains("..") || user.EndsWith('.') || user.EndsWith(' ') || user.Trim().Length != user.Length)
            return Bad("user", "the user id is not a plain name");
        return null;
    }

    public static WireError? Path(string? path, string field)
    {
        if (string.IsNullOrEmpty(path) || path.Length > WireLimits.MaxPathChars)
            return Bad(field, $"a path must be 1 to {WireLimits.MaxPathChars} characters");
        // An allow list: backslash, colon and control characters fail because they are not named
        // here. IsLetterOrDigit follows Unicode, so "é" passes.
        foreach (char c in path)
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.' or '/'))
                return Bad(field, "a path may hold only letters, digits, space and _ - . /");
        if (path.StartsWith('/')) return Bad(field, "a path must not start with /");
        // Matches the two characters anywhere, not just as a whole segment: "a/../b" and "a..b"
        // are both refused, while "a/b.json" passes.
        if (path.Contains("..")) return Bad(field, "a path must not contain ..");
        return null;
    }

    public static WireError? Json(string? json, string field)
    {
        if (json == null) return Bad(field, "json must be a string (empty for no document)");
        // Empty text stands for no document and must return before the parse, which would reject
        // it.
        if (json.Length == 0) return null;
        // The limit is on UTF-8 bytes rather than string length: "é" is one char but counts as
        // two. Measuring first keeps oversized text away from the parser.
        if (Encoding.UTF8.GetByteCount(json) > WireLimits.MaxJsonBytes)
            return Bad(field, $"json must be at most {WireLimits.MaxJsonBytes} bytes");
        try
        {
            // Parsed only to prove the syntax. The root may be any JSON value, not just an object,
            // and disposing the document gives back its pooled memory.
            using var _ = JsonDocument.Parse(json);
            return null;
        }
        catch (JsonException) { return Bad(field, "json is not valid JSON"); }
    }

    public static WireError? Rev(long rev, string field) => rev >= 1 ? null : Bad(field, "rev must be a whole number from 1");

    /// <summary>
    /// The upper bound in the message is the largest long, so the type already enforces it and only
    /// the lower bound is tested.
    /// </summary>
    public static WireError? Id(long id, string field) => id >= 1 ? null : Bad(field, "an id must be from 1 to 2^63-1");

    /// <summary>
    /// Exactly maxItems entries pass. Callers whose lists are limited in another way can supply a
    /// different maximum.
    /// </summary>
    public static WireError? Count<T>(List<T>? items, string field, int maxItems = WireLimits.MaxItems)
    {
        if (items == null) return Bad(field, $"{field} is required");
        if (items.Count > maxItems) return Bad(field, $"at most {WireLimits.MaxItems} entries a request");
        return null;
    }

    /// <summary>
    /// A null body turns into a null list here, so it is refused by Count as missing items instead
    /// of throwing.
    /// </summary>
    public static WireError? Ud(UdUpload? body) => UdList(body?.Items);

    /// <summary>A list of documents, uploaded or answered (an answer is bounded by its bytes rather than its count).</summary>
    public static WireError? UdList(List<UdItem>? items, int maxItems = WireLimits.MaxItems)
    {
        if (Count(items, "items", maxItems) is { } e) return e;
        if (items == null) return null;
        for (int i = 0; i < items.Count; i++)
        {
            string at = $"items[{i}]";
            // A list can hold null entries, so this must come before the fields are read.
            if (items[i] == null) return Bad(at, "an item must be an object");
            var error = Path(items[i].Path, at + ".path") ?? Json(items[i].Json, at + ".json") ?? Rev(items[i].Rev, at + ".rev");
            if (error != null) return error;
        }
        return null;
    }

    public static WireError? Ur(UrUpload? body) => UrList(body?.Items);

    /// <summary>A list of resource rows, uploaded or answered (an answer is bounded by its bytes rather than its count).</summary>
    public static WireError? UrList(List<UrItem>? items, int maxItems = WireLimits.MaxItems)
    {
        if (Count(items, "items", maxItems) is { } e) return e;
        if (items == null) return null;
        for (int i = 0; i < items.Count; i++)
        {
            string at = $"items[{i}]";
            var it = items[i];
            if (it == null) return Bad(at, "an item must be an object");
            // The chain's order decides which field is reported when several are wrong: a bad id
            // hides a bad rev.
            var error = Id(it.Id, at + ".id")
                        ?? Text(it.Package, WireLimits.MaxPackageChars, at + ".package")
                        ?? Text(it.ResourceId, WireLimits.MaxResourceIdChars, at + ".resourceId")
                        ?? Amount(it.AmountBytes, at + ".amountBytes")
                        ?? Json(it.Json, at + ".json")
                        ?? Text(it.Flags, WireLimits.MaxFlagsChars, at + ".flags")
                        ?? Rev(it.Rev, at + ".rev");
            if (error != null) return error;
        }
        return null;
    }

    public static WireError? Paths(UdFetch? body)
    {
        if (Count(body?.Paths, "paths") is { } e) return e;
        // Count has refused a null body or list by now, so both can be dereferenced.
        for (int i = 0; i < body!.Paths.Count; i++)
            if (Path(body.Paths[i], $"paths[{i}]") is { } error) return error;
        return null;
    }

    public static WireError? Ids(UrFetch? body)
    {
        if (Count(body?.Ids, "ids") is { } e) return e;
        for (int i = 0; i < body!.Ids.Count; i++)
            if (Id(body.Ids[i], $"ids[{i}]") is { } error) return error;
        return null;
    }

    /// <summary>The 4 bytes of a finite float, or null when the text is not exactly that.</summary>
    public static byte[]? AmountOf(string? base64)
    {
        if (base64 == null) return null;
        // The buffer is exactly the accepted size, so text that decodes to more than 4 bytes makes
        // the conversion return false.
        var bytes = new byte[4];
        // Four bytes encode to 8 characters including padding. The decoder skips white space, so
        // the length test is what refuses text with blanks in it. For example, "AACAPw==" gives 00
        // 00 80 3F, which is 1.0 in little-endian order.
        if (!Convert.TryFromBase64String(base64, bytes, out int n) || n != 4 || base64.Length != 8) return null;
        // NaN and the infinities have the right size but are refused here.
        return float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(bytes)) ? bytes : null;
    }

    private static WireError? Amount(string? base64, string field) =>
        AmountOf(base64) == null ? Bad(field, "amountBytes must be base64 of 4 bytes of a finite float") : null;

    /// <summary>
    /// Empty text passes and only null counts as missing; Token, by contrast, refuses both.
    /// </summary>
    private static WireError? Text(string? text, int max, string field)
    {
        if (text == null) return Bad(field, $"{field} is required");
        if (text.Length > max) return Bad(field, $"at most {max} characters");
        foreach (char c in text) if (char.IsControl(c)) return Bad(field, "control characters are not allowed");
        return null;
    }

    /// <summary>A registration's answer: ids and tokens of visible ASCII only, since the token goes into a header.</summary>
    public static WireError? Registration(Registration? r)
    {
        // The empty field name means the answer as a whole, as there is no member to point at.
        if (r == null) return Bad("", "the answer must be an object");
        return Token(r.PlayerId, "playerId") ?? Token(r.Token, "token");
    }

    private static WireError? Token(string? text, string field)
    {
        if (string.IsNullOrEmpty(text) || text.Length > WireLimits.MaxTokenChars)
            return Bad(field, $"{field} must be 1 to {WireLimits.MaxTokenChars} characters");
        // The range runs from '!' to '~', which shuts out space, line breaks, DEL and everything
        // beyond ASCII.
        foreach (char c in text)
            if (c is <= ' ' or > '~') return Bad(field, $"{field} may hold only visible ASCII characters");
        return null;
    }

    /// <summary>
    /// Gives each refusal made here the same "invalid" code, so callers tell them apart by field
    /// and message.
    /// </summary>
    public static WireError Bad(string field, string message) => new("invalid", field, message);
}
