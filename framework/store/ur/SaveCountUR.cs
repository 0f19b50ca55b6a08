namespace Korvo.SaveUltraSystem.UR;

/// <summary>How many times each row was changed since login (in memory only), by id.</summary>
public sealed class SaveCountUR
{
    private readonly Dictionary<long, int> m_dictSaveCount = new();

    public int GetCount(long id) => m_dictSaveCount.TryGetValue(id, out int n) ? n : 0;

    public void IncreaseCount(long id) => m_dictSaveCount[id] = m_dictSaveCount.TryGetValue(id, out int n) ? n + 1 : 1;
}
