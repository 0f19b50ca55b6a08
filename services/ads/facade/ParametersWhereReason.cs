namespace Korvo.AdsSystem;

/// <summary>
/// Builds the "where" / "reason" parameter map that ad requests and money changes carry.
/// Absent or empty texts are left out, so the map may come back empty.
/// </summary>
public static class ParametersWhereReason
{
    public static Dictionary<string, string> Create(string? where, string? reason)
    {
        var parameters = new Dictionary<string, string>();
        if (!string.IsNullOrEmpty(where)) parameters["where"] = where;
        if (!string.IsNullOrEmpty(reason)) parameters["reason"] = reason;
        return parameters;
    }
}
