using System.Numerics;
using Code.DataSystem.Level;
using Engine;
using Game.Analytics;
using Korvo.Language;

namespace Game.Screens.Challenge;

/// <summary>
/// The challenge list: a progress bar over the ten levels and one page of three level cards, the page
/// following from how many are completed. Play closes the list and raises <see cref="OpenLevel"/>; a
/// skip paid by a finished rewarded video raises <see cref="Skip"/>; close raises
/// <see cref="CloseChallenge"/> and closes. Each callback has one listener, so every choice is handled once.
/// <para>Show steps: fill the page, open the view. Reload: fill the page only. Close: close the view. The
/// view's open and close are reported to analytics.</para>
/// </summary>
public sealed class ChallengeLevelManager : PopupScreen
{
    public const string Where = "popup level challenge";
    public const string ReasonSkip = "button skip";

    public ItemChallengeLevelUI? item1, item2, item3;
    public Button? buttonClose;
    public Image? fullProgress;
    public Text? txtProgress;
    public int currentPageLevel = 1;

    public Action? CloseChallenge;
    public Action<int>? OpenLevel;
    public Action<int>? Skip;

    public IEnumerable<ItemChallengeLevelUI> Items
    {
        get
        {
            if (item1 != null) yield return item1;
            if (item2 != null) yield return item2;
            if (item3 != null) yield return item3;
        }
    }

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(OnButtonClose);
        foreach (var item in Items)
        {
            item.playLevel = Play;
            item.skipPressed = RequestSkip;
            item.skip = SkipLevel;
        }
        if (viewAnim != null)
        {
            viewAnim.ViewEvent.OnOpen.AddListener(_ => AnalyticsLogEventLibrary.OpenChallengeLevel());
            viewAnim.ViewEvent.OnClose.AddListener(_ => AnalyticsLogEventLibrary.CloseChallengeLevel());
        }
    }

    public void Show()
    {
        Fill();
        OpenView();
    }

    public void Reload() => Fill();

    public void Close()
    {
        if (viewAnim == null || viewAnim.IsClosed || viewAnim.IsClosing) return;
        CloseView();
    }

    public void Play(int level)
    {
        if (!Accept("play")) return;
        CloseView();
        OpenLevel?.Invoke(level);
    }

    public void SkipLevel(int level) => Skip?.Invoke(level);

    public void OnButtonClose()
    {
        if (!Accept("close")) return;
        CloseChallenge?.Invoke();
        CloseView();
    }

    private void RequestSkip(int level)
    {
        if (!Accept("skip")) return;
        ShowRewarded(Where, ReasonSkip, () => SkipLevel(level));
    }

    /// <summary>Progress from the completed count; the page from the records; the page's levels on the cards.</summary>
    private void Fill()
    {
        int completed = LevelDI.GetCurrentChallengeLevel().Count;
        if (fullProgress != null) fullProgress.FillAmount = ChallengeProgress.Fill(completed);
        txtProgress?.SetText(ChallengeProgress.Percent(completed));
        currentPageLevel = LevelDI.getCurrentPageLevel();
        Log.Info($"Challenge list: page {currentPageLevel}, {ChallengeProgress.Percent(completed)} ({completed} of {ChallengeProgress.LevelCount} completed)");
        int slot = 0;
        foreach (var item in Items)
        {
            int level = ChallengePage.LevelOfSlot(currentPageLevel, slot++);
            item.GameObject.SetActive(level > 0);
            if (level > 0) item.setCurrentLevel(level);
        }
    }

    public static ChallengeLevelManager Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Challenge Level UI", new Vector2(860f, 600f));
        var p = panel.Transform;
        ScreenKit.Label(p, "Title", "", 52f, new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, -22f), ScreenKit.Gold, bold: true).Localize("challenge_title");
        ScreenKit.Label(p, "Subtitle", "", 24f, new Vector2(0.5f, 1f), new Vector2(760f, 36f), new Vector2(0f, -90f), new Color(1f, 1f, 1f, 0.8f)).Localize("challenge_subtitle");
        var (fill, percent) = ChallengeBar.Create(p, new Vector2(0f, -142f), 620f);
        var ui = view.GameObject.AddComponent(new ChallengeLevelManager
        {
            viewAnim = view, group = group, fullProgress = fill, txtProgress = percent,
            item1 = ItemChallengeLevelUI.Create(p, "Item Level 1", new Vector2(-260f, -70f)),
            item2 = ItemChallengeLevelUI.Create(p, "Item Level 2", new Vector2(0f, -70f)),
            item3 = ItemChallengeLevelUI.Create(p, "Item Level 3", new Vector2(260f, -70f)),
        });
        ui.buttonClose = ScreenKit.Button(p, "Button Close", "close_mark", new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-20f, -20f), ScreenKit.Red);
        return ui;
    }
}
