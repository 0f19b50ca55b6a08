using System.Numerics;
using Engine;

namespace Game.Battle.Levels;

public enum EnemyKind { Gunner, Grenadier }

/// <summary>What an object of a level is. Static kinds never move; dynamic kinds are loose bodies.</summary>
public enum PropKind
{
    /// <summary>Static floor or platform.</summary>
    Ground,
    /// <summary>Static wall or ceiling; the same body as ground, named apart for authoring.</summary>
    Wall,
    /// <summary>Static shape that explosions cut holes into.</summary>
    Destructible,
    /// <summary>Explosive barrel: a loose body that explodes when damaged.</summary>
    Barrel,
    /// <summary>Static bouncer; its object name always contains "Trampoline", which bullets look for.</summary>
    Trampoline,
    /// <summary>Loose box.</summary>
    Crate,
    /// <summary>Loose long thin board.</summary>
    Plank,
    /// <summary>Loose board on a hinge, held by the world or by another body.</summary>
    Hinged,
    /// <summary>Drawn only: no body, no collider.</summary>
    Decoration,
}

public enum ShapeKind { Box, Circle, Polygon }

/// <summary>A checked shape in an object's local space.</summary>
public sealed record ShapeSpec(ShapeKind Kind, Vector2 Size, float Radius, IReadOnlyList<Vector2> Points)
{
    public static ShapeSpec Box(Vector2 size) => new(ShapeKind.Box, size, 0, Array.Empty<Vector2>());
    public static ShapeSpec Circle(float radius) => new(ShapeKind.Circle, Vector2.Zero, radius, Array.Empty<Vector2>());
    public static ShapeSpec Polygon(IReadOnlyList<Vector2> points) => new(ShapeKind.Polygon, Vector2.Zero, 0, points);

    /// <summary>The outline as a closed polygon (circles as 24 points), counter-clockwise.</summary>
    public Vector2[] Outline()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var h = Size * 0.5f;
                return new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
            case ShapeKind.Circle:
                var c = new Vector2[24];
                for (int i = 0; i < c.Length; i++)
                {
                    float a = i * MathF.Tau / c.Length;
                    c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
                }
                return c;
            default:
                return Points.ToArray();
        }
    }
}

public sealed record LevelLook(Color SkyTop, Color SkyBottom, Color Ground, Color Outline, string Texture);

public sealed record ActorSpec(string Name, Vector2 At, bool FacingRight)
{
    /// <summary>Where the template's origin goes when the file gave the figure's middle rather than its feet.</summary>
    public Vector2? Middle { get; init; }
}

public sealed record EnemySpec(EnemyKind Kind, string Name, Vector2 At, bool FacingRight)
{
    /// <summary>Where the template's origin goes when the file gave the figure's middle rather than its feet.</summary>
    public Vector2? Middle { get; init; }
}

public sealed record PropSpec(
    PropKind Kind,
    string Name,
    Vector2 At,
    float Rotation,
    ShapeSpec Shape,
    Color Color,
    Color Outline,
    string Texture,
    float Density,
    float Friction,
    float Bounciness,
    Vector2 Pivot,
    string? ConnectedTo,
    Vector2? Limits,
    bool Front)
{
    public bool IsDynamic => Kind is PropKind.Barrel or PropKind.Crate or PropKind.Plank or PropKind.Hinged;
    public bool HasBody => Kind != PropKind.Decoration;
    /// <summary>A look of its own (<see cref="LevelFileReader.Materials"/>) in place of colour, texture and outline; null for the level's tinted look.</summary>
    public string? Material { get; init; }
    /// <summary>Destructible: pieces a cut sets loose fall as bodies of their own.</summary>
    public bool SeparateChunks { get; init; }
    /// <summary>Destructible: name of the static object that holds it up.</summary>
    public string? Anchor { get; init; }
    /// <summary>Decoration: hangs in the sky on purpose (drawn as the back layer); any other decoration rests on the level.</summary>
    public bool Sky { get; init; }
}

/// <summary>A level file that passed every check: the builder trusts it.</summary>
public sealed record LevelLayout(
    string Resource,
    string Name,
    string Idea,
    LevelLook Look,
    ActorSpec Player,
    IReadOnlyList<EnemySpec> Enemies,
    IReadOnlyList<PropSpec> Props)
{
    /// <summary>The world's gravity while the level plays; null leaves it as it is.</summary>
    public Vector2? Gravity { get; init; }
    /// <summary>Weapon templates a player may switch between (the weapons sandbox); empty for a battle level.</summary>
    public IReadOnlyList<string> Weapons { get; init; } = Array.Empty<string>();
}
