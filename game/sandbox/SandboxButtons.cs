using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Sandbox;

/// <summary>
/// The weapons sandbox's buttons: Reset at the top left, then one a gun to its right in the order of the
/// level file's <c>weapons</c> (the held one ringed), so a gun appended to the list leaves every other button
/// where it was (and the shipped replays' presses valid). A gun button shows the gun's name from the gun
/// table (its template's file name when the table lacks it), shrunk to fit; it swaps the held gun. Reset
/// loads a fresh arena at the end of the frame.
/// </summary>
public static class SandboxButtons
{
    public const string ResetLabel = "Reset";
    /// <summary>Canvas units of the 1280x720 reference: a row from the top left, Reset first, 10 apart.</summary>
    public static readonly Vector2 ButtonSize = new(170f, 54f);
    public const float Margin = 20f, Gap = 10f;

    /// <summary>The left edge of gun button <paramref name="index"/> (Reset is the row's first button).</summary>
    public static float GunButtonLeft(int index) => Margin + (index + 1) * (ButtonSize.X + Gap);
    private static readonly Color IdleOutline = new(1f, 1f, 1f, 0.3f);
    private static readonly Color HeldOutline = Color.FromHex("#FFD43B");

    /// <summary>Rings a button in yellow (the held gun, or Reset when the arena is spent), or sets it back.</summary>
    public static void Ring(Image button, bool on)
    {
        button.OutlineColor = on ? HeldOutline : IdleOutline;
        button.OutlineWidth = on ? 4f : 3f;
    }

    /// <summary>Makes the gun buttons and the Reset button; returns Reset's.</summary>
    public static Image Create(Scene scene, CharacterController player, List<Template> weapons, IReadOnlyList<string> names, Transform level)
    {
        var canvas = Canvas.Create("Sandbox Buttons", 20);
        var frames = new Image[weapons.Count];
        for (int i = 0; i < weapons.Count; i++)
        {
            var template = weapons[i];
            int index = i;
            frames[i] = Button(canvas, "Gun " + i, DisplayName(names[i]), new Vector2(0f, 1f), new Vector2(GunButtonLeft(i), -Margin), () =>
            {
                if (!player.IsAlive) return;
                WeaponsSandbox.Equip(player, template, level);
                Highlight(frames, index);
            });
        }
        Highlight(frames, 0);
        // Everything dead or the ground dug away: a fresh arena at the end of the frame.
        string sceneName = scene.Name;
        return Button(canvas, "Reset", ResetLabel, new Vector2(0f, 1f), new Vector2(Margin, -Margin), () => Runtime.Current.Scenes.LoadScene(sceneName));
    }

    /// <summary>The name a player knows the gun by: the gun table's row for the template, else the template's file name.</summary>
    public static string DisplayName(string weaponTemplate)
    {
        var row = GameDataTable.GunTable.Rows?.FirstOrDefault(r => r.WeaponTemplate == weaponTemplate);
        return row != null ? GameDataTable.GunNames.Of(row) : Path.GetFileName(weaponTemplate);
    }

    private static Image Button(Canvas canvas, string name, string text, Vector2 anchor, Vector2 at, Action onClick)
    {
        var go = new GameObject(name, canvas.Transform);
        var image = go.AddComponent<Image>();
        image.RectTransform.Place(anchor, ButtonSize, at);
        image.Color = new Color(0.1f, 0.12f, 0.18f, 0.78f);
        image.CornerRadius = ButtonSize.Y / 2;
        image.OutlineWidth = 3f;
        image.OutlineColor = IdleOutline;
        var label = new GameObject("Label", go.Transform).AddComponent<Text>();
        // Inset by the rounded end caps, so a shrunk name stays clear of the outline.
        label.RectTransform.Stretch(14f);
        label.Value = text;
        label.FontSize = 20f;
        label.Bold = true;
        label.ShrinkToFit = true;
        label.Color = Color.White;
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        return image;
    }

    /// <summary>The held gun's button is ringed so that a player sees which one is in the hand.</summary>
    private static void Highlight(Image[] frames, int held)
    {
        for (int i = 0; i < frames.Length; i++) Ring(frames[i], i == held);
    }
}
