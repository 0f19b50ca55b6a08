using System.Text.Json;
using Engine;

namespace Korvo.SaveUltraSystem.UR;

/// <summary>
/// A resource row as handed to callers: a detached copy. Changing it changes nothing in the store until
/// <see cref="Commit"/>. A payload type can be locked on the row so that reading or writing the payload as
/// another type is refused.
/// </summary>
public sealed class RowUR
{
    public long id = -1;
    public string folderPath = "";
    public string resourceID = "";
    public float amount;
    public string dataJson = "";
    public string flags = "";
    public SyncStatus syncStatus;
    public Type? dataType;

    public RowUR(long id, string? dataJson)
    {
        this.id = id;
        this.dataJson = dataJson ?? "";
    }

    public RowUR(long id, object? dataObject)
    {
        this.id = id;
        dataJson = ToJson(dataObject);
    }

    public RowUR(string folderPath, string resourceID, float amount, string? dataJson, SyncStatus syncStatus)
        : this(folderPath, resourceID, amount, dataJson, "", syncStatus) { }

    public RowUR(string folderPath, string resourceID, float amount, string? dataJson, string flags, SyncStatus syncStatus)
    {
        this.folderPath = folderPath;
        this.resourceID = resourceID;
        this.amount = amount;
        this.dataJson = dataJson ?? "";
        this.flags = flags ?? "";
        this.syncStatus = syncStatus;
    }

    public RowUR(string folderPath, string resourceID, float amount, object? dataObject, SyncStatus syncStatus)
        : this(folderPath, resourceID, amount, ToJson(dataObject), "", syncStatus) { }

    public RowUR(string folderPath, string resourceID, float amount, object? dataObject, string flags, SyncStatus syncStatus)
        : this(folderPath, resourceID, amount, ToJson(dataObject), flags, syncStatus) { }

    internal RowUR(long id, string folderPath, string resourceID, float amount, string? dataJson, string flags, SyncStatus syncStatus)
        : this(folderPath, resourceID, amount, dataJson, flags, syncStatus)
    {
        this.id = id;
    }

    public long ID => id;
    public string DataJson => dataJson;
    public Type? DataType => dataType;

    /// <summary>The payload parsed as T; default for an empty payload; refused when another type is locked.</summary>
    public T? GetData<T>()
    {
        if (dataType != null && dataType != typeof(T))
            throw new InvalidCastException($"Row {id} holds {dataType.Name}, not {typeof(T).Name}");
        if (string.IsNullOrEmpty(dataJson)) return default;
        return JsonSerializer.Deserialize<T>(dataJson, StoreJson.Options);
    }

    public void SetData(string? dataJson) => this.dataJson = dataJson ?? "";

    public void SetData(object? dataObject)
    {
        if (dataType != null)
        {
            if (dataObject == null) { dataJson = ""; return; }
            if (dataObject.GetType() != dataType)
                throw new InvalidCastException($"Row {id} holds {dataType.Name}, not {dataObject.GetType().Name}");
        }
        dataJson = ToJson(dataObject);
    }

    public void LockDataType<T>() => dataType = typeof(T);
    public void LockDataType(Type type) => dataType = type;
    public void UnlockDataType() => dataType = null;

    public static void LockDataType<T>(IEnumerable<RowUR> rows)
    {
        foreach (var r in rows) r.LockDataType<T>();
    }

    public static void LockDataType(IEnumerable<RowUR> rows, Type type)
    {
        foreach (var r in rows) r.LockDataType(type);
    }

    /// <summary>Writes this copy's fields back to its row in the logged-in user's store.</summary>
    public bool Commit()
    {
        if (id == -1)
        {
            Log.Info("<color=red>ItemUR không có id để Commit</color>");
            return false;
        }
        return SaveUltra.UR!.Commit(this);
    }

    private static string ToJson(object? dataObject) =>
        dataObject == null ? "" : StoreJson.Serialize(dataObject, dataObject.GetType());
}
