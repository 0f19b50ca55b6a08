namespace Korvo.SaveUltraSystem.UD;

/// <summary>How many times each document was saved since login (in memory only), by lower-cased path.</summary>
public sealed class SaveCountUD
{
    private readonly Dictionary<string, int> m_dictSaveCount = new(StringComparer.Ordinal);

    public int GetCount(string filePath) => m_dictSaveCount.TryGetValue(filePath, out int n) ? n : 0;

    public void IncreaseCount(string filePath) =>
        m_dictSaveCount[filePath] = m_dictSaveCount.TryGetValue(filePath, out int n) ? n + 1 : 1;
}
