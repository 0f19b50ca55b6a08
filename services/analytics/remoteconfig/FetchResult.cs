namespace Korvo.RemoteConfigSystem;

public enum FetchResult
{
    Success = 0,
    Failed = 1,
    TimeOut = 2,
    /// <summary>Declared for callers' switches; no code sets it.</summary>
    Fetching = 3,
}
