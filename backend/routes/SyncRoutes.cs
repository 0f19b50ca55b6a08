/*
 * Maps upload, fetch-by-key and fetch-all for the ud and ur stores onto ISyncStorage. Each request
 * goes through Authorized, which settles the player and user before the handler runs. Handlers
 * with a body then read it with Wire.Read, check it with WireChecks and only then call storage,
 * returning at the first refusal. That order matters, because storage uses the values without
 * checking them again.
 */
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// The sync routes of both stores under /v1/sync/{user}/ud and /ur. {user} is the store's user id: a space
/// inside the token's player, never a way to name another player. Every route needs the bearer token.
/// </summary>
public static class SyncRoutes
{
    public static void Map(WebApplication app, ISyncStorage storage)
    {
        const string ud = "/v1/sync/{user}/ud";
        app.MapPut(ud, (HttpContext c, string user) => Authorized(c, storage, user, async (player, u) =>
        {
            // Exactly one of the two is set, so once refusal is null the body can be used.
            var (body, refusal) = await Wire.Read<UdUpload>(c.Request);
            if (refusal != null) return refusal;
            // The whole upload is checked before storage is called, so one bad item means that
            // none of the others is written.
            if (WireChecks.Ud(body) is { } bad) return Wire.Error(bad);
            return Wire.Json(storage.PutUd(player, u, body!.Items));
        }));
        app.MapPost(ud + "/fetch", (HttpContext c, string user) => Authorized(c, storage, user, async (player, u) =>
        {
            var (body, refusal) = await Wire.Read<UdFetch>(c.Request);
            if (refusal != null) return refusal;
            if (WireChecks.Paths(body) is { } bad) return Wire.Error(bad);
            return Wire.Json(new UdItems(storage.FetchUd(player, u, body!.Paths)));
        }));
        // Storage answers synchronously, so the result is wrapped in a finished task to fit the
        // handler's type. Null from storage becomes the 404.
        app.MapGet(ud, (HttpContext c, string user) => Authorized(c, storage, user, (player, u) =>
            Task.FromResult(storage.AllUd(player, u) is { } items ? Wire.Json(new UdItems(items)) : NoData())));

        const string ur = "/v1/sync/{user}/ur";
        app.MapPut(ur, (HttpContext c, string user) => Authorized(c, storage, user, async (player, u) =>
        {
            var (body, refusal) = await Wire.Read<UrUpload>(c.Request);
            if (refusal != null) return refusal;
            if (WireChecks.Ur(body) is { } bad) return Wire.Error(bad);
            return Wire.Json(storage.PutUr(player, u, body!.Items));
        }));
        app.MapPost(ur + "/fetch", (HttpContext c, string user) => Authorized(c, storage, user, async (player, u) =>
        {
            var (body, refusal) = await Wire.Read<UrFetch>(c.Request);
            if (refusal != null) return refusal;
            if (WireChecks.Ids(body) is { } bad) return Wire.Error(bad);
            return Wire.Json(new UrItems(storage.FetchUr(player, u, body!.Ids)));
        }));
        // An empty list is still a 200: a user whose rows are all tombstones gets no items, while
        // one with no rows gets the 404.
        app.MapGet(ur, (HttpContext c, string user) => Authorized(c, storage, user, (player, u) =>
            Task.FromResult(storage.AllUr(player, u) is { } items ? Wire.Json(new UrItems(items)) : NoData())));
    }

    /// <summary>Runs the handler for the token's player and the checked, lower-cased user; 401 or 400 otherwise.</summary>
    public static async Task<IResult> Authorized(HttpContext c, ISyncStorage storage, string user, Func<string, string, Task<IResult>> handler)
    {
        // The token is checked first, so a caller without one gets 401 whatever the user id, and
        // the body is not read.
        var player = TokenAuth.Authenticate(c, storage);
        if (player == null) return Unauthorized();
        if (WireChecks.User(user) is { } bad) return Wire.Error(bad);
        // Storage compares user ids exactly, so lower-casing here is what makes "Bob" and "bob"
        // one space. A caller that bypasses this method must do the same.
        return await handler(player, user.ToLowerInvariant());
    }

    public static IResult Unauthorized() =>
        Wire.Error(StatusCodes.Status401Unauthorized, "unauthorized", null, "a valid bearer token is required");

    /// <summary>
    /// The code in the body tells this answer apart from a 404 for an unknown route.
    /// </summary>
    private static IResult NoData() =>
        Wire.Error(StatusCodes.Status404NotFound, WireLimits.NoData, null, "nothing was ever stored for this user");
}
