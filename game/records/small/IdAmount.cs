using System.Text.Json;
using Korvo.SaveUltraSystem;

namespace DataSystem.Utility;

/// <summary>An amount of one item.</summary>
public sealed class IdAmount
{
    public string id = "";
    public float amount;

    public IdAmount Clone() => new() { id = id, amount = amount };

    public static IdAmount? FromJson(string json) => JsonSerializer.Deserialize<IdAmount>(json, StoreJson.Options);
}

/// <summary>One in-app purchase, as the game event log reports it.</summary>
public sealed class PurchaseItemData
{
    public string iap_id = "";
    public string receipt = "";
    public decimal price;
    /// <summary>The currency, as an ISO code.</summary>
    public string isoCode = "";
    public string transactionId = "";
}
