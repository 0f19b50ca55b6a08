using System.Numerics;
using Engine;

namespace Tests.Support;

/// <summary>
/// The few bodies most physics fixtures need, placed in the current runtime's scene: a static floor whose
/// top face is at a given height, loose balls and boxes. Sizes in metres, angles in degrees.
/// </summary>
public static class SmallLevel
{
    public static GameObject Ground(float topY = 0f, float width = 40f, int layer = 0, string name = "Ground")
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position2D = new Vector2(0, topY - 0.5f);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return g;
    }

    public static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, string name = "Ball", int layer = 0)
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position2D = at;
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static Rigidbody2D Box(Vector2 at, Vector2 size, string name = "Box", float rotation = 0f)
    {
        var g = new GameObject(name);
        g.Transform.Position2D = at;
        g.Transform.Rotation = rotation;
        var rb = g.AddComponent<Rigidbody2D>();
        g.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }
}
