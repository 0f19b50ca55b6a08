using DataSystem.Utility;

namespace DataSystem.Money;

/// <summary>Which language key (UI group) tells the player how a balance change ended; null for no toast.</summary>
public static class MoneyToastKeys
{
    public const string Success = "thanh toan thanh cong";
    public const string NotEnoughCoin = "ban khong du coin";
    public const string NotEnoughGem = "ban khong du gem";
    public const string Cancel = "giao dich bi huy";
    public const string Error = "da co loi xay ra, thu lai sau";

    public static string? For(TransactionResult result, MoneyType moneyType, bool notifyWhenSuccess) => result switch
    {
        TransactionResult.Success => notifyWhenSuccess ? Success : null,
        TransactionResult.NotEnough => moneyType == MoneyType.Gem ? NotEnoughGem : NotEnoughCoin,
        TransactionResult.Cancel => Cancel,
        TransactionResult.Error => Error,
        _ => null,
    };

    /// <summary>The results that have a rule (a toast, or none on a quiet success).</summary>
    public static bool IsKnown(TransactionResult result) =>
        result is TransactionResult.Success or TransactionResult.NotEnough or TransactionResult.Cancel or TransactionResult.Error;
}
