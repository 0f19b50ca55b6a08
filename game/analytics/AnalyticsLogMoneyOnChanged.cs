using DataSystem.Money;
using DataSystem.Utility;
using Engine;
using Game.Analytics;

namespace Korvo.AnalyticsSystem.Template;

/// <summary>
/// Turns every successful money transaction into a coin or gem event, with the transaction's where and reason
/// and its amount truncated toward zero. One listener per run however many of these are started: a second
/// started copy does not register again, so a transaction is logged once; the one that registered removes its
/// listener when it is destroyed.
/// </summary>
public sealed class AnalyticsLogMoneyOnChanged : Component
{
    private Action<object?>? listener;

    protected override void Start()
    {
        var state = Runtime.Current.Service<Registration>();
        if (state.Owner != null && !state.Owner.IsDestroyed) return;
        state.Owner = this;
        listener = MoneyDI.RegisterPersistentOnTransaction(OnMoneyTransaction);
    }

    protected override void OnDestroy()
    {
        if (listener == null) return;
        MoneyDI.RemovePersistentOnTransaction(listener);
        listener = null;
        var state = Runtime.Current.Service<Registration>();
        if (state.Owner == this) state.Owner = null;
    }

    public void OnMoneyTransaction(MoneyTransactionInfo transactionInfo)
    {
        if (transactionInfo.result != TransactionResult.Success) return;
        switch (transactionInfo.moneyType)
        {
            case MoneyType.Coin: LogCoin(transactionInfo); break;
            case MoneyType.Gem: LogGem(transactionInfo); break;
            default: Log.Error("Chưa code loại money này: " + transactionInfo.moneyType); break;
        }
    }

    public void LogCoin(MoneyTransactionInfo info) => LogMoney(info, AnalyticsLogEventLibrary.PlusCoin, AnalyticsLogEventLibrary.MinusCoin);

    public void LogGem(MoneyTransactionInfo info) => LogMoney(info, AnalyticsLogEventLibrary.PlusGem, AnalyticsLogEventLibrary.MinusGem);

    private static void LogMoney(MoneyTransactionInfo info, Action<int, string?, string?> plus, Action<int, string?, string?> minus)
    {
        int amount = (int)info.amount;
        switch (info.transactionType)
        {
            case MoneyTransactionType.Increase: plus(amount, info.where, info.reason); break;
            case MoneyTransactionType.Decrease: minus(amount, info.where, info.reason); break;
            default: Log.Error("Chưa code loại transaction type này: " + info.transactionType); break;
        }
    }

    private sealed class Registration { public AnalyticsLogMoneyOnChanged? Owner; }
}
