using Korvo.SaveUltraSystem;

namespace Korvo.Sync;

/// <summary>What one request to the backend came to, already in the store's terms, with the reason when it failed.</summary>
/// <param name="Logged">The client has already logged the problem (a refused token): pass it on as a plain result.</param>
/// <param name="Status">The HTTP status of a refusal the server answered (0: no answer, or a success).</param>
public readonly record struct SyncAnswer<T>(SyncResult Result, T? Value, string? Problem, bool Logged = false, int Status = 0)
{
    /// <summary>The server did not know the token (401).</summary>
    public bool Unauthorized { get; init; }

    public static SyncAnswer<T> Ok(T value) => new(SyncResult.Success, value, null);
    public static SyncAnswer<T> Fail(SyncResult result, string problem, bool logged = false, int status = 0) => new(result, default, problem, logged, status);

    /// <summary>Whether the store should see this as an error to log (rather than as a result of its own).</summary>
    public bool IsError => Result == SyncResult.Failed && !Logged;
}
