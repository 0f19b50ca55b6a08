namespace DataSystem.Money;

public enum MoneyType
{
    Null = -1,
    Coin = 0,
    Gem = 1,
}

public enum MoneyTransactionType
{
    Null = -1,
    Increase = 0,
    Decrease = 1,
}

/// <summary>The event id of a finished balance change on the bus; the payload is the <see cref="MoneyTransactionInfo"/>.</summary>
public enum MoneyEventId
{
    OnTransaction = 0,
}
