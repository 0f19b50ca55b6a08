namespace Korvo.StandIns;

/// <summary>How a stand-in answers one kind of call, as told by the stand-in settings file.</summary>
public enum CallAnswer
{
    /// <summary>Succeeds.</summary>
    Ok,
    /// <summary>Ends with the service's failure result.</summary>
    Fail,
    /// <summary>Ends with a time-out error, never with a result.</summary>
    Timeout,
    /// <summary>Never answers.</summary>
    Never,
}
