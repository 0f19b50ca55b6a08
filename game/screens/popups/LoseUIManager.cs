using Game.Audio;
using System.Globalization;
using System.Numerics;
using Engine;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The lose popup of a normal level. The scene has two: one for a death (try again, skip) and one for
/// running out of bullets, which also offers a refill of the level's bullets for a rewarded video.
/// Try again asks for an interstitial without waiting for it; skip and reload act only when their
/// video finished. The battle hears the choice through <see cref="tryAgain"/>, <see cref="Skip"/> and
/// <see cref="Reload"/>.
/// </summary>
public sealed class LoseUIManager : PopupScreen
{
    public const string Where = "popup lose normal";
    public const string ReasonTryAgain = "button try agian";
    public const string ReasonReload = "button reload bullet";
    public const string ReasonSkip = "button skip";

    public Button? buttonTryAgain;
    public Button? buttonSkip;
    public Button? buttonReload;
    public Text? txtBullet;
    public Text? txtTitle;
    public Text? txtMessage;
    /// <summary>The popup's own title and message keys, and those of a death by the player's own blast.</summary>
    public string titleKey = "", messageKey = "";
    public const string SelfHitTitleKey = "lose_self_title", SelfHitMessageKey = "lose_self_message";

    public Action? tryAgain;
    public Action? Skip;
    public Action? Reload;

    protected override void Awake()
    {
        buttonTryAgain?.OnClick.AddListener(OnButtonTryAgain);
        buttonSkip?.OnClick.AddListener(OnButtonSkip);
        buttonReload?.OnClick.AddListener(OnButtonReload);
    }

    /// <summary>Opens the popup; the refill label reads " X " and the bullets a refill gives.</summary>
    public void Show(int numberBullet) => Show(numberBullet, selfHit: false);

    /// <summary>As <see cref="Show(int)"/>; a death by the player's own blast says so ("You hit yourself!").</summary>
    public void Show(int numberBullet, bool selfHit)
    {
        if (titleKey.Length > 0) txtTitle?.Localize(selfHit ? SelfHitTitleKey : titleKey);
        if (messageKey.Length > 0) txtMessage?.Localize(selfHit ? SelfHitMessageKey : messageKey);
        txtBullet?.SetText(" X " + numberBullet.ToString(CultureInfo.InvariantCulture));
        OpenView();
        GameAudio.Play(GameCue.LoseSting);
    }

    public void OnButtonTryAgain()
    {
        if (!Accept("try again")) return;
        ShowInterstitial(Where, ReasonTryAgain);
        CloseView();
        tryAgain?.Invoke();
    }

    public void OnButtonReload()
    {
        if (!Accept("reload")) return;
        ShowRewarded(Where, ReasonReload, () =>
        {
            CloseView();
            Reload?.Invoke();
        });
    }

    public void OnButtonSkip()
    {
        if (!Accept("skip")) return;
        ShowRewarded(Where, ReasonSkip, () =>
        {
            CloseView();
            Skip?.Invoke();
        });
    }

    /// <summary>The popup for a death (<paramref name="withReload"/> false) or for running out of bullets.</summary>
    public static LoseUIManager Create(Transform canvas, string name, string titleKey, string messageKey, bool withReload)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, name, new Vector2(620f, withReload ? 470f : 400f));
        var p = panel.Transform;
        var titleLabel = ScreenKit.Label(p, "Title", "", 56f, new Vector2(0.5f, 1f), new Vector2(560f, 80f), new Vector2(0f, -26f), ScreenKit.Red, bold: true);
        titleLabel.Localize(titleKey);
        var messageLabel = ScreenKit.Label(p, "Message", "", 28f, new Vector2(0.5f, 1f), new Vector2(560f, 50f), new Vector2(0f, -108f), new Color(1f, 1f, 1f, 0.85f));
        messageLabel.Localize(messageKey);
        var ui = view.GameObject.AddComponent(new LoseUIManager
        {
            viewAnim = view, group = group, txtTitle = titleLabel, txtMessage = messageLabel, titleKey = titleKey, messageKey = messageKey,
        });
        float y = -180f;
        if (withReload)
        {
            ui.buttonReload = ScreenKit.Button(p, "Button Reload", "lose_refill", new Vector2(0.5f, 1f), new Vector2(420f, 76f), new Vector2(0f, y), ScreenKit.Orange);
            ui.txtBullet = DataLabel.Mark(ScreenKit.Label(ui.buttonReload.Transform, "Text Bullet", " X 3", 26f, new Vector2(1f, 0.5f), new Vector2(90f, 50f), new Vector2(-28f, 0f), ScreenKit.Gold, bold: true));
            ui.buttonReload.GetComponentInChildren<Text>(includeInactive: true)!.RectTransform.Place(new Vector2(0.5f), new Vector2(300f, 60f), new Vector2(-40f, 0f));
            y -= 96f;
        }
        ui.buttonTryAgain = ScreenKit.Button(p, "Button Try Again", "lose_try_again", new Vector2(0.5f, 1f), new Vector2(420f, 76f), new Vector2(0f, y), ScreenKit.Green);
        y -= 96f;
        ui.buttonSkip = ScreenKit.Button(p, "Button Skip", "lose_skip", new Vector2(0.5f, 1f), new Vector2(420f, 66f), new Vector2(0f, y), ScreenKit.Blue);
        return ui;
    }
}
