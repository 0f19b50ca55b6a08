using Engine;
using Korvo.AdsSystem;
using Korvo.TokenWaitSystem;
using Korvo.ViewAnimSystem;

namespace Game.Screens;

/// <summary>
/// What every battle popup shares: its view, and the rule for presses. A popup acts on the first press
/// of one of its buttons only: from that press until it has closed, and while a rewarded video it asked
/// for has not answered, its buttons do nothing (its canvas group stops being interactable, and the
/// popup checks again itself, for presses raised by code).
/// <para>Show steps: reset the press rule, make the group interactable, open the view. Hide steps: lock
/// the buttons, close the view (it switches itself off when closed).</para>
/// </summary>
public abstract class PopupScreen : Component
{
    public ViewAnim? viewAnim;
    public CanvasGroup? group;

    private bool locked;

    /// <summary>True while the buttons take presses: open, not closing, no rewarded answer awaited.</summary>
    public bool AcceptsPresses => !locked && viewAnim != null && !viewAnim.IsClosing && !viewAnim.IsClosed;

    /// <summary>A rewarded video asked for and not yet answered.</summary>
    public bool AwaitingReward { get; private set; }

    protected void OpenView()
    {
        Unlock();
        viewAnim?.Open();
    }

    protected void CloseView()
    {
        Lock();
        viewAnim?.Close();
    }

    /// <summary>Whether a press of <paramref name="button"/> may act now; a refused press is logged.</summary>
    protected bool Accept(string button)
    {
        if (AcceptsPresses) return true;
        Log.Info($"{Name}: \"{button}\" ignored (the popup is closing or waiting for an ad)");
        return false;
    }

    /// <summary>Asks for an interstitial and does not wait for it.</summary>
    protected static void ShowInterstitial(string where, string reason)
    {
        var ads = PopupAds.Current;
        if (ads == null) { Log.Warning($"No ads facade: no interstitial at \"{where}\" for \"{reason}\""); return; }
        try { ads.ShowInterstitial(where, reason); }
        catch (Exception e) { Log.Error($"Interstitial at \"{where}\" for \"{reason}\" failed: {e.Message}"); }
    }

    /// <summary>
    /// Asks for a rewarded video and calls <paramref name="onReward"/> only when it finished. Until the answer
    /// the buttons are locked; any other answer, a failed token, no facade, or the popup gone before the answer
    /// grants nothing, leaves the popup as it was and logs one line.
    /// </summary>
    protected void ShowRewarded(string where, string reason, Action onReward)
    {
        var ads = PopupAds.Current;
        if (ads == null) { Log.Warning($"{Name}: no ads facade: no reward for \"{reason}\""); return; }
        TokenWait<ShowAdsResult> token;
        try { token = ads.ShowRewarded(where, reason); }
        catch (Exception e) { Log.Error($"{Name}: rewarded video for \"{reason}\" could not be asked: {e.Message}"); return; }
        Lock();
        AwaitingReward = true;
        token.OnFinish(t =>
        {
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                Log.Warning($"{Name}: gone before the rewarded video for \"{reason}\" answered: no reward");
                return;
            }
            AwaitingReward = false;
            var result = t.Exception == null ? t.Result : ShowAdsResult.Failed;
            if (result != ShowAdsResult.Finished)
            {
                Log.Info(t.Exception == null
                    ? $"{Name}: rewarded video for \"{reason}\" answered {result}: no reward"
                    : $"{Name}: rewarded video for \"{reason}\" failed ({t.Exception.Message}): no reward");
                Unlock();
                return;
            }
            Log.Info($"{Name}: rewarded video for \"{reason}\" finished");
            Unlock();
            onReward();
        });
    }

    private void Lock()
    {
        locked = true;
        if (group != null) group.Interactable = false;
    }

    private void Unlock()
    {
        locked = false;
        if (group != null) group.Interactable = true;
    }
}
