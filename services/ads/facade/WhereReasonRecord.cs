namespace Korvo.AdsSystem;

/// <summary>
/// The "where" / "reason" properties over a request's parameter map, shared by both records.
/// The map is the caller's own object: setting a property creates it when absent and writes into it.
/// </summary>
public abstract class WhereReasonRecord
{
    public const string WhereKey = "where";
    public const string ReasonKey = "reason";

    public AdsType adsType;
    public Dictionary<string, string>? parameters;

    public string? where
    {
        get => Read(WhereKey);
        set => Write(WhereKey, value);
    }

    public string? reason
    {
        get => Read(ReasonKey);
        set => Write(ReasonKey, value);
    }

    private string? Read(string key) => parameters != null && parameters.TryGetValue(key, out var v) ? v : null;

    private void Write(string key, string? value)
    {
        parameters ??= new Dictionary<string, string>();
        parameters[key] = value!;
    }
}
