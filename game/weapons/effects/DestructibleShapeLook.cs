using Engine;

namespace Game.Weapons;

/// <summary>
/// Draws a destructible shape: its triangles (exactly the pieces that have colliders) filled with a
/// texture, outlined along the pieces' edges, redrawn whenever a cut changes the shape. A chunk a cut
/// sends off as an object of its own takes the same look, or it would fall as an invisible body.
/// </summary>
public sealed class DestructibleShapeLook : Component
{
    public Texture2D? Texture;
    public Color Tint = Color.White;
    public Color OutlineColor = Color.FromHex("#4A3520");
    public float OutlineWidth = 0.06f;
    public int SortingOrder;

    private DestructibleShape? shape;
    private ShapeRenderer? look;

    /// <summary>Adds the look to the shape's object, or returns the one there.</summary>
    public static DestructibleShapeLook On(DestructibleShape shape, Texture2D? texture, Color tint, int sortingOrder = 0)
    {
        var l = shape.GetComponent<DestructibleShapeLook>() ?? shape.GameObject.AddComponent<DestructibleShapeLook>();
        l.Texture = texture;
        l.Tint = tint;
        l.SortingOrder = sortingOrder;
        l.Attach(shape);
        return l;
    }

    protected override void Awake()
    {
        var s = GetComponent<DestructibleShape>();
        if (s != null) Attach(s);
    }

    protected override void OnDestroy()
    {
        if (shape != null) shape.Changed -= Redraw;
        DestructibleShape.ChunkSplit -= OnChunkSplit;
    }

    private void Attach(DestructibleShape s)
    {
        look ??= GetComponent<ShapeRenderer>() ?? GameObject.AddComponent<ShapeRenderer>();
        look.Texture = Texture;
        look.Color = Tint;
        look.OutlineColor = OutlineColor;
        look.OutlineWidth = OutlineWidth;
        look.SortingOrder = SortingOrder;
        if (shape != s)
        {
            if (shape != null) shape.Changed -= Redraw;
            else DestructibleShape.ChunkSplit += OnChunkSplit;
            shape = s;
            shape.Changed += Redraw;
        }
        Redraw(s);
    }

    private void OnChunkSplit(DestructibleShape from, DestructibleShape chunk)
    {
        if (from != shape || chunk.GetComponent<DestructibleShapeLook>() != null) return;
        // Its Awake finds the chunk's shape and draws it with these settings.
        chunk.GameObject.AddComponent(new DestructibleShapeLook
        {
            Texture = Texture,
            Tint = Tint,
            OutlineColor = OutlineColor,
            OutlineWidth = OutlineWidth,
            SortingOrder = SortingOrder,
        });
    }

    private void Redraw(DestructibleShape s)
    {
        if (look == null) return;
        look.SetMesh(s.Mesh);
    }
}
