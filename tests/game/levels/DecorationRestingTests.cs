using System.Numerics;
using DefaultNamespace;
using Game.Battle.Levels;
using Tests.Support;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>
/// No scenery hangs in the air: every group of touching decorations of every authored layout (the levels after
/// 40 replay these) touches a solid shape of the level, unless the group is drawn in the sky (the sun, a cloud).
/// A cactus or rock a little above the ground reads as a floating glitch.
/// </summary>
public sealed class DecorationRestingTests
{
    // How far apart two outlines may be and still touch: less than a thin outline.
    private const float Touch = 0.06f;

    public static TheoryData<string> Layouts()
    {
        _ = TestHost.Headless("decoration-tests");
        var data = new TheoryData<string>();
        foreach (var row in LevelTable.Rows!) data.Add(row.levelInfo);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_decoration_rests_on_the_level_or_hangs_in_its_sky(string resource)
    {
        _ = TestHost.Headless("decoration-tests");
        var layout = LevelFileReader.Load(resource).Layout!;
        var solids = layout.Props.Where(p => p.Kind != PropKind.Decoration).Select(World).ToList();
        var decorations = layout.Props.Where(p => p.Kind == PropKind.Decoration).ToList();
        var shapes = decorations.Select(World).ToList();

        // Groups of decorations that touch one another: a cactus is a trunk and its arms.
        var group = Enumerable.Range(0, shapes.Count).ToArray();
        int Root(int i) => group[i] == i ? i : group[i] = Root(group[i]);
        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
                if (Touches(shapes[i], shapes[j])) group[Root(i)] = Root(j);

        var floating = new List<string>();
        foreach (var members in Enumerable.Range(0, shapes.Count).GroupBy(Root))
        {
            if (members.Any(i => solids.Any(s => Touches(shapes[i], s)))) continue;
            if (members.All(i => decorations[i].Sky)) continue;
            var points = members.SelectMany(i => shapes[i]).ToList();
            float drop = points.Min(p => Gap(p, solids, -1f)), lift = points.Min(p => Gap(p, solids, 1f));
            floating.Add($"decoration(s) {string.Join(",", members.Select(i => i + 1))} (the first at {Show(decorations[members.First()].At)}): "
                + $"{drop:0.00} m above the level, {lift:0.00} m below it");
        }
        Assert.True(floating.Count == 0, $"{resource}: decorations touching nothing:\n" + string.Join("\n", floating));
    }

    /// <summary>How far a point is from the nearest solid outline straight down (<paramref name="dir"/> -1) or up (+1); infinity for none.</summary>
    private static float Gap(Vector2 p, List<Vector2[]> solids, float dir)
    {
        float best = float.PositiveInfinity;
        foreach (var (a, b) in solids.SelectMany(Edges))
        {
            if ((a.X > p.X) == (b.X > p.X)) continue;
            float y = a.Y + (p.X - a.X) / (b.X - a.X) * (b.Y - a.Y);
            float d = (y - p.Y) * dir;
            if (d >= 0 && d < best) best = d;
        }
        return best;
    }

    private static Vector2[] World(PropSpec p)
    {
        float a = p.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        return p.Shape.Outline().Select(v => p.At + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos)).ToArray();
    }

    /// <summary>Whether two closed outlines overlap or come within <see cref="Touch"/> of each other.</summary>
    private static bool Touches(Vector2[] a, Vector2[] b) =>
        a.Any(p => Inside(b, p)) || b.Any(p => Inside(a, p)) || Edges(a).Any(e => Edges(b).Any(f => Distance(e, f) <= Touch));

    private static IEnumerable<(Vector2, Vector2)> Edges(Vector2[] poly) =>
        poly.Select((p, i) => (p, poly[(i + 1) % poly.Length]));

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float Distance((Vector2 a, Vector2 b) e, (Vector2 a, Vector2 b) f) => Cross(e, f) ? 0f :
        MathF.Min(MathF.Min(ToSegment(e.a, f), ToSegment(e.b, f)), MathF.Min(ToSegment(f.a, e), ToSegment(f.b, e)));

    private static bool Cross((Vector2 a, Vector2 b) e, (Vector2 a, Vector2 b) f)
    {
        static float Side(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        return Side(e.a, e.b, f.a) * Side(e.a, e.b, f.b) < 0 && Side(f.a, f.b, e.a) * Side(f.a, f.b, e.b) < 0;
    }

    private static float ToSegment(Vector2 p, (Vector2 a, Vector2 b) s)
    {
        var d = s.b - s.a;
        float t = d.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - s.a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, s.a + t * d);
    }

    private static string Show(Vector2 v) => $"({v.X:0.00}, {v.Y:0.00})";
}
