using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles in the local space of their renderer: positions in metres, optional texture coordinates
/// (when absent the drawing derives them from the positions, see <see cref="ShapeRenderer.TexelsPerMetre"/>)
/// and three indices per triangle. Immutable once built, so the window host may cache what it derives.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Empty = new(Array.Empty<Vector2>(), null, Array.Empty<int>());

    public Mesh(Vector2[] vertices, Vector2[]? uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh indices come in threes, got {indices.Length}", nameof(indices));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException($"mesh has {vertices.Length} vertices but {uvs.Length} uvs", nameof(uvs));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh index {i} is outside its {vertices.Length} vertices", nameof(indices));
        Vertices = vertices;
        Uvs = uvs;
        Indices = indices;
        if (vertices.Length > 0)
        {
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var v in vertices) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
            BoundsMin = min; BoundsMax = max;
        }
    }

    public Vector2[] Vertices { get; }
    public Vector2[]? Uvs { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
    public Vector2 BoundsMin { get; }
    public Vector2 BoundsMax { get; }

    /// <summary>Sum of the triangles' areas in square metres.</summary>
    public float Area()
    {
        float a = 0;
        for (int i = 0; i < Indices.Length; i += 3)
        {
            var p = Vertices[Indices[i]]; var q = Vertices[Indices[i + 1]]; var r = Vertices[Indices[i + 2]];
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}
