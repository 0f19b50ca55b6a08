using Engine;
using Korvo.AdsSystem;
using Korvo.Language;
using Korvo.PopupSystem;
using Korvo.ToastSystem;

namespace Clicker;

/// <summary>
/// The popup every few clicks: watch a rewarded video to double the count, or not. Its buttons are the common
/// two-button popup's: "No thanks" at window pixels (490, 482), "Watch" at (790, 482). The count doubles only when
/// the video was watched to its end (<see cref="ShowAdsResult.Finished"/>); anything else shows "No reward".
/// </summary>
public static class DoubleOffer
{
    public const string Where = "clicker_offer";
    public const string Reason = "double_clicks";

    public static void Open(ClickCounter counter)
    {
        Log.Info("Clicker: double offer");
        ZuPopupMessage.Show2Btns(Text("offer_message"), Text("offer_title"),
            Text("no_thanks"), () => Log.Info("Clicker: offer declined"),
            Text("watch"), () => Watch(counter), false);
    }

    private static void Watch(ClickCounter counter)
    {
        // The popup asks the installed popup ads: the facade in play (it checks its conditions and picks a ready
        // service), a stand-in with a fixed answer where a test puts one.
        var ads = PopupAds.InstallIfMissing(() => new FacadePopupAds());
        ads.ShowRewarded(Where, Reason).OnFinish(t =>
        {
            var result = t.Exception == null ? t.Result : ShowAdsResult.Failed;
            Log.Info("Clicker: rewarded ad " + result);
            if (result == ShowAdsResult.Finished && !counter.IsDestroyed) counter.Double();
            else ToastMultiple.ShowReplacing_L("no_reward", LanguageGroup.UI);
        });
    }

    private static string Text(string key) => LanguageManager.GetTextUI(key) ?? key;
}
