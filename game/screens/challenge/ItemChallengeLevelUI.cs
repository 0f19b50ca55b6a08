using System.Globalization;
using System.Numerics;
using Code.DataSystem.Level;
using Engine;
using Korvo.Language;

namespace Game.Screens.Challenge;

/// <summary>
/// One level card of the challenge list: "Lvl n" with play and skip, or the cleared mark once the level
/// is completed. Play raises <see cref="playLevel"/>; skip raises <see cref="skipPressed"/>, and the list
/// asks for the rewarded video (its popup rule locks every card while the video plays) before it raises
/// <see cref="skip"/>.
/// </summary>
public sealed class ItemChallengeLevelUI : Component
{
    public Text? txtLevel;
    public Button? btnPlay, btnSkip;
    public GameObject? clear;
    public int currentLevel;

    public Action<int>? playLevel;
    public Action<int>? skipPressed;
    public Action<int>? skip;

    public static readonly Vector2 Size = new(230f, 300f);

    protected override void Awake()
    {
        btnPlay?.OnClick.AddListener(() => playLevel?.Invoke(currentLevel));
        btnSkip?.OnClick.AddListener(() => skipPressed?.Invoke(currentLevel));
    }

    public void setCurrentLevel(int level)
    {
        currentLevel = level;
        txtLevel?.Localize("challenge_level", level);
        bool done = LevelDI.isComplete(level);
        btnPlay?.GameObject.SetActive(!done);
        btnSkip?.GameObject.SetActive(!done);
        clear?.SetActive(done);
    }

    public bool IsCleared => clear != null && clear.ActiveSelf;

    public static ItemChallengeLevelUI Create(Transform parent, string name, Vector2 at)
    {
        var card = ScreenKit.Panel(parent, name, new Vector2(0.5f), Size, at, Color.FromHex("#2B3550"), 26f);
        card.OutlineColor = ScreenKit.PanelOutline;
        card.OutlineWidth = 3f;
        card.RaycastTarget = false;
        var item = card.GameObject.AddComponent<ItemChallengeLevelUI>();
        var t = card.Transform;
        item.txtLevel = ScreenKit.Label(t, "Text Level", "", 40f, new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(0f, -22f), ScreenKit.Gold, bold: true);
        item.txtLevel.Localize("challenge_level", 1);
        BulletBadge(t);
        item.btnPlay = ScreenKit.Button(t, "Button Play", "play", new Vector2(0.5f, 0f), new Vector2(180f, 62f), new Vector2(0f, 96f), ScreenKit.Green);
        item.btnSkip = ScreenKit.Button(t, "Button Skip", "challenge_skip", new Vector2(0.5f, 0f), new Vector2(180f, 52f), new Vector2(0f, 26f), ScreenKit.Blue);
        var mark = ScreenKit.Panel(t, "Clear", new Vector2(0.5f, 0f), new Vector2(190f, 130f), new Vector2(0f, 26f), ScreenKit.Green, 24f);
        mark.RaycastTarget = false;
        ScreenKit.Label(mark.Transform, "Check", "✓", 64f, new Vector2(0.5f, 1f), new Vector2(120f, 70f), new Vector2(0f, -4f), bold: true);
        ScreenKit.Label(mark.Transform, "Text Clear", "", 28f, new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(0f, 8f), bold: true).Localize("challenge_cleared");
        item.clear = mark.GameObject;
        return item;
    }

    // "One shot": a single bullet, what every challenge level gives.
    private static void BulletBadge(Transform card)
    {
        var bullet = ScreenKit.Panel(card, "Bullet", new Vector2(0.5f, 1f), new Vector2(18f, 38f), new Vector2(-46f, -100f), ScreenKit.Orange, 9f);
        bullet.OutlineColor = ScreenKit.Gold;
        bullet.OutlineWidth = 3f;
        bullet.RaycastTarget = false;
        ScreenKit.Label(card, "Text Shot", "", 24f, new Vector2(0.5f, 1f), new Vector2(110f, 36f), new Vector2(16f, -100f), new Color(1f, 1f, 1f, 0.85f)).Localize("challenge_one_shot");
    }
}
