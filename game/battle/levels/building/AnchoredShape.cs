using System.Numerics;
using Engine;

namespace Game.Battle.Levels;

/// <summary>
/// A destructible shape held up by a static block, as a shelf by its wall. The shape package keeps the
/// largest island where it is and lets the others fall; a shelf holds by where it is fixed, not by its
/// size. So the piece that still touches the block stays, whatever its size, and a piece cut off from
/// the block falls, however large.
/// </summary>
public sealed class AnchoredShape : Component
{
    /// <summary>Metres between a corner of the shape and the block within which the two still hold together.</summary>
    public const float Reach = LevelFileReader.AnchorReach;

    public Collider2D? anchor;

    private DestructibleShape? shape;

    /// <summary>Whether some corner of the shape lies on the block.</summary>
    public bool Holds
    {
        get
        {
            if (shape == null || anchor == null || anchor.IsDestroyed || shape.IsGone) return false;
            var b = anchor.Bounds;
            var box = new Bounds2D(b.Min - new Vector2(Reach), b.Max + new Vector2(Reach));
            foreach (var polygon in shape.GetWorldPolygons())
                foreach (var p in polygon.Outer)
                    if (box.Contains(p)) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        shape = GetComponent<DestructibleShape>();
        if (shape == null) return;
        shape.Changed += OnChanged;
        DestructibleShape.ChunkSplit += OnChunkSplit;
    }

    protected override void OnDestroy()
    {
        if (shape != null) shape.Changed -= OnChanged;
        DestructibleShape.ChunkSplit -= OnChunkSplit;
    }

    private void OnChanged(DestructibleShape s)
    {
        if (s.IsGone || Holds) return;
        var body = GetComponent<Rigidbody2D>();
        if (body != null && body.BodyType == RigidbodyType2D.Dynamic) return;
        s.Collider.Density = s.ChunkDensity;
        body ??= GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
    }

    private void OnChunkSplit(DestructibleShape from, DestructibleShape chunk)
    {
        if (from != shape || chunk.GetComponent<AnchoredShape>() != null) return;
        var held = chunk.GameObject.AddComponent(new AnchoredShape { anchor = anchor });
        // Its Awake ran before the anchor was set; a chunk still on the block does not fall.
        if (!held.Holds) return;
        var body = chunk.GetComponent<Rigidbody2D>();
        if (body == null) return;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.BodyType = RigidbodyType2D.Static;
    }
}
