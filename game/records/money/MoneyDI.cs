/*
 * Reads and changes the coin and gem balances held in the SaveUltra resource store. The overloads
 * by item id and by type narrow down to the coin or gem method that takes a dictionary, and from
 * there to Credit or Debit. Those two return a MoneyTransactionInfo whose result tells how the
 * change ended, so callers must look at it instead of expecting an exception for a refused amount.
 * No toast is shown by a change itself; a caller that wants one passes the returned info to a
 * Notify method.
 */
using DataSystem.Utility;
using Engine;
using Game.Records;
using Korvo.AdsSystem;
using Korvo.EventDispatcherSystem;
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using UserActionHistory;

namespace DataSystem.Money;

/// <summary>
/// The player's coins and gems: one resource row each (package "Money", id "coin" / "gem"). Every change is
/// checked, applied to the row, added to today's action history and posted once on each dispatcher, in that
/// order; a change that did not happen (zero, refused, failed) is posted nowhere. A missing row reads 0.
/// </summary>
public static class MoneyDI
{
    /// <summary>
    /// Each id serves twice: as the row's key under urPath and as the item id that TypeOfItem
    /// accepts. With another text here, rows stored under the old one would no longer be found and
    /// the balance would read 0.
    /// </summary>
    public static string m_coinID = "coin";
    public static string m_gemID = "gem";
    public static string urPath = "Money";

    public static float Coin => Balance(MoneyType.Coin);
    public static float Gem => Balance(MoneyType.Gem);

    /// <summary>
    /// Takes effect only while the row is missing, so calling it again leaves an existing balance
    /// alone.
    /// </summary>
    public static void SetDefaultCoin(float amount) => SetDefault(MoneyType.Coin, amount);
    public static void SetDefaultGem(float amount) => SetDefault(MoneyType.Gem, amount);

    public static MoneyTransactionInfo PlusCoin(float amount, Dictionary<string, string>? parameters) => Credit(MoneyType.Coin, amount, parameters);
    public static MoneyTransactionInfo PlusCoin(float amount, string? where, string? reason) => PlusCoin(amount, Parameters(where, reason));
    public static MoneyTransactionInfo PlusCoin(float amount) => PlusCoin(amount, (Dictionary<string, string>?)null);

    public static MoneyTransactionInfo PlusGem(float amount, Dictionary<string, string>? parameters) => Credit(MoneyType.Gem, amount, parameters);
    public static MoneyTransactionInfo PlusGem(float amount, string? where, string? reason) => PlusGem(amount, Parameters(where, reason));
    public static MoneyTransactionInfo PlusGem(float amount) => PlusGem(amount, (Dictionary<string, string>?)null);

    public static MoneyTransactionInfo MinusCoin(float amount, Dictionary<string, string>? parameters) => Debit(MoneyType.Coin, amount, parameters);
    public static MoneyTransactionInfo MinusCoin(float amount, string? where, string? reason) => MinusCoin(amount, Parameters(where, reason));
    public static MoneyTransactionInfo MinusCoin(float amount) => MinusCoin(amount, (Dictionary<string, string>?)null);

    public static MoneyTransactionInfo MinusGem(float amount, Dictionary<string, string>? parameters) => Debit(MoneyType.Gem, amount, parameters);
    public static MoneyTransactionInfo MinusGem(float amount, string? where, string? reason) => MinusGem(amount, Parameters(where, reason));
    public static MoneyTransactionInfo MinusGem(float amount) => MinusGem(amount, (Dictionary<string, string>?)null);

    /// <summary>
    /// An amount equal to the balance is enough, the same limit Debit applies: with 100 coins, 100
    /// passes and 101 does not. Before login the balance reads 0, so no positive amount passes.
    /// </summary>
    public static bool IsEnoughCoin(float amount) => amount <= Coin;
    public static bool IsEnoughGem(float amount) => amount <= Gem;

    // ---- by item id ("coin" / "gem", exact) ----

