using System.Security.Cryptography;
using System.Text;

namespace Studio.Backend;

/// <summary>
/// Tokens and players. A token is 32 random bytes in base64url, shown to the client once; the server
/// keeps only its SHA-256, so a copy of the data file gives no one a usable token. The player of a
/// request is the one its token hashes to: no request can name another player.
/// </summary>
public static class TokenAuth
{
    public const string PlayerItem = "player";
    private const int MaxTokenChars = 128;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));
    public static string NewPlayerId() => "p-" + Base64Url(RandomNumberGenerator.GetBytes(12));
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The player of the request's bearer token, or null (the request is then answered 401).</summary>
    public static string? Authenticate(HttpContext context, ISyncStorage storage)
    {
        string header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..].Trim();
        if (token.Length == 0 || token.Length > MaxTokenChars) return null;
        string? player = storage.PlayerOf(Hash(token));
        if (player != null) context.Items[PlayerItem] = player;
        return player;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
