using Engine;
using Game.Weapons;

namespace Game.Battle;

/// <summary>
/// The gun the winner holds up. A win switches the weapon itself off (its firing and its aim preview end
/// with the battle), which would leave the victory pose empty-handed; so the weapon's look (its shapes,
/// nothing that fires) is copied into the front hand first, where it follows the pose.
/// </summary>
public static class VictoryGun
{
    public const string ObjectName = "Victory Gun";

    public static GameObject? Hold(Weapon weapon, Transform hand)
    {
        if (weapon.IsDestroyed) return null;
        var source = weapon.Transform;
        var copy = new GameObject(ObjectName, source.Parent);
        Mirror(source, copy.Transform);
        CopyLook(source, copy.Transform);
        copy.Transform.SetParent(hand, worldPositionStays: true);
        return copy;
    }

    private static void CopyLook(Transform from, Transform to)
    {
        if (from.GameObject.GetComponent<ShapeRenderer>() is { Enabled: true } shape)
        {
            var r = to.GameObject.AddComponent<ShapeRenderer>();
            r.SetMesh(shape.Fill, shape.Outlines);
            r.Color = shape.Color;
            r.OutlineColor = shape.OutlineColor;
            r.OutlineWidth = shape.OutlineWidth;
            r.SortingOrder = shape.SortingOrder;
            r.Texture = shape.Texture;
            r.TexelsPerMetre = shape.TexelsPerMetre;
            r.TextureOffset = shape.TextureOffset;
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var copy = new GameObject(child.GameObject.Name, to).Transform;
            Mirror(child, copy);
            CopyLook(child, copy);
        }
    }

    private static void Mirror(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }
}
