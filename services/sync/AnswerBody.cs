using Studio.Wire;

namespace Korvo.Sync;

/// <summary>
/// Reads a server's answer with a ceiling on its size. The backend never sends more than it accepts (its
/// body limit) plus the envelope, so anything larger is a broken or hostile server: reading stops at the
/// ceiling instead of holding whatever it streams, and the request fails with nothing applied.
/// </summary>
public static class AnswerBody
{
    /// <summary>Room for the envelope around a full-size body.</summary>
    public const int MarginBytes = 256 * 1024;
    public const int DefaultMaxBytes = WireLimits.MaxBodyBytes + MarginBytes;

    /// <summary>The answer's bytes, or null when it holds more than <paramref name="maxBytes"/> (announced or streamed).</summary>
    public static async Task<byte[]?> Read(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength is long announced && announced > maxBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var kept = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > maxBytes) return null;
            kept.Write(chunk, 0, n);
        }
    }

    public static string TooLarge(int maxBytes) => $"the server's answer is larger than {maxBytes / 1024} KiB; nothing was applied";
}