    public static MoneyTransactionInfo PlusMoney(string gameItemID, float amount, Dictionary<string, string>? parameters) => PlusMoney(TypeOfItem(gameItemID), amount, parameters);
    /// <summary>
    /// TypeOfItem runs first, so an unknown id throws before any transaction info exists or any row
    /// is read.
    /// </summary>
    public static MoneyTransactionInfo PlusMoney(string gameItemID, float amount, string? where, string? reason) => PlusMoney(TypeOfItem(gameItemID), amount, where, reason);
    public static MoneyTransactionInfo PlusMoney(string gameItemID, float amount) => PlusMoney(TypeOfItem(gameItemID), amount);
    public static MoneyTransactionInfo MinusMoney(string gameItemID, float amount, Dictionary<string, string>? parameters) => MinusMoney(TypeOfItem(gameItemID), amount, parameters);
    public static MoneyTransactionInfo MinusMoney(string gameItemID, float amount, string? where, string? reason) => MinusMoney(TypeOfItem(gameItemID), amount, where, reason);
    public static MoneyTransactionInfo MinusMoney(string gameItemID, float amount) => MinusMoney(TypeOfItem(gameItemID), amount);

    // ---- by type ----

    public static MoneyTransactionInfo PlusMoney(MoneyType moneyType, float amount, Dictionary<string, string>? parameters) => moneyType switch
    {
        MoneyType.Coin => PlusCoin(amount, parameters),
        MoneyType.Gem => PlusGem(amount, parameters),
        _ => throw new Exception("Not code this MoneyType: " + moneyType),
    };

    public static MoneyTransactionInfo PlusMoney(MoneyType moneyType, float amount, string? where, string? reason) => PlusMoney(moneyType, amount, Parameters(where, reason));
    public static MoneyTransactionInfo PlusMoney(MoneyType moneyType, float amount) => PlusMoney(moneyType, amount, (Dictionary<string, string>?)null);

    /// <summary>
    /// MoneyType.Null and undefined values throw here, unlike a refused amount, which comes back as
    /// a result.
    /// </summary>
    public static MoneyTransactionInfo MinusMoney(MoneyType moneyType, float amount, Dictionary<string, string>? parameters) => moneyType switch
    {
        MoneyType.Coin => MinusCoin(amount, parameters),
        MoneyType.Gem => MinusGem(amount, parameters),
        _ => throw new Exception("Not code this money: " + moneyType),
    };

    public static MoneyTransactionInfo MinusMoney(MoneyType moneyType, float amount, string? where, string? reason) => MinusMoney(moneyType, amount, Parameters(where, reason));
    public static MoneyTransactionInfo MinusMoney(MoneyType moneyType, float amount) => MinusMoney(moneyType, amount, (Dictionary<string, string>?)null);

    public static bool IsEnoughMoney(MoneyType moneyType, float amount) => moneyType switch
    {
        MoneyType.Coin => IsEnoughCoin(amount),
        MoneyType.Gem => IsEnoughGem(amount),
        _ => throw new Exception("Not support this money: " + moneyType),
    };

    // ---- events ----

    public static Action<object?> RegisterOnTransaction(Action<MoneyTransactionInfo> callBack) =>
        EventDispatcher.Instance.RegisterListener(MoneyEventId.OnTransaction, callBack);

    /// <summary>
    /// The returned delegate, not the callback passed in, is what the Remove methods take, so a
    /// caller that wants to unsubscribe must keep it.
    /// </summary>
    public static Action<object?> RegisterPersistentOnTransaction(Action<MoneyTransactionInfo> callBack) =>
        EventDispatcher.Persistent.RegisterListener(MoneyEventId.OnTransaction, callBack);

    public static void RemoveOnTransaction(Action<object?> listener) => EventDispatcher.Instance.RemoveListener(MoneyEventId.OnTransaction, listener);
    public static void RemovePersistentOnTransaction(Action<object?> listener) => EventDispatcher.Persistent.RemoveListener(MoneyEventId.OnTransaction, listener);

    /// <summary>
    /// Both dispatchers get the same info object that the caller receives, so a listener that
    /// alters it alters it for the others too.
    /// </summary>
    public static void PostOnTransaction(MoneyTransactionInfo transactionInfo)
    {
        EventDispatcher.Instance.PostEvent(MoneyEventId.OnTransaction, transactionInfo);
        EventDispatcher.Persistent.PostEvent(MoneyEventId.OnTransaction, transactionInfo);
    }

