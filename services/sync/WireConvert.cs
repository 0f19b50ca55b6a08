using Korvo.SaveUltraSystem;
using Studio.Wire;

namespace Korvo.Sync;

/// <summary>Between the store's sync objects and the backend's items. The amount goes as its 4 stored bytes.</summary>
public static class WireConvert
{
    public static UdItem ToWire(SyncObjectUD obj, long rev) => new(obj.FilePath, obj.DataJson ?? "", rev);

    public static UrItem ToWire(SyncObjectUR obj, long rev) =>
        new(obj.Id, obj.FolderPath ?? "", obj.ResourceId ?? "", Convert.ToBase64String(obj.amountBytes), obj.DataJson ?? "", obj.Flags ?? "", rev);

    public static SyncObjectUD ToSync(UdItem item) =>
        string.IsNullOrEmpty(item.Path) ? throw new SyncFailure("the server's answer is malformed: a document has no path") : new(item.Path, item.Json ?? "");

    /// <summary>A row from the server; one without a valid id or 4-byte amount is a malformed answer.</summary>
    public static SyncObjectUR ToSync(UrItem item)
    {
        byte[]? bytes = null;
        try { bytes = Convert.FromBase64String(item.AmountBytes ?? ""); }
        catch (FormatException) { }
        if (item.Id <= 0 || bytes == null || bytes.Length != 4)
            throw new SyncFailure($"the server's answer is malformed: row {item.Id} has no valid id or 4-byte amount");
        return new SyncObjectUR(item.Id, item.Package ?? "", item.ResourceId ?? "", 0f, item.Json ?? "", item.Flags ?? "") { amountBytes = bytes };
    }
}
