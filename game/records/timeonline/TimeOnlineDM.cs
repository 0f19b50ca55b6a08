namespace DataSystem.TimeOnline;

/// <summary>Seconds online on one day, stored under "Time Online".</summary>
public sealed class TimeOnlineDM
{
    public int timeOnlineInDay;
    /// <summary>The day of the count, "dd-MM-yyyy"; the default is long past, so a fresh install starts a new day.</summary>
    public string dayOfRecord = "06-11-1997";
}

public enum TimeOnlineEvent
{
    OnResetDay = 0,
}
