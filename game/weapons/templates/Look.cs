/*
 * Makes a child object at a local place and rotation with an outlined ShapeRenderer, and returns
 * that renderer with no figure set, so the caller must chain SetCircle, SetPolygon or the like.
 */
using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Small helpers for the flat vector look: outlined shapes on child objects.</summary>
public static class Look
{
    public static ShapeRenderer Shape(Transform parent, string name, Vector2 at, float rotation, Color fill, Color outline, int order, float outlineWidth = 0.035f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalRotation = rotation;
        var r = go.AddComponent<ShapeRenderer>();
        r.Color = fill;
        r.OutlineColor = outline;
        r.OutlineWidth = outlineWidth;
        r.SortingOrder = order;
        return r;
    }
}
