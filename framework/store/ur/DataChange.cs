namespace Korvo.SaveUltraSystem.UR;

/// <summary>One queued change; inserts and updates carry a snapshot of the row taken when they were queued.</summary>
public sealed class DataChange
{
    public TypeChange typeChange;
    public long rowID = -1;
    public VitrualRowUR? rowUR;

    public DataChange(TypeChange typeChange, long rowID, VitrualRowUR? rowUR)
    {
        this.typeChange = typeChange;
        this.rowID = rowID;
        this.rowUR = rowUR;
    }
}