    // ---- toasts ----

    public static void NotifyCoinTransactionInfo(MoneyTransactionInfo info, bool notifyWhenSuccess) => Notify(MoneyToastKeys.For(info.result, MoneyType.Coin, notifyWhenSuccess), info);
    public static void NotifyGemTransactionInfo(MoneyTransactionInfo info, bool notifyWhenSuccess) => Notify(MoneyToastKeys.For(info.result, MoneyType.Gem, notifyWhenSuccess), info);

    public static void NotifyMoneyTransactionInfo(MoneyTransactionInfo info, bool notifyWhenSuccess)
    {
        // An info without a currency is logged here, where the Plus and Minus switches would
        // throw.
        switch (info.moneyType)
        {
            case MoneyType.Coin: NotifyCoinTransactionInfo(info, notifyWhenSuccess); break;
            case MoneyType.Gem: NotifyGemTransactionInfo(info, notifyWhenSuccess); break;
            default: Log.Error("Chưa code loại MoneyType này: " + info.moneyType); break;
        }
    }

    // ---- the change itself ----

    private static MoneyTransactionInfo Credit(MoneyType type, float amount, Dictionary<string, string>? parameters)
    {
        // The info keeps the amount as asked, also when the change is refused; only its result is
        // filled in later.
        var info = new MoneyTransactionInfo(type, MoneyTransactionType.Increase, amount, parameters);
        // Zero succeeds before the store is looked up, so it works even when nobody is logged in.
        if (amount == 0) return Done(info, TransactionResult.Success);
        // A NaN or infinite credit would poison the balance for good and make the history unsavable.
        if (!float.IsFinite(amount)) return Failed(info, $"Money: a credit of {amount} {IdOf(type)} is not a number of coins; refused");
        var ur = Store(type);
        if (ur == null) return Done(info, TransactionResult.Error);
        var row = ur.Get(urPath, IdOf(type));
        // A first credit creates the row with the amount as its balance; later ones add to it. A
        // credit of 20 turns a row of 50 into 70, and a missing row into a new one of 20.
        bool stored = row != null
            ? CommitAmount(ur, row, row.amount + amount)
            : ur.Insert(new RowUR(urPath, IdOf(type), amount, "", SyncStatus.NotSync));
        // Whether row is null still tells which branch ran, and so picks the wording of the error.
        if (!stored) return Failed(info, $"Money: the {IdOf(type)} row could not be {(row != null ? "updated" : "created")}; the credit of {amount} is lost");
        return Applied(info, type == MoneyType.Coin ? UserActionLibrary.plus_coin : UserActionLibrary.plus_gem);
    }

    /// <summary>
    /// The tests run from the cheapest to those that need the store, and the row is written only
    /// after all of them pass.
    /// </summary>
    private static MoneyTransactionInfo Debit(MoneyType type, float amount, Dictionary<string, string>? parameters)
    {
        var info = new MoneyTransactionInfo(type, MoneyTransactionType.Decrease, amount, parameters);
        if (amount == 0) return Done(info, TransactionResult.Success);
        if (amount < 0) return Done(info, TransactionResult.Error);
        // NaN compares false with everything, so it slips past the two tests above and would also
        // pass the balance test below; it has to be stopped here.
        if (!float.IsFinite(amount)) return Failed(info, $"Money: a debit of {amount} {IdOf(type)} is not a number of coins; refused");
        var ur = Store(type);
        if (ur == null) return Done(info, TransactionResult.Error);
        var row = ur.Get(urPath, IdOf(type));
        // A missing row counts as an empty balance. With 30 in the row, a debit of 30 leaves 0 and
        // a debit of 31 ends as NotEnough with the row untouched.
        if (row == null || amount > row.amount) return Done(info, TransactionResult.NotEnough);
        if (!CommitAmount(ur, row, row.amount - amount))
            return Failed(info, $"Money: the {IdOf(type)} row could not be updated; the debit of {amount} did not happen");
        return Applied(info, type == MoneyType.Coin ? UserActionLibrary.minus_coin : UserActionLibrary.minus_gem);
    }

