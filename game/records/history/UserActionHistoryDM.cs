namespace UserActionHistory;

/// <summary>What the player did: all-time totals and the counters of the latest day, stored under "UserActionHistiory".</summary>
public sealed class UserActionHistoryDM
{
    /// <summary>Days kept (not stored): only the latest one.</summary>
    public static int maxDayCollection = 1;

    public UserActionCollection totalCollection = new();
    public List<UserActionDayCollection> daysCollection = new();

    public void PlusValue(string actionID, float value, DateTime date)
    {
        DayOf(date).collection.PlusValue(actionID, value);
        totalCollection.PlusValue(actionID, value);
    }

    /// <summary>Sets the day's value; the total moves by the difference, so it keeps what other days added.</summary>
    public void SetValue(string actionID, float value, DateTime date)
    {
        var day = DayOf(date).collection;
        float old = day.GetValue(actionID);
        day.SetValue(actionID, value);
        totalCollection.PlusValue(actionID, value - old);
    }

    public float GetValue(string actionID, DateTime date) => GetDayCollectionByTicks(TicksOf(date))?.collection.GetValue(actionID) ?? 0f;

    public float GetValue(List<string> listActionID, DateTime date) => GetDayCollectionByTicks(TicksOf(date))?.collection.GetValue(listActionID) ?? 0f;

    /// <summary>The sum over the kept days from one date's day to the other's, both included.</summary>
    public float GetValue(string actionID, DateTime fromDate, DateTime toDate)
    {
        long from = TicksOf(fromDate), to = TicksOf(toDate);
        float sum = 0f;
        foreach (var day in daysCollection)
            if (day.ticks >= from && day.ticks <= to) sum += day.collection.GetValue(actionID);
        return sum;
    }

    public float GetValue(List<string> listActionID, DateTime fromDate, DateTime toDate)
    {
        long from = TicksOf(fromDate), to = TicksOf(toDate);
        float sum = 0f;
        foreach (var day in daysCollection)
            if (day.ticks >= from && day.ticks <= to) sum += day.collection.GetValue(listActionID);
        return sum;
    }

    public float GetTotalValue(string actionID) => totalCollection.GetValue(actionID);
    public float GetTotalValue(List<string> listActionID) => totalCollection.GetValue(listActionID);

    public UserActionDayCollection? GetDayCollectionByTicks(long ticks)
    {
        foreach (var day in daysCollection)
            if (day.ticks == ticks) return day;
        return null;
    }

    /// <summary>The oldest kept day (the first of equal ones), or absent.</summary>
    public UserActionDayCollection? GetDayCollectionMin()
    {
        UserActionDayCollection? min = null;
        foreach (var day in daysCollection)
            if (min == null || day.ticks < min.ticks) min = day;
        return min;
    }

    /// <summary>Drops the oldest days until there is room, then appends.</summary>
    public void AddDayCollection(UserActionDayCollection dayCollection)
    {
        while (daysCollection.Count >= maxDayCollection && daysCollection.Count > 0)
            daysCollection.Remove(GetDayCollectionMin()!);
        daysCollection.Add(dayCollection);
    }

    /// <summary>Lists a foreign or hand-edited document left null, read as empty.</summary>
    internal bool Normalise()
    {
        bool mended = false;
        if (totalCollection == null) { totalCollection = new UserActionCollection(); mended = true; }
        if (totalCollection.actionHistory == null) { totalCollection.actionHistory = new List<UserAction>(); mended = true; }
        if (daysCollection == null) { daysCollection = new List<UserActionDayCollection>(); mended = true; }
        for (int i = daysCollection.Count - 1; i >= 0; i--)
        {
            var day = daysCollection[i];
            if (day == null) { daysCollection.RemoveAt(i); mended = true; continue; }
            if (day.collection == null) { day.collection = new UserActionCollection(); mended = true; }
            if (day.collection.actionHistory == null) { day.collection.actionHistory = new List<UserAction>(); mended = true; }
        }
        return mended;
    }

    private static long TicksOf(DateTime date) => date.Date.Ticks;

    private UserActionDayCollection DayOf(DateTime date)
    {
        long ticks = TicksOf(date);
        var day = GetDayCollectionByTicks(ticks);
        if (day != null) return day;
        day = new UserActionDayCollection(ticks);
        AddDayCollection(day);
        return day;
    }
}
