using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Throws chunks out of an explosion: dark shrapnel from every blast, and clods of the shape it tore.
/// A chain of blasts in one frame would throw a hundred chunks; a budget per frame and a cap on the
/// chunks alive keep the look and the cost of the frame bounded.
/// </summary>
public static class DebrisBurst
{
    public const int SortingOrder = 55;
    public const int MaxPerFrame = 32;
    public const int MaxAlive = 60;
    public static readonly Color ShrapnelColor = new(0.16f, 0.14f, 0.13f);

    // A few irregular chunk outlines of unit radius, triangulated once and shared: a chunk only scales one.
    private static readonly Mesh[] shapes = MakeShapes(10, 11);

    /// <summary>When false no debris is thrown (benchmarks of the bare push).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>A few dark splinters from any blast.</summary>
    public static int Shrapnel(Vector2 centre, float blastRadius) =>
        Spawn(centre, 5, ShrapnelColor, Math.Clamp(blastRadius * 2.2f, 3f, 9f), 0.05f, 0.1f, 0.1f);

    /// <summary>Clods of the torn material, thrown from the rim of a hole of <paramref name="holeRadius"/>.</summary>
    public static int Clods(Vector2 centre, float holeRadius, Color color) =>
        Spawn(centre, 8, color, Math.Clamp(holeRadius * 5f, 3f, 8f), 0.07f, 0.17f, holeRadius * 0.8f);

    /// <summary>Spawns up to <paramref name="count"/> chunks around <paramref name="centre"/>, flying outwards and upwards; returns how many left.</summary>
    public static int Spawn(Vector2 centre, int count, Color color, float speed, float minSize, float maxSize, float spread)
    {
        if (!Enabled || count <= 0) return 0;
        var budget = Runtime.Current.Service<Budget>();
        int frame = Time.FrameCount;
        if (budget.Frame != frame) { budget.Frame = frame; budget.SpawnedThisFrame = 0; }
        count = Math.Min(count, Math.Min(MaxPerFrame - budget.SpawnedThisFrame, MaxAlive - budget.Alive));
        for (int i = 0; i < count; i++)
        {
            // The game's randomness in the same order as ever: blasts' jitter is part of what replays repeat.
            var dir = Rand.InsideUnitCircle;
            if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0, 1);
            dir = Vector2.Normalize(dir + new Vector2(0, 0.6f));
            float size = Rand.Range(minSize, maxSize);
            var position = centre + dir * Rand.Range(0, spread);
            float rotation = Rand.Range(0, 360f);
            var mesh = shapes[Rand.Range(0, shapes.Length)];
            var tint = (color * Rand.Range(0.8f, 1.1f)).WithAlpha(color.A);
            var look = Chunk(position, rotation, size, mesh, tint);
            var piece = look.GameObject.AddComponent<DebrisPiece>();
            piece.Renderer = look;
            piece.Radius = size * 0.7f;
            piece.Velocity = dir * speed * Rand.Range(0.5f, 1f);
            piece.AngularVelocity = Rand.Range(-720f, 720f);
            piece.Lifetime = Rand.Range(2.2f, 3.2f);
        }
        budget.SpawnedThisFrame += Math.Max(0, count);
        return Math.Max(0, count);
    }

    /// <summary>
    /// The chunk's object and look: one that has fallen before, switched on again, else a new one. Its flight
    /// (<see cref="DebrisPiece"/>) is always new, so it starts and steps exactly as a new object's would, and its
    /// look is drawn as if made now (above the chunks thrown before it).
    /// </summary>
    private static ShapeRenderer Chunk(Vector2 position, float rotation, float size, Mesh mesh, Color tint)
    {
        var idle = Runtime.Current.Service<Idle>().Chunks;
        while (idle.Count > 0)
        {
            var look = idle.Pop();
            if (look.IsDestroyed || look.GameObject.IsDestroyed) continue;
            var t = look.Transform;
            t.Position2D = position;
            t.Rotation = rotation;
            t.LocalScale = new Vector2(size);
            look.SetMesh(mesh);
            look.Color = tint;
            look.DrawAsNew();
            look.GameObject.SetActive(true);
            return look;
        }
        var go = new GameObject("Debris");
        go.Transform.Position2D = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector2(size);
        var made = go.AddComponent<ShapeRenderer>();
        made.SetMesh(mesh);
        made.Color = tint;
        made.SortingOrder = SortingOrder;
        return made;
    }

    /// <summary>A chunk at the end of its flight: switched off and kept for the next blast (its flight component is gone).</summary>
    internal static void Retire(ShapeRenderer look)
    {
        if (look.IsDestroyed || look.GameObject.IsDestroyed) return;
        look.GameObject.SetActive(false);
        Runtime.Current.Service<Idle>().Chunks.Push(look);
    }

    private static Mesh[] MakeShapes(int n, int seed)
    {
        // A fixed seed, not the game's random stream: the outlines are art, and replays stay identical.
        var rnd = new System.Random(seed);
        var meshes = new Mesh[n];
        for (int s = 0; s < n; s++)
        {
            int sides = 4 + s % 3;
            // Star-shaped about the centre, so a fan from the centre fills it whether or not it is convex.
            var points = new Vector2[sides + 1];
            var indices = new int[sides * 3];
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.Tau * (k + (float)(rnd.NextDouble() - 0.5) * 0.5f) / sides;
                points[k + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.6f + 0.4f * (float)rnd.NextDouble());
                indices[3 * k] = 0;
                indices[3 * k + 1] = k + 1;
                indices[3 * k + 2] = k + 1 < sides ? k + 2 : 1;
            }
            meshes[s] = new Mesh(points, null, indices);
        }
        return meshes;
    }

    /// <summary>Chunks that have fallen, off, waiting to be thrown again: a blast then makes no objects. Per runtime.</summary>
    internal sealed class Idle
    {
        public readonly Stack<ShapeRenderer> Chunks = new(MaxAlive);
    }

    /// <summary>Chunks alive and thrown this frame, per runtime.</summary>
    internal sealed class Budget
    {
        public int Alive, Frame = -1, SpawnedThisFrame;
    }
}
