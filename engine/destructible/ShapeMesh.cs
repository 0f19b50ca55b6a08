using System.Numerics;

namespace Engine;

/// <summary>
/// Drawable triangles of a destructible shape in its local space. Texture coordinates come from the
/// local position (one texture repeat per <c>TextureSize</c> world units), so a cut never shifts the
/// texture on what remains. Outlines are the pieces' edges (outlines and holes) for drawing a border.
/// The triangles are exactly the convex pieces given to the physics: nothing drawn lacks a collider.
/// </summary>
public sealed class ShapeMesh
{
    public static readonly ShapeMesh Empty = new(Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<int>(), Array.Empty<Vector2[]>());

    public ShapeMesh(Vector2[] vertices, Vector2[] uvs, int[] indices, Vector2[][] outlines)
    {
        Vertices = vertices;
        Uvs = uvs;
        Indices = indices;
        Outlines = outlines;
    }

    public Vector2[] Vertices { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Three indices a triangle, counter-clockwise.</summary>
    public int[] Indices { get; }
    public Vector2[][] Outlines { get; }
    public int TriangleCount => Indices.Length / 3;

    public float Area
    {
        get
        {
            float a = 0;
            for (int i = 0; i + 2 < Indices.Length; i += 3)
            {
                var p = Vertices[Indices[i]];
                var q = Vertices[Indices[i + 1]];
                var r = Vertices[Indices[i + 2]];
                a += ((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) * 0.5f;
            }
            return a;
        }
    }

    /// <summary>Whether a local point lies on a drawn triangle.</summary>
    public bool Covers(Vector2 p)
    {
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            var a = Vertices[Indices[i]];
            var b = Vertices[Indices[i + 1]];
            var c = Vertices[Indices[i + 2]];
            if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) return true;
        }
        return false;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
