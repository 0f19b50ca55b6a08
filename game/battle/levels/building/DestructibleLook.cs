using Engine;

namespace Game.Battle.Levels;

/// <summary>Draws a destructible shape from its current mesh and redraws it after every cut.</summary>
public sealed class DestructibleLook : Component
{
    public DestructibleShape? shape;
    public ShapeRenderer? look;

    protected override void OnEnable()
    {
        if (shape == null) return;
        shape.Changed += Redraw;
        Redraw(shape);
    }

    protected override void OnDisable()
    {
        if (shape != null) shape.Changed -= Redraw;
    }

    private void Redraw(DestructibleShape s) => look?.SetMesh(s.Mesh);
}
