using System.Text.Json;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>Reading request bodies within the size limit and writing answers, both in the shared wire form.</summary>
public static class Wire
{
    public static IResult Json(object value, int status = StatusCodes.Status200OK) =>
        Results.Json(value, WireJson.Options, statusCode: status);

    public static IResult Error(int status, string error, string? field, string message) =>
        Json(new WireError(error, field, message), status);

    public static IResult Error(WireError error) => Json(error, StatusCodes.Status400BadRequest);

    /// <summary>The body as T, or the refusal to send: 413 beyond the limit, 400 naming the field that did not parse.</summary>
    public static Task<(T? body, IResult? refusal)> Read<T>(HttpRequest request) where T : class => Read<T>(request, WireLimits.MaxBodyBytes);

    /// <summary>The same with a smaller limit of the route's own (at most <see cref="WireLimits.MaxBodyBytes"/>).</summary>
    public static async Task<(T? body, IResult? refusal)> Read<T>(HttpRequest request, int maxBytes) where T : class
    {
        if (request.ContentLength > DrainLimitBytes) return (null, TooLarge(maxBytes));
        byte[] bytes;
        try
        {
            bytes = await ReadLimited(request.Body, request.HttpContext.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return (null, TooLarge(maxBytes)); }
        if (bytes.Length > maxBytes) return (null, TooLarge(maxBytes));
        try
        {
            var body = JsonSerializer.Deserialize<T>(bytes, WireJson.Options);
            return body == null ? (null, Error(400, "invalid", "body", "the body must be a JSON object")) : (body, null);
        }
        catch (JsonException e)
        {
            string field = FieldOf(e.Path);
            return (null, e.Message.Contains("uplicate", StringComparison.Ordinal)
                ? Error(400, "invalid", field, $"{field} appears more than once; a key may appear once in an object")
                : Error(400, "invalid", field, "the body is not valid JSON of this request's form (numbers as numbers, texts as strings)"));
        }
    }

    /// <summary>"$.items[2].path" as the client wrote it: "items[2].path"; the whole body is "body".</summary>
    public static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "body";
        return jsonPath.StartsWith("$.") ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    private static IResult TooLarge(int maxBytes) =>
        Error(StatusCodes.Status413PayloadTooLarge, "too-large", "body", $"the body must be at most {maxBytes} bytes");

    /// <summary>
    /// Bodies up to this size are read to their end even when over the limit, so that the client, still
    /// sending, receives the 413 rather than a reset connection. Kestrel's own limit (set to this) stops
    /// anything larger.
    /// </summary>
    public const int DrainLimitBytes = 8 * WireLimits.MaxBodyBytes;

    /// <summary>Keeps at most one byte past the limit; the rest of an oversized body is read and dropped.</summary>
    private static async Task<byte[]> ReadLimited(Stream body, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel)) > 0)
            if (buffer.Length <= WireLimits.MaxBodyBytes) buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }
}
