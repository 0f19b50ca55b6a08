/*
 * Builds and runs the popup shown after a lost challenge level. Create assembles the view and its
 * controls, Awake wires the buttons, and Show refreshes the progress before opening. Each button
 * handler first passes the Accept gate, then asks for its ad, closes the view and raises one
 * callback, so the owner has to assign the callbacks before a press can have any effect beyond
 * closing.
 */
using Game.Audio;
using System.Numerics;
using Code.DataSystem.Level;
using Engine;
using Korvo.Language;

namespace Game.Screens.Challenge;

/// <summary>
/// The lose popup of a challenge level: the progress over the ten levels, and three ways on. Try again
/// and give up ask for an interstitial without waiting; skip acts only when its rewarded video finished.
/// The battle hears the choice through <see cref="tryAgain"/>, <see cref="giveUp"/> and <see cref="skip"/>.
/// </summary>
public sealed class LoseChallengeUIManager : PopupScreen
{
    public const string WhereInterstitial = "popup lost challenge";
    public const string WhereRewarded = "popup lose challenge";
    public const string ReasonTryAgain = "button try again";
    public const string ReasonGiveUp = "button give up";
    public const string ReasonSkip = "button skip";

    public Button? buttonTryAgain, buttonGiveUp, buttonSKip;
    public Text? txtLevelPrgress;
    public Image? imageProgres;

    public Action? tryAgain, giveUp, skip;

    /// <summary>
    /// Reads the button fields once, so they must be set by the time it runs; a null button simply
    /// gets no listener.
    /// </summary>
    protected override void Awake()
    {
        buttonTryAgain?.OnClick.AddListener(OnButtonTryAgain);
        buttonGiveUp?.OnClick.AddListener(OnButtonGiveUp);
        buttonSKip?.OnClick.AddListener(OnButtonSkip);
    }

    public void Show()
    {
        // The count is read anew on every show; 3 completed levels give a fill of 0.3 and the text
        // "30%".
        GameAudio.Play(GameCue.LoseSting);
        int completed = LevelDI.GetCurrentChallengeLevel().Count;
        if (imageProgres != null) imageProgres.FillAmount = ChallengeProgress.Fill(completed);
        txtLevelPrgress?.SetText(ChallengeProgress.Percent(completed));
        OpenView();
    }

    public void OnButtonTryAgain()
    {
        // A refused press stops here, before any ad request or callback.
        if (!Accept("try again")) return;
        ShowInterstitial(WhereInterstitial, ReasonTryAgain);
        // The view starts closing before the callback runs, so the listener acts on a popup
        // already on its way out.
        CloseView();
        tryAgain?.Invoke();
    }

    public void OnButtonGiveUp()
    {
        if (!Accept("give up")) return;
        ShowInterstitial(WhereInterstitial, ReasonGiveUp);
        CloseView();
        giveUp?.Invoke();
    }

    public void OnButtonSkip()
    {
        if (!Accept("skip")) return;
        // Closing sits inside the reward callback, so the popup stays open and the level unskipped
        // until that callback runs.
        ShowRewarded(WhereRewarded, ReasonSkip, () =>
        {
            CloseView();
            skip?.Invoke();
        });
    }

    public static LoseChallengeUIManager Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Lose Challenge UI", new Vector2(620f, 500f));
        var p = panel.Transform;
        ScreenKit.Label(p, "Title", "", 50f, new Vector2(0.5f, 1f), new Vector2(560f, 70f), new Vector2(0f, -24f), ScreenKit.Red, bold: true).Localize("challenge_failed");
        // The default width of 400 puts bar and percent between -260 and 270, inside the panel's
        // half width of 310.
        var (fill, text) = ChallengeBar.Create(p, new Vector2(0f, -118f));
        // The component joins a root that Popup has already switched off; the buttons are assigned
        // only afterwards.
        var ui = view.GameObject.AddComponent(new LoseChallengeUIManager { viewAnim = view, group = group, imageProgres = fill, txtLevelPrgress = text });
        ui.buttonTryAgain = ScreenKit.Button(p, "Button Try Again", "lose_try_again", new Vector2(0.5f, 1f), new Vector2(420f, 72f), new Vector2(0f, -196f), ScreenKit.Green);
        ui.buttonSKip = ScreenKit.Button(p, "Button Skip", "lose_skip", new Vector2(0.5f, 1f), new Vector2(420f, 66f), new Vector2(0f, -286f), ScreenKit.Blue);
        ui.buttonGiveUp = ScreenKit.Button(p, "Button Give Up", "challenge_give_up", new Vector2(0.5f, 1f), new Vector2(300f, 58f), new Vector2(0f, -372f), ScreenKit.Grey);
        return ui;
    }
}
