namespace Korvo.SaveUltraSystem.UD;

/// <summary>One queued change; a save carries a snapshot of the row taken when it was queued.</summary>
public sealed class DataChange
{
    public TypeChange typeChange;
    public VitrualRowUD? rowUD;

    public DataChange(TypeChange typeChange, VitrualRowUD? rowUD)
    {
        this.typeChange = typeChange;
        this.rowUD = rowUD;
    }
}
