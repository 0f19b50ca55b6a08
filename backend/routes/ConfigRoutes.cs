using System.Text.Json;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// GET /v1/config: the remote values, one flat JSON object of strings, numbers and booleans, read from the
/// remote-config file (<see cref="BackendOptions.ConfigPath"/>) on every request, so an edit takes effect at
/// the next fetch. No file is an empty object. A file that is not such an object (or is larger than a body
/// may be) fails the request with 500; the request line names the file and the reason, never its contents.
/// Needs the sync routes' bearer token.
/// </summary>
public static class ConfigRoutes
{
    public const string Path = "/v1/config";

    public static void Map(WebApplication app, ISyncStorage storage, string configPath)
    {
        app.MapGet(Path, (HttpContext c) =>
        {
            if (TokenAuth.Authenticate(c, storage) == null) return SyncRoutes.Unauthorized();
            return Results.Bytes(Read(configPath), "application/json");
        });
    }

    /// <summary>The file's bytes once checked; "{}" when there is none. Throws <see cref="InvalidDataException"/> for a bad file.</summary>
    public static byte[] Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return "{}"u8.ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the remote config file '{path}' could not be read ({e.GetType().Name})");
        }
        // Editors on some systems save UTF-8 with a byte order mark; it is not part of the JSON.
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Length > WireLimits.MaxBodyBytes)
            throw new InvalidDataException($"the remote config file '{path}' is larger than {WireLimits.MaxBodyBytes} bytes");
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the remote config file '{path}' must be one flat JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                    throw new InvalidDataException($"the remote config file '{path}' key '{p.Name}': only strings, numbers and booleans are values");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the remote config file '{path}' is not JSON (line {(e.LineNumber ?? 0) + 1})");
        }
        return bytes;
    }
}
