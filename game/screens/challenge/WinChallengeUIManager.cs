using Game.Audio;
using System.Numerics;
using Code.DataSystem.Level;
using Engine;
using Korvo.Extension;
using Korvo.Language;

namespace Game.Screens.Challenge;

/// <summary>
/// The win popup of a challenge level: the bar grows by the level just won over half a second (the battle
/// shows the popup with the count from before the win), then 3 seconds after it opened the popup raises
/// <see cref="closeWinUI"/> and closes. A second show restarts both.
/// </summary>
public sealed class WinChallengeUIManager : PopupScreen
{
    public const float GrowSeconds = 0.5f;
    public const float CloseAfterSeconds = 3f;

    public Text? txtLevelPrgress;
    public Image? imageProgres;
    public Action? closeWinUI;

    private Coroutine? closeTimer;
    private Tween? fillTween, countTween;

    public bool CloseTimerRunning => closeTimer != null;

    public void Show()
    {
        OpenView();
        GameAudio.Play(GameCue.WinJingle);
        float x = ChallengeProgress.Fill(LevelDI.GetCurrentChallengeLevel().Count);
        float to = x + 1f / ChallengeProgress.LevelCount;
        fillTween?.Kill();
        countTween?.Kill();
        if (imageProgres != null)
        {
            imageProgres.FillAmount = x;
            fillTween = imageProgres.DOFillAmount(to, GrowSeconds).SetUpdate(true);
        }
        if (txtLevelPrgress != null)
        {
            txtLevelPrgress.SetText(ChallengeProgress.CountedPercent(x * 100f));
            countTween = txtLevelPrgress.DoTextNumber("{0:0}%", x * 100f, to * 100f, GrowSeconds);
        }
        if (closeTimer != null) StopCoroutine(closeTimer);
        closeTimer = StartCoroutine(CloseLater());
    }

    private System.Collections.IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CloseAfterSeconds);
        closeTimer = null;
        closeWinUI?.Invoke();
        CloseView();
    }

    public static WinChallengeUIManager Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Win Challenge UI", new Vector2(620f, 320f));
        var p = panel.Transform;
        ScreenKit.Label(p, "Title", "", 50f, new Vector2(0.5f, 1f), new Vector2(580f, 70f), new Vector2(0f, -30f), ScreenKit.Gold, bold: true).Localize("challenge_won");
        ScreenKit.Label(p, "Message", "", 28f, new Vector2(0.5f, 1f), new Vector2(560f, 44f), new Vector2(0f, -104f), new Color(1f, 1f, 1f, 0.85f)).Localize("challenge_won_message");
        var (fill, text) = ChallengeBar.Create(p, new Vector2(0f, -186f));
        return view.GameObject.AddComponent(new WinChallengeUIManager { viewAnim = view, group = group, imageProgres = fill, txtLevelPrgress = text });
    }
}
