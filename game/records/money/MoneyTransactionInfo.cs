using DataSystem.Utility;

namespace DataSystem.Money;

/// <summary>One asked-for balance change and how it ended; handed to the caller and to every listener.</summary>
public sealed class MoneyTransactionInfo
{
    public MoneyType moneyType = MoneyType.Null;
    public MoneyTransactionType transactionType = MoneyTransactionType.Null;
    public TransactionResult result = TransactionResult.Null;
    /// <summary>The amount asked for (positive in both directions).</summary>
    public float amount;
    /// <summary>Free parameters; "where" (the screen) and "reason" (what for) among them. Absent when none.</summary>
    public Dictionary<string, string>? parameters;

    public MoneyTransactionInfo() { }

    public MoneyTransactionInfo(MoneyType moneyType, MoneyTransactionType transactionType, float amount, Dictionary<string, string>? parameters)
    {
        this.moneyType = moneyType;
        this.transactionType = transactionType;
        this.amount = amount;
        this.parameters = parameters;
    }

    public string? where
    {
        get => Get("where");
        set => Set("where", value);
    }

    public string? reason
    {
        get => Get("reason");
        set => Set("reason", value);
    }

    public override string ToString() => $"{transactionType} {amount} {moneyType}: {result} (where '{where}', reason '{reason}')";

    private string? Get(string key) => parameters != null && parameters.TryGetValue(key, out var v) ? v : null;

    private void Set(string key, string? value)
    {
        parameters ??= new Dictionary<string, string>();
        parameters[key] = value!;
    }
}
