using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Small helpers for the flat vector look: outlined shapes on child objects, colours from content.</summary>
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

    /// <exception cref="ContentException">The text is not a colour.</exception>
    public static Color Hex(string text, string resource, string field) =>
        Color.TryFromHex(text, out var c) ? c : throw new ContentException($"Content '{resource}' field '{field}' is not a colour: '{text}'");

    /// <exception cref="ContentException">The array is not a pair of numbers.</exception>
    public static Vector2 Pair(float[]? values, string resource, string field) =>
        values is { Length: 2 } ? new Vector2(values[0], values[1]) : throw new ContentException($"Content '{resource}' field '{field}' must be two numbers [x, y]");
}
