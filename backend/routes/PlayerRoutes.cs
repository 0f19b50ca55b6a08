using Studio.Wire;

namespace Studio.Backend;

/// <summary>Health and registration: the only routes without a token. Registration is rate-limited per address.</summary>
public static class PlayerRoutes
{
    public const string RegisterPolicy = "register";

    public static void Map(WebApplication app, ISyncStorage storage)
    {
        app.MapGet("/v1/health", () => Wire.Json(new { status = "ok" }));
        app.MapPost("/v1/players", () =>
        {
            string token = TokenAuth.NewToken();
            string player = TokenAuth.NewPlayerId();
            storage.CreatePlayer(player, TokenAuth.Hash(token));
            return Wire.Json(new Registration(player, token), StatusCodes.Status201Created);
        }).RequireRateLimiting(RegisterPolicy);
    }
}
