using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>Throws chunks out of an explosion: dark shrapnel from every blast, and clods of the shape it tore.</summary>
public static class DebrisBurst
{
    public const int SortingOrder = 55;
    public static readonly Color ShrapnelColor = new(0.16f, 0.14f, 0.13f);

    /// <summary>When false no debris is thrown (benchmarks of the bare push, tests that count objects).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>A few dark splinters from any blast.</summary>
    public static void Shrapnel(Vector2 centre, float blastRadius) =>
        Spawn(centre, 5, ShrapnelColor, Math.Clamp(blastRadius * 2.2f, 3f, 9f), 0.05f, 0.1f, 0.1f);

    /// <summary>Clods of the torn material, thrown from the rim of a hole of <paramref name="holeRadius"/>.</summary>
    public static void Clods(Vector2 centre, float holeRadius, Color color) =>
        Spawn(centre, 8, color, Math.Clamp(holeRadius * 5f, 3f, 8f), 0.07f, 0.17f, holeRadius * 0.8f);

    /// <summary>Spawns <paramref name="count"/> chunks around <paramref name="centre"/>, flying outwards and upwards.</summary>
    public static void Spawn(Vector2 centre, int count, Color color, float speed, float minSize, float maxSize, float spread)
    {
        if (!Enabled || count <= 0) return;
        for (int i = 0; i < count; i++)
        {
            var dir = Rand.InsideUnitCircle;
            if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0, 1);
            dir = Vector2.Normalize(dir + new Vector2(0, 0.6f));
            float size = Rand.Range(minSize, maxSize);
            var go = new GameObject("Debris");
            go.Transform.Position2D = centre + dir * Rand.Range(0, spread);
            go.Transform.Rotation = Rand.Range(0, 360f);
            var shape = go.AddComponent<ShapeRenderer>();
            int sides = Rand.Range(4, 7);
            var points = new Vector2[sides];
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.Tau * (k + Rand.Range(-0.25f, 0.25f)) / sides;
                points[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * Rand.Range(0.6f, 1f);
            }
            shape.SetPolygon(points);
            shape.Color = (color * Rand.Range(0.8f, 1.1f)).WithAlpha(color.A);
            shape.SortingOrder = SortingOrder;
            var piece = go.AddComponent<DebrisPiece>();
            piece.Renderer = shape;
            piece.Radius = size * 0.7f;
            piece.Velocity = dir * speed * Rand.Range(0.5f, 1f);
            piece.AngularVelocity = Rand.Range(-720f, 720f);
            piece.Lifetime = Rand.Range(2.2f, 3.2f);
        }
    }
}