    /// <summary>
    /// Runs only after the row is committed. The result is set and the history written before the
    /// post, so listeners see Success and today's counter is already updated when they read it. The
    /// history call returns nothing, so a refusal there does not change the result of the
    /// transaction.
    /// </summary>
    private static MoneyTransactionInfo Applied(MoneyTransactionInfo info, string historyId)
    {
        info.result = TransactionResult.Success;
        UserActionHistoryDI.PlusValueToday(historyId, info.amount);
        PostOnTransaction(info);
        return info;
    }

    /// <summary>
    /// Ends a change without a log line or a post; refusals that belong to normal play, such as
    /// NotEnough, come through here directly.
    /// </summary>
    private static MoneyTransactionInfo Done(MoneyTransactionInfo info, TransactionResult result)
    {
        info.result = result;
        return info;
    }

    /// <summary>
    /// For endings that need a trace in the log; the caller still gets an ordinary Error result.
    /// </summary>
    private static MoneyTransactionInfo Failed(MoneyTransactionInfo info, string error)
    {
        Log.Error(error);
        return Done(info, TransactionResult.Error);
    }

    /// <summary>
    /// The row object carries the new balance into the store; the returned flag is the store's own
    /// answer and decides between Applied and Failed.
    /// </summary>
    private static bool CommitAmount(UserResource ur, RowUR row, float amount)
    {
        row.amount = amount;
        return ur.Commit(row);
    }

    /// <summary>
    /// Looks up the store itself instead of calling Store, so that reading a balance before login
    /// gives 0 without logging an error.
    /// </summary>
    private static float Balance(MoneyType type)
    {
        var ur = SaveUltra.IsLoggedIn() ? SaveUltra.UR : null;
        return ur?.Get(urPath, IdOf(type))?.amount ?? 0f;
    }

    private static void SetDefault(MoneyType type, float amount)
    {
        var ur = Store(type);
        // A row holding 0 still exists, so a player who has spent everything is not given the
        // default again.
        if (ur == null || ur.Get(urPath, IdOf(type)) != null) return;
        // The starting amount is not a transaction: it is neither counted in the history nor
        // posted.
        if (!ur.Insert(new RowUR(urPath, IdOf(type), amount, "", SyncStatus.NotSync)))
            Log.Error($"Money: the default {IdOf(type)} row could not be created");
    }

    /// <summary>The resource store, or null with an error naming the currency when nobody is logged in.</summary>
    private static UserResource? Store(MoneyType type)
    {
        var ur = SaveUltra.IsLoggedIn() ? SaveUltra.UR : null;
        if (ur == null) RecordDocument.RefusedBeforeLogin(urPath + "/" + IdOf(type));
        return ur;
    }

    /// <summary>
    /// Anything but Gem maps to the coin id, so callers must pass only Coin or Gem, as those in
    /// this class do.
    /// </summary>
    private static string IdOf(MoneyType type) => type == MoneyType.Gem ? m_gemID : m_coinID;

    private static MoneyType TypeOfItem(string gameItemID)
    {
        // The match is exact and case-sensitive: "coin" is accepted, while "Coin" or null ends in
        // the exception.
        if (gameItemID == m_coinID) return MoneyType.Coin;
        if (gameItemID == m_gemID) return MoneyType.Gem;
        throw new Exception("Not support this money: " + gameItemID);
    }

    private static Dictionary<string, string>? Parameters(string? where, string? reason)
    {
        var map = ParametersWhereReason.Create(where, reason);
        // An empty map becomes null, so an info without details has no parameters at all.
        return map.Count == 0 ? null : map;
    }

    private static void Notify(string? key, MoneyTransactionInfo info)
    {
        // A null key has two meanings: a success the caller wanted kept quiet, or a result without
        // a rule, such as Null. IsKnown tells them apart, so only the second is logged.
        if (key != null) RecordsToast.Show(key);
        else if (!MoneyToastKeys.IsKnown(info.result)) Log.Error("Chưa code loại MoneyChangeResult này: " + info.result);
    }
}
