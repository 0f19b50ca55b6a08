namespace Korvo.AdsSystem.StandIns;

/// <summary>How a stand-in network answers a load of one kind.</summary>
public enum StandInLoadMode
{
    /// <summary>Fills after the network's delay.</summary>
    Fill,
    /// <summary>Reports a failed load after the network's delay.</summary>
    Fail,
    /// <summary>Fills, but only after the late delay: past the mediation's reload time-out.</summary>
    Late,
    /// <summary>Never answers.</summary>
    Never,
}
