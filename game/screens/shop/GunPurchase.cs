using DataSystem.Gun;
using DataSystem.Money;
using DataSystem.Utility;
using Engine;
using Game.Analytics;
using GameDataTable;

namespace Game.Screens;

/// <summary>
/// Buying a gun for coins, the same wherever it is sold (the shop, the win popup's offers): the price is
/// taken first; only a successful payment owns and equips the gun. The player is told either way: a refusal
/// by the money record's own notice, which says why ("ban khong du coin" for too few coins), else by
/// "Buy gun failed!".
/// </summary>
public static class GunPurchase
{
    public const string BuyReason = "buy gun";
    public const string SuccessKey = "buy_gun_success";
    public const string FailedKey = "buy_gun_failed";

    /// <summary>True when the gun was paid for and is now owned and in use.</summary>
    /// <param name="where">The screen, for the money record ("popup shop").</param>
    /// <param name="analyticsWhere">The screen as analytics names it ("shop").</param>
    public static bool Buy(GunRow row, string where, string analyticsWhere)
    {
        var paid = MoneyDI.MinusCoin(row.Price, where, BuyReason);
        if (paid.result != TransactionResult.Success)
        {
            // The money record's notice says why (too few coins, cancelled, an error); "Buy gun failed!" only when it has none.
            if (MoneyToastKeys.For(paid.result, MoneyType.Coin, false) != null) MoneyDI.NotifyCoinTransactionInfo(paid, false);
            else GameToast.ShowKey(FailedKey);
            Log.Info("Mua súng thất bại: " + row.Id);
            return false;
        }
        GunDI.UnlockGun(row.Id);
        GunDI.UseGun(row.Id);
        GameToast.ShowKey(SuccessKey);
        Log.Info("Mua súng thành công: " + row.Id);
        AnalyticsLogEventLibrary.BuyGun(row.Id, analyticsWhere, "buy");
        return true;
    }
}
