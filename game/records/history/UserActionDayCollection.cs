namespace UserActionHistory;

/// <summary>The counters of one local day.</summary>
public sealed class UserActionDayCollection
{
    /// <summary>The day: the tick count (100 ns since 1 January of year 1) of its local midnight.</summary>
    public long ticks;
    public UserActionCollection collection = new();

    public UserActionDayCollection() { }

    public UserActionDayCollection(long ticks)
    {
        this.ticks = ticks;
    }
}
