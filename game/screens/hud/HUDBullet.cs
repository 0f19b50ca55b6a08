using System.Numerics;
using Engine;

namespace Game.Screens;

/// <summary>
/// The row of bullet icons at the top of the battle: as many icons as the level gives bullets, the
/// spent ones turning empty from the right. It holds no rules; the battle tells it both numbers.
/// </summary>
public sealed class HUDBullet : Component
{
    /// <summary>One icon per possible bullet, in screen order (at least three).</summary>
    public List<Image> listBulletImage = new();
    /// <summary>The look of a bullet still available and of a spent one.</summary>
    public BulletIconLook bulletIcon = new(ScreenKit.Orange, ScreenKit.Gold);
    public BulletIconLook bulletEmptyIcon = new(new Color(0f, 0f, 0f, 0.35f), new Color(1f, 1f, 1f, 0.45f));

    /// <summary>Icon i is shown when i &lt; number.</summary>
    public void SetNumberBullet(int number)
    {
        for (int i = 0; i < listBulletImage.Count; i++) listBulletImage[i].GameObject.SetActive(i < number);
    }

    /// <summary>Icon i is full when i &lt; number, else empty.</summary>
    public void SetBulletRemaining(int number)
    {
        for (int i = 0; i < listBulletImage.Count; i++) (i < number ? bulletIcon : bulletEmptyIcon).ApplyTo(listBulletImage[i]);
    }

    /// <summary>How many icons are shown and how many of them are full.</summary>
    public (int shown, int full) Count()
    {
        int shown = 0, full = 0;
        foreach (var image in listBulletImage)
        {
            if (!image.GameObject.ActiveSelf) continue;
            shown++;
            if (bulletIcon.IsOn(image)) full++;
        }
        return (shown, full);
    }

    /// <summary>Builds the row under a parent, anchored at its top-left.</summary>
    public static HUDBullet Create(Transform parent, int icons = 3)
    {
        var row = ScreenKit.Group(parent, "HUD Bullet", stretch: false);
        row.Place(new Vector2(0f, 1f), new Vector2(icons * 44f, HudLayout.BulletsSize.Y), HudLayout.BulletsAt);
        var hud = row.GameObject.AddComponent<HUDBullet>();
        for (int i = 0; i < Math.Max(3, icons); i++)
        {
            var icon = ScreenKit.Panel(row.Transform, "Bullet " + i, new Vector2(0f, 0.5f), new Vector2(30f, 62f), new Vector2(i * 44f, 0f), Color.White, 15f);
            icon.OutlineWidth = 3f;
            icon.RaycastTarget = false;
            hud.listBulletImage.Add(icon);
        }
        hud.SetBulletRemaining(icons);
        return hud;
    }
}

/// <summary>A bullet icon's look: its fill and outline colours.</summary>
public readonly record struct BulletIconLook(Color Fill, Color Outline)
{
    public void ApplyTo(Image image)
    {
        image.Color = Fill;
        image.OutlineColor = Outline;
    }

    public bool IsOn(Image image) => image.Color == Fill && image.OutlineColor == Outline;
}
