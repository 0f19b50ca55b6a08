/*
 * Maps upload, fetch and list endpoints for two stores and turns each request into one storage
 * call. Map wraps each handler in Authorized, which supplies the player and user that scope the
 * storage call. Upload and fetch handlers then read the body, check it and only then touch
 * storage; list handlers take their cursor from the query string instead. Each check returns null
 * for "go on" or an error that becomes the answer, so checks chain with ?? and the first failure
 * wins. No state is kept between requests.
 */
using System.Globalization;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// The sync routes of both stores under /v1/sync/{user}/ud and /ur. {user} is the store's user id: a space
/// inside the token's player, never a way to name another player. Every route needs the bearer token; any other
/// method on them is answered 405 with the methods that are allowed.
/// <para>Answers are paged (<see cref="UdItems.Next"/>): a GET takes the cursor as its one query parameter
/// <c>after</c>, a fetch as the body's <c>after</c>.</para>
/// </summary>
public static class SyncRoutes
{
    /// <summary>
    /// NotAllowed subtracts a route's own methods from this list, so a method missing here gets no
    /// handler from it.
    /// </summary>
    private static readonly string[] Methods = { "GET", "PUT", "POST", "DELETE", "PATCH", "HEAD", "OPTIONS" };

    public static void Map(WebApplication app, ISyncStorage storage)
    {
        const string ud = "/v1/sync/{user}/ud";
        app.MapPut(ud, (HttpContext c, string user) => Authorized(c, storage, user, async (player, u) =>
        {
            var (body, refusal) = await Wire.Read<UdUpload>(c.Request);
            if (refusal != null) return refusal;
            // Wire.Read returns either a body or a refusal, so past the refusal test the body is
            // not null.
            if (WireChecks.Ud(body) is { } bad) return Wire.Error(bad);
            return Wire.Json(storage.PutUd(player, u, body!.Items));
        }));
        app.MapPost(ud + "/fetch", (HttpContext c, string user) => Authorized(c, storage, user, async (player, u) =>
        {
            var (body, refusal) = await Wire.Read<UdFetch>(c.Request);
            if (refusal != null) return refusal;
            // The cursor check is skipped when the paths already failed, so its output is
            // discarded and the cursor is lower-cased again for the storage call.
            if ((WireChecks.Paths(body) ?? UdCursor(body!.After, "after", out _)) is { } bad) return Wire.Error(bad);
            return Wire.Json(storage.FetchUd(player, u, body!.Paths, body.After?.ToLowerInvariant()));
        }));
        app.MapGet(ud, (HttpContext c, string user) => Authorized(c, storage, user, (player, u) =>
        {
            string? cursor = null;
            if ((Query(c, out var after) ?? UdCursor(after, "after", out cursor)) is { } bad) return Task.FromResult(Wire.Error(bad));
            // Only a null page becomes 404; a page without items is still a 200.
            return Task.FromResult(storage.AllUd(player, u, cursor) is { } page ? Wire.Json(page) : NoData());
        }));
        NotAllowed(app, ud, "GET", "PUT");
        NotAllowed(app, ud + "/fetch", "POST");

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
            // Zero stands for "no cursor": UrCursor accepts only 1 and above from a client.
            long cursor = 0;
            if ((WireChecks.Ids(body) ?? UrCursor(body!.After, "after", out cursor)) is { } bad) return Wire.Error(bad);
            return Wire.Json(storage.FetchUr(player, u, body!.Ids, cursor));
        }));
        app.MapGet(ur, (HttpContext c, string user) => Authorized(c, storage, user, (player, u) =>
        {
            long cursor = 0;
            if ((Query(c, out var after) ?? UrCursor(after, "after", out cursor)) is { } bad) return Task.FromResult(Wire.Error(bad));
            return Task.FromResult(storage.AllUr(player, u, cursor) is { } page ? Wire.Json(page) : NoData());
        }));
        NotAllowed(app, ur, "GET", "PUT");
        NotAllowed(app, ur + "/fetch", "POST");
    }

    /// <summary>Runs the handler for the token's player and the checked, lower-cased user; 401 or 400 otherwise.</summary>
    public static async Task<IResult> Authorized(HttpContext c, ISyncStorage storage, string user, Func<string, string, Task<IResult>> handler)
    {
        // The token comes first, so a caller without a valid one gets 401 whatever user id it
        // sent. Lower-casing makes "Ab" and "ab" the same space.
        var player = TokenAuth.Authenticate(c, storage);
        if (player == null) return Unauthorized();
        if (WireChecks.User(user) is { } bad) return Wire.Error(bad);
        return await handler(player, user.ToLowerInvariant());
    }

    /// <summary>
    /// The config, event and reserved routes answer with this too, so a change here changes their
    /// 401.
    /// </summary>
    public static IResult Unauthorized() =>
        Wire.Error(StatusCodes.Status401Unauthorized, "unauthorized", null, "a valid bearer token is required");

    private static IResult NoData() =>
        Wire.Error(StatusCodes.Status404NotFound, WireLimits.NoData, null, "nothing was ever stored for this user");

    /// <summary>
    /// The allowed list must match the methods mapped on the pattern: one left out would have two
    /// matching endpoints, and routing would fail as ambiguous. With GET and PUT allowed, this maps
    /// POST, DELETE, PATCH, HEAD and OPTIONS.
    /// </summary>
    private static void NotAllowed(WebApplication app, string pattern, params string[] allowed)
    {
        string allow = string.Join(", ", allowed);
        app.MapMethods(pattern, Methods.Except(allowed).ToArray(), (HttpContext c) =>
        {
            c.Response.Headers.Allow = allow;
            return Wire.Error(StatusCodes.Status405MethodNotAllowed, "method-not-allowed", null, $"this route takes {allow}");
        });
    }

    /// <summary>A GET's query: nothing, or "after" once.</summary>
    private static WireError? Query(HttpContext c, out string? after)
    {
        after = null;
        foreach (var (key, values) in c.Request.Query)
        {
            // The comparison is case-sensitive, so "?After=x" is refused.
            if (key != "after") return WireChecks.Bad(key, "the only query parameter is after");
            // A repeated parameter arrives as one key with several values: "?after=1&after=2" has
            // a count of 2.
            if (values.Count != 1) return WireChecks.Bad("after", "after may be given once");
            after = values[0];
        }
        return null;
    }

    private static WireError? UdCursor(string? after, string field, out string? cursor)
    {
        // Set even when the check below fails; callers use it only after a null result.
        cursor = after?.ToLowerInvariant();
        return after == null ? null : WireChecks.Path(after, field);
    }

    private static WireError? UrCursor(string? after, string field, out long cursor)
    {
        cursor = 0;
        if (after == null) return null;
        // NumberStyles.None takes digits only: "42" passes, while "+42", " 42", "-1", an empty
        // text and a number beyond long fail to parse. "0" parses but fails the lower bound.
        return long.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out cursor) && cursor >= 1
            ? null
            : WireChecks.Bad(field, "after must be the next of the previous page");
    }
}
