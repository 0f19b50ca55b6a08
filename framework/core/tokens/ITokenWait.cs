namespace Korvo.TokenWaitSystem;

/// <summary>What every completion token answers, whatever its result type.</summary>
public interface ITokenWait
{
    /// <summary>Whether somebody has started the operation behind the token.</summary>
    bool IsStartedWait { get; }

    /// <summary>Started and not finished yet.</summary>
    bool IsWaiting { get; }

    /// <summary>Succeeded or failed; final.</summary>
    bool IsFinished { get; }

    /// <summary>The failure, or null. A token is failed exactly when this is present.</summary>
    Exception? Exception { get; }
}
