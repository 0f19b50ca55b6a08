namespace Studio.Backend;

/// <summary>
/// Routes held for push registration. They already take the sync
/// routes' token (401 without one) and answer 501 until their handlers are written; whoever writes one
/// replaces its line here and keeps <see cref="SyncRoutes.Authorized"/>, the storage and the body limits.
/// </summary>
public static class ReservedRoutes
{
    public static readonly string[] Paths = { "/v1/push" };

    public static void Map(WebApplication app, ISyncStorage storage)
    {
        foreach (var path in Paths)
            app.MapMethods(path, new[] { "GET", "POST", "PUT" }, (HttpContext c) =>
                TokenAuth.Authenticate(c, storage) == null
                    ? SyncRoutes.Unauthorized()
                    : Wire.Error(StatusCodes.Status501NotImplemented, "not-built", null, $"{path} is reserved and not built yet"));
    }
}
