namespace Korvo.SaveUltraSystem.UR;

/// <summary>One resource row in memory. The amount is held as the 4 little-endian bytes of its 32-bit float.</summary>
public sealed class VitrualRowUR
{
    public long id;
    public string folderPath;
    public string resourceID;
    public byte[] amountBytes;
    public string? dataJson;
    public string flags;
    public SyncStatus syncStatus;

    public VitrualRowUR(long id, string folderPath, string resourceID, float amount, string? dataJson, string flags, SyncStatus syncStatus)
    {
        this.id = id;
        this.folderPath = folderPath;
        this.resourceID = resourceID;
        amountBytes = ToBytes(amount);
        this.dataJson = dataJson;
        this.flags = flags;
        this.syncStatus = syncStatus;
    }

    /// <summary>Converted on every read; a write replaces the byte array (snapshots share none).</summary>
    public float amount
    {
        get => BitConverter.ToSingle(BitConverter.IsLittleEndian ? amountBytes : amountBytes.Reverse().ToArray(), 0);
        set => amountBytes = ToBytes(value);
    }

    public VitrualRowUR Clone() => new(id, folderPath, resourceID, amount, dataJson, flags, syncStatus);

    public RowUR CloneToRowUR() => new(id, folderPath, resourceID, amount, dataJson, flags, syncStatus);

    private static byte[] ToBytes(float value)
    {
        var b = BitConverter.GetBytes(value);
        if (!BitConverter.IsLittleEndian) Array.Reverse(b);
        return b;
    }
}
