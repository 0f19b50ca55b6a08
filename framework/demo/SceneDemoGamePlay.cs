using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using ExternalModules.Ads;
using Korvo.Extension;
using Korvo.PopupSystem;
using Korvo.ViewAnimSystem;
using Korvo.Language;

namespace Korvo.Demo;

/// <summary>
/// The demo's play scene ("DemoGamePlay"): a countdown from 5 to 1 on game time (0 is not shown), then the end
/// panel with Replay (window 190, 378) and Home (470, 378), each behind an interstitial at "game_to_home". Leaving
/// never waits on anything but the mediation's own reload time-out, so the scene is always left, network or not.
/// </summary>
public sealed class SceneDemoGamePlay : Component
{
    public const int CountFrom = 5;
    public GameObject? m_PanelPlaying, m_PanelEndGame;
    public Text? m_LbCoolDown;

    public static void Build()
    {
        var screen = DemoLayout.Screen("demo_play_title");
        var playing = ViewBuilder.Fill(screen, "Playing").GameObject;
        var count = DataLabel.Mark(ViewBuilder.Label(playing.Transform, "Countdown", "", 160, new Vector2(400, 220), new Vector2(0.5f), Vector2.Zero, bold: true));
        count.Color = new Color(0.16f, 0.4f, 0.85f);
        var end = ViewBuilder.Fill(screen, "End Game").GameObject;
        var over = ViewBuilder.Label(end.Transform, "Over", "", 56, new Vector2(800, 90), new Vector2(0.5f), new Vector2(0, 120), bold: true);
        over.Localize("demo_game_over");
        over.GameObject.AddComponent(new Korvo.Language.ElementLanguage { m_key = "demo_game_over" });
        over.Color = new Color(0.12f, 0.16f, 0.26f);
        var scene = new SceneDemoGamePlay { m_PanelPlaying = playing, m_PanelEndGame = end, m_LbCoolDown = count };
        DemoLayout.Button(end.Transform, "Replay", "replay", 0, 3, scene.OnClickReplay);
        DemoLayout.Button(end.Transform, "Home", "home", 1, 3, scene.OnClickHome, new Color(0.2f, 0.65f, 0.35f));
        screen.GameObject.AddComponent(scene);
    }

    protected override void Start()
    {
        AdUtils.ReloadInterstitial(r => SimpleLog.Log("SceneDemoGamePlayReload interstitial: " + r));
        AdUtils.ReloadRewardedVideo(r => SimpleLog.Log("SceneDemoGamePlayReload rewarded video: " + r));
        StartGame();
    }

    public void StartGame()
    {
        m_PanelPlaying?.SetActive(true);
        m_PanelEndGame?.SetActive(false);
        StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        for (int n = CountFrom; n > 0; n--)
        {
            if (m_LbCoolDown != null) m_LbCoolDown.Value = n.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
        }
        m_PanelPlaying?.SetActive(false);
        m_PanelEndGame?.SetActive(true);
    }

    public void OnClickReplay() => TryShowInterstitial("game_to_home", () => Runtime.Current.Scenes.LoadScene(DemoScenes.GamePlay));
    public void OnClickHome() => TryShowInterstitial("game_to_home", () => Runtime.Current.Scenes.LoadScene(DemoScenes.Home));

    /// <summary>Shows an interstitial if one can be shown (reloading first, behind the loading popup), then always goes on.</summary>
    public static void TryShowInterstitial(string place, Action nextStep)
    {
        if (AdUtils.CanShowInterstitial())
        {
            AdUtils.ShowInterstitial(place, _ => nextStep());
            return;
        }
        var loading = ZuPopupLoading.getInstance();
        loading.Show();
        AdUtils.ReloadInterstitial(ok =>
        {
            loading.Hide();
            if (ok) AdUtils.ShowInterstitial(place, _ => nextStep());
            else nextStep();
        });
    }
}
