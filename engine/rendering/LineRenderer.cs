using System.Numerics;

namespace Engine;

public enum LineTextureMode
{
    /// <summary>The texture spans the whole line once.</summary>
    Stretch,
    /// <summary>The texture repeats every <see cref="LineRenderer.TileLength"/> metres along the line.</summary>
    Tile,
}

/// <summary>
/// A polyline ribbon through world positions (or local ones when <see cref="UseWorldSpace"/> is off).
/// With a texture in Tile mode the texture coordinate along the line is distance / TileLength + TextureOffset.x,
/// so lowering the offset's x by one per second moves the pattern one texture length per second along
/// the line (how the aim preview's dashes crawl). <see cref="LineRibbon"/> builds the triangles.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private int count;

    /// <summary>Makes room for this many positions at once, so a line redrawn every frame with a changing count never regrows.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > positions.Length) Array.Resize(ref positions, capacity);
    }

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"line '{GameObject?.Name}' cannot have {value} positions");
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = count; i < value; i++) positions[i] = default;
            count = value;
            Version++;
        }
    }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>Sets both widths.</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;
    /// <summary>Metres of line per texture repeat in Tile mode.</summary>
    public float TileLength { get; set; } = 1f;
    /// <summary>Texture coordinate shift; x runs along the line, y across it.</summary>
    public Vector2 TextureOffset { get; set; }
    public bool RoundCaps { get; set; }
    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Changes when the positions change.</summary>
    public int Version { get; private set; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"line '{GameObject?.Name}' has {count} positions, index {index}");
        positions[index] = position;
        Version++;
    }

    public void SetPosition(int index, Vector2 position) => SetPosition(index, new Vector3(position, 0));

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"line '{GameObject?.Name}' has {count} positions, index {index}");
        return positions[index];
    }

    /// <summary>Copies positions in, up to <see cref="PositionCount"/> of them (as the engine's line does).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        int n = Math.Min(values.Length, count);
        values[..n].CopyTo(positions);
        Version++;
    }

    public void SetPositions(Vector3[] values) => SetPositions((ReadOnlySpan<Vector3>)values);

    public void SetPositions(ReadOnlySpan<Vector2> values)
    {
        int n = Math.Min(values.Length, count);
        for (int i = 0; i < n; i++) positions[i] = new Vector3(values[i], 0);
        Version++;
    }

    /// <summary>Sets the count to the list's size and copies every point (z = 0).</summary>
    public void SetPoints(IReadOnlyList<Vector2> values)
    {
        PositionCount = values.Count;
        for (int i = 0; i < values.Count; i++) positions[i] = new Vector3(values[i], 0);
        Version++;
    }

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, count);
        positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The i-th point in world space (2D).</summary>
    public Vector2 WorldPoint(int index)
    {
        var p = positions[index];
        var v = new Vector2(p.X, p.Y);
        return UseWorldSpace ? v : Transform.TransformPoint(v);
    }
}
