using System.Numerics;
using Engine;
using Game.Screens;
using Game.Screens.Challenge;
using Game.Screens.Shop;

namespace Game.Battle;

/// <summary>
/// Adds the challenges and the shop to a built game scene: the "Shop" and "Challenge" buttons in the HUD
/// button group (hidden with it from the first aim to the next load), the challenge list, the challenge
/// popups, the shop, and the challenge battle, whose object stays off until the first challenge. Each
/// choice of the list and of the reward popup is wired to one handler of the normal battle, which hands
/// over to the challenge battle where needed.
/// </summary>
public static class ChallengeScene
{
    public sealed record Attached(ChallengeModeManager Mode, ChallengeLevelManager List, LoseChallengeUIManager Lose,
        WinChallengeUIManager Win, ShopManager Shop, Button ButtonShop, Button ButtonChallenge);

    public static Attached Attach(NormalModeManager normal, BattleScreens screens, MapBuilder builder)
    {
        var popups = screens.Popups.Transform;
        var list = ChallengeLevelManager.Create(popups);
        var lose = LoseChallengeUIManager.Create(popups);
        var win = WinChallengeUIManager.Create(popups);
        var shop = ShopManager.Create(popups);
        // The reward popup stays above the list and the challenge popups.
        screens.WinBazooka.GameObject.Transform.SetParent(null, false);
        screens.WinBazooka.GameObject.Transform.SetParent(popups, false);

        var buttons = screens.HUDButton.Transform;
        var buttonShop = ScreenKit.Button(buttons, "Button Shop", "hud_shop", new Vector2(0f, 0f), HudLayout.ShopSize, HudLayout.ShopAt, ScreenKit.Orange, normal.OnButtonShop);
        var buttonChallenge = ScreenKit.Button(buttons, "Button Challenge", "hud_challenge", new Vector2(1f, 0f), HudLayout.ChallengeSize, HudLayout.ChallengeAt, ScreenKit.Blue, normal.OnButtonChallenge);

        var modeObject = new GameObject("Challenge Mode Manager");
        modeObject.SetActive(false);
        var mode = modeObject.AddComponent(new ChallengeModeManager
        {
            mapBuilder = builder,
            loseUiManager = lose,
            winUiManager = win,
            hudBullet = screens.HudBullet,
            TopUI = screens.TopUI,
            normalMode = normal,
            txtLevelInfo = screens.TxtLevelInfo,
            challengeManager = list,
            winBazookaUi = screens.WinBazooka,
        });

        normal.shopManager = shop;
        normal.challengeManager = list;
        normal.chalengeMode = mode;
        normal.btnchalengeMode = buttonChallenge.GameObject;
        if (DataSystem.Gun.GunDI.IsUnlocked(ChallengeCompletion.RewardGun)) buttonChallenge.GameObject.SetActive(false);

        list.OpenLevel = normal.OnOpenLevel;
        list.Skip = normal.SkipChallenge;
        list.CloseChallenge = normal.onCloseChallenge;
        screens.WinBazooka.confirm = normal.onCloseChallenge;
        return new Attached(mode, list, lose, win, shop, buttonShop, buttonChallenge);
    }
}
