using System.Security.Cryptography;
using System.Text;

namespace Studio.Backend;

/// <summary>
/// The dashboard's door: the admin token of --admin-token-file (its first line, at least 16 characters), sent
/// as "Authorization: Bearer TOKEN" or as the password of HTTP Basic (so a browser can ask for it). Compared in
/// constant time over SHA-256 digests, so neither the token's length nor its first differing character shows
/// in the time of an answer. Without a file the door never opens. Players' tokens are never compared with it.
/// </summary>
public sealed class AdminGate
{
    public const int MinTokenChars = 16;
    private readonly byte[]? digest;

    private AdminGate(byte[]? digest) => this.digest = digest;

    public bool IsOpenable => digest != null;

    /// <summary>The gate of the token file, or a closed one without a file; a file that cannot be read or is too short stops the start.</summary>
    public static AdminGate FromFile(string? path)
    {
        if (path == null) return new AdminGate(null);
        string token;
        try { token = (File.ReadLines(path).FirstOrDefault() ?? "").Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"--admin-token-file: '{path}' cannot be read ({e.GetType().Name})");
        }
        if (token.Length < MinTokenChars)
            throw new BackendStartException($"--admin-token-file: '{path}' must hold a token of at least {MinTokenChars} characters on its first line");
        return new AdminGate(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    }

    public bool Admits(HttpRequest request)
    {
        if (digest == null) return false;
        string header = request.Headers.Authorization.ToString();
        string? given = null;
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) given = header[7..].Trim();
        else if (header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                string pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
                int colon = pair.IndexOf(':');
                if (colon >= 0) given = pair[(colon + 1)..];
            }
            catch (FormatException) { }
        }
        if (string.IsNullOrEmpty(given) || given.Length > 512) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), digest);
    }
}
