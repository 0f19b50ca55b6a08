namespace Korvo.SaveUltraSystem.UD;

/// <summary>One document in memory: the path as first saved, its JSON and its sync status.</summary>
public sealed class VitrualRowUD
{
    public string filePath;
    public string? dataJson;
    public SyncStatus syncStatus;

    public VitrualRowUD(string filePath, string? dataJson, SyncStatus syncStatus)
    {
        this.filePath = filePath;
        this.dataJson = dataJson;
        this.syncStatus = syncStatus;
    }

    public VitrualRowUD Clone() => new(filePath, dataJson, syncStatus);
}
