namespace UserActionHistory;

/// <summary>Counters by action id, at most one entry per id, in order of first use.</summary>
public sealed class UserActionCollection
{
    public List<UserAction> actionHistory = new();

    public float GetValue(string actionID)
    {
        var entry = Find(actionID);
        return entry?.value ?? 0f;
    }

    /// <summary>The sum over the entries whose id is in the list (ids never recorded add nothing).</summary>
    public float GetValue(List<string> listActionID)
    {
        float sum = 0f;
        foreach (var entry in actionHistory)
            if (listActionID.Contains(entry.id)) sum += entry.value;
        return sum;
    }

    public void PlusValue(string actionID, float value)
    {
        var entry = Find(actionID);
        if (entry != null) entry.value += value;
        else actionHistory.Add(new UserAction(actionID, value));
    }

    public void SetValue(string actionID, float value)
    {
        var entry = Find(actionID);
        if (entry != null) entry.value = value;
        else actionHistory.Add(new UserAction(actionID, value));
    }

    private UserAction? Find(string actionID)
    {
        foreach (var entry in actionHistory)
            if (string.Equals(entry.id, actionID, StringComparison.Ordinal)) return entry;
        return null;
    }
}
