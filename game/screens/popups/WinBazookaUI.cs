using System.Numerics;
using Engine;
using Korvo.Language;

namespace Game.Screens;

/// <summary>
/// The popup that hands over the challenge reward gun after the tenth challenge. Confirming raises
/// <see cref="confirm"/> (the battle returns to its HUD and level) and closes the popup.
/// </summary>
public sealed class WinBazookaUI : PopupScreen
{
    public Button? buttonConfirm;
    public Action? confirm;

    /// <summary>
    /// Needs buttonConfirm to be set when it runs: a null button is skipped silently and the press
    /// would then reach no handler.
    /// </summary>
    protected override void Awake() => buttonConfirm?.OnClick.AddListener(OnButtonConfirm);

    public void Show() => OpenView();

    public void OnButtonConfirm()
    {
        // A press that Accept refuses neither invokes confirm nor closes the view.
        if (!Accept("confirm")) return;
        confirm?.Invoke();
        CloseView();
    }

    public static WinBazookaUI Create(Transform canvas)
    {
        var (view, panel, group) = ScreenViews.Popup(canvas, "Win Bazooka UI", new Vector2(620f, 420f), scenery: RewardGlow.Battlefield);
        var p = panel.Transform;
        // First, so the title, the message and the gun are drawn over it.
        RewardGlow.Behind(p, new Vector2(0f, -230f));
        ScreenKit.Label(p, "Title", "", 56f, new Vector2(0.5f, 1f), new Vector2(560f, 80f), new Vector2(0f, -26f), ScreenKit.Gold, bold: true).Localize("bazooka_title");
        ScreenKit.Label(p, "Message", "", 26f, new Vector2(0.5f, 1f), new Vector2(560f, 60f), new Vector2(0f, -110f)).Localize("bazooka_message");
        var icon = ScreenKit.Panel(p, "Icon", new Vector2(0.5f, 1f), new Vector2(240f, 120f), new Vector2(0f, -170f), Color.White, 0f);
        icon.RaycastTarget = false;
        icon.Texture = GunIconTexture.For("GameDataTable/GunIcons/BazookaGolden");
        var ui = view.GameObject.AddComponent(new WinBazookaUI { viewAnim = view, group = group });
        ui.buttonConfirm = ScreenKit.Button(p, "Button Confirm", "bazooka_confirm", new Vector2(0.5f, 0f), new Vector2(300f, 76f), new Vector2(0f, 30f), ScreenKit.Green);
        return ui;
    }
}
