using System.Numerics;
using Engine;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The screens around a battle, on their canvases (bottom to top: HUD, popups, the coin counter; the aim
/// input lies below and the toasts above): the top bar with the bullet icons and "Level N", the coin
/// counter, the HUD button groups, the kill banner, both lose popups, the win popup and the challenge
/// reward popup. The coin counter stands on a canvas of its own above the popups and is never hidden with
/// the top bar, so a win's payment is seen counting into the balance.
/// </summary>
public sealed class BattleScreens
{
    public const int HudOrder = Korvo.UI.UiCanvasOrder.Hud;
    public const int PopupOrder = Korvo.UI.UiCanvasOrder.Popup;
    /// <summary>Above every popup, below the loading overlay and the toasts.</summary>
    public const int CoinsOrder = Korvo.UI.UiCanvasOrder.Popup + 10;

    public required Canvas Hud { get; init; }
    public required Canvas Popups { get; init; }
    public required GameObject TopUI { get; init; }
    public required GameObject HUDButton { get; init; }
    public required GameObject HUDSetting { get; init; }
    public required Text TxtLevelInfo { get; init; }
    public required Text TxtMoney { get; init; }
    public required CoinCounter Coins { get; init; }
    public required HUDBullet HudBullet { get; init; }
    public required UIEffectKill EffectKill { get; init; }
    public required LoseUIManager LosePlayerDie { get; init; }
    public required LoseUIManager LoseOutOfBullet { get; init; }
    public required WinUIManager Win { get; init; }
    public required WinBazookaUI WinBazooka { get; init; }

    public static BattleScreens Create()
    {
        var hud = Canvas.Create("HUD", HudOrder);
        var hudBullet = HUDBullet.Create(hud.Transform);

        var top = ScreenKit.Group(hud.Transform, "Top UI");
        var levelPill = Pill(top.Transform, "Level Pill", new Vector2(0.5f, 1f), HudLayout.LevelPillSize, HudLayout.LevelPillAt);
        var level = ScreenKit.Label(levelPill.Transform, "Text Level Info", "", 36f, new Vector2(0.5f), new Vector2(210f, 56f), Vector2.Zero, bold: true);
        level.Localize("hud_level", 1);
        var coins = Canvas.Create("HUD Coins", CoinsOrder);
        var coinPill = Pill(coins.Transform, "Coin Pill", new Vector2(1f, 1f), HudLayout.CoinPillSize, HudLayout.CoinPillAt);
        ScreenKit.Coin(coinPill.Transform, "Coin", new Vector2(0f, 0.5f), 40f, new Vector2(12f, 0f));
        var money = DataLabel.Mark(ScreenKit.Label(coinPill.Transform, "Text Money", "0", 34f, new Vector2(1f, 0.5f), new Vector2(140f, 52f), new Vector2(-18f, 0f), ScreenKit.Gold, bold: true, alignment: TextAnchor.MiddleRight));

        // The groups the battle switches; the shop and challenge buttons join HUD Button.
        var buttons = ScreenKit.Group(hud.Transform, "HUD Button");
        var setting = ScreenKit.Group(hud.Transform, "HUD Setting");
        var effect = UIEffectKill.Create(hud.Transform);

        var counter = money.GameObject.AddComponent(new CoinCounter { label = money });
        var popups = Canvas.Create("Popups", PopupOrder);
        var lose = LoseUIManager.Create(popups.Transform, "Lose UI", "lose_died_title", "lose_died_message", withReload: false);
        var lose2 = LoseUIManager.Create(popups.Transform, "Lose UI Out Of Bullet", "lose_bullets_title", "lose_bullets_message", withReload: true);
        var win = WinUIManager.Create(popups.Transform);
        var bazooka = WinBazookaUI.Create(popups.Transform);
        return new BattleScreens
        {
            Hud = hud, Popups = popups, TopUI = top.GameObject, HUDButton = buttons.GameObject, HUDSetting = setting.GameObject,
            TxtLevelInfo = level, TxtMoney = money, Coins = counter, HudBullet = hudBullet, EffectKill = effect,
            LosePlayerDie = lose, LoseOutOfBullet = lose2, Win = win, WinBazooka = bazooka,
        };
    }

    /// <summary>A dark translucent pill behind a top-bar reading; it takes no presses, so a finger there still aims.</summary>
    private static Image Pill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 at)
    {
        var pill = ScreenKit.Panel(parent, name, anchor, size, at, new Color(0f, 0f, 0f, 0.35f), size.Y / 2f - 1f);
        pill.RaycastTarget = false;
        return pill;
    }
}
