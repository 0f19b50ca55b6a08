using System.Numerics;
using Engine;
using Game.Weapons;

namespace Game.Battle.Levels;

/// <summary>
/// Builds a checked layout into scene objects: one root for the level, a child per object with its
/// shape drawn and, for everything but decoration, a collider; loose kinds get a dynamic body.
/// Then the player and the enemies from their templates.
/// The combatants come from their templates (<see cref="CombatantTemplates"/>).
/// </summary>
public static class LevelAssembler
{
    /// <summary>Draw order: decoration behind, then the room, props, combatants, decoration in front.</summary>
    public const int BackOrder = -100, RoomOrder = 0, PropOrder = 5, FrontOrder = 50;

    public const float OutlineWidth = 0.06f;

    public static GameObject Assemble(LevelLayout layout, Transform? parent)
    {
        if (layout.Gravity is Vector2 gravity) Physics2D.Gravity = gravity;
        var root = new GameObject(layout.Name, parent);
        var info = root.AddComponent<LevelInfo>();
        info.resource = layout.Resource;
        info.look = layout.Look;
        var made = new Dictionary<string, GameObject>(layout.Props.Count, StringComparer.Ordinal);
        foreach (var p in layout.Props) made[p.Name] = BuildProp(p, root.Transform);
        // Hinges after every body exists, so a hinge may hold on to an object listed after it.
        foreach (var p in layout.Props)
            if (p.Kind == PropKind.Hinged) Hinge(made[p.Name], p, p.ConnectedTo == null ? null : made[p.ConnectedTo]);
        foreach (var p in layout.Props)
            if (p.Anchor != null) made[p.Name].AddComponent(new AnchoredShape { anchor = made[p.Anchor].GetComponent<Collider2D>() });
        CombatantPlacer.Place(layout, info, root.Transform);
        return root;
    }

    public static GameObject BuildProp(PropSpec p, Transform parent)
    {
        if (p.Kind == PropKind.Barrel) return LevelProps.Barrel(p, parent);
        if (p.Kind == PropKind.Trampoline) return LevelProps.Trampoline(p, parent);
        return BuildPlain(p, parent);
    }

    /// <summary>An object drawn from its shape with, unless it is decoration, a collider (and a body when loose).</summary>
    public static GameObject BuildPlain(PropSpec p, Transform parent)
    {
        // The room and its fixed shapes are ground to the battle's layers; loose props stay on the default layer.
        var go = new GameObject(p.Name, parent) { Layer = p.IsDynamic || !p.HasBody ? Layers.Default : GameLayers.Ground };
        go.Transform.Position = new Vector3(p.At, 0);
        go.Transform.Rotation = p.Rotation;
        var outline = p.Shape.Outline();
        if (p.Kind == PropKind.Destructible) return MakeDestructible(go, outline, p);

        var r = go.AddComponent<ShapeRenderer>();
        if (p.Material != null) Draw(r, p, LevelMaterials.Get(p.Material));
        else
        {
            if (p.Shape.Kind == ShapeKind.Circle) r.SetCircle(p.Shape.Radius);
            else r.SetPolygon(outline);
            r.Color = p.Color;
            r.OutlineColor = p.Outline;
            r.OutlineWidth = p.Kind == PropKind.Decoration ? 0 : OutlineWidth;
            if (p.Texture != "solid") { r.Texture = LevelTextures.Get(p.Texture); r.TexelsPerMetre = LevelTextures.TexelsPerMetre; }
            r.SortingOrder = p.Kind switch
            {
                PropKind.Decoration => p.Front ? FrontOrder : BackOrder,
                PropKind.Ground or PropKind.Wall => RoomOrder,
                _ => PropOrder,
            };
        }
        if (!p.HasBody) return go;

        if (p.IsDynamic)
        {
            var body = go.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Dynamic;
        }
        Collider2D c = p.Shape.Kind switch
        {
            ShapeKind.Box => p.Material == null ? go.AddComponent(new BoxCollider2D { Size = p.Shape.Size }) : SizedAfterJoining(go, p.Shape.Size),
            ShapeKind.Circle => go.AddComponent(new CircleCollider2D { Radius = p.Shape.Radius }),
            _ => AddPolygon(go, outline),
        };
        c.Density = p.Density;
        c.Friction = p.Friction;
        c.Bounciness = p.Bounciness;
        return go;
    }

    /// <summary>
    /// A shape explosions cut holes into: the engine's destructible shape with its own collider, drawn from
    /// its mesh so that what is drawn is exactly what collides, cut after cut.
    /// </summary>
    private static GameObject MakeDestructible(GameObject go, Vector2[] outline, PropSpec p)
    {
        var material = p.Material == null ? null : LevelMaterials.Get(p.Material);
        var shape = go.AddComponent<DestructibleShape>();
        shape.TextureSize = material == null ? LevelTextures.TextureSize : LevelMaterials.ShapeTextureSize;
        shape.SeparateChunks = p.SeparateChunks;
        shape.SetPath(outline);
        shape.Collider.Friction = p.Friction;
        shape.Collider.Bounciness = p.Bounciness;
        // Added after the shape so that its Awake finds the shape; it follows every chunk a cut sets loose.
        go.AddComponent(new DestructibleShapeLook
        {
            Texture = material?.Texture ?? (p.Texture == "solid" ? null : LevelTextures.Get(p.Texture)),
            Tint = material == null ? p.Color : Color.White,
            OutlineColor = material?.Outline ?? p.Outline,
            OutlineWidth = material == null ? OutlineWidth : LevelMaterials.OutlineWidth,
            SortingOrder = RoomOrder,
        });
        return go;
    }

    /// <summary>A static shape in a material's own look; boxes as (rounded) rectangles.</summary>
    private static void Draw(ShapeRenderer r, PropSpec p, LevelMaterial m)
    {
        if (p.Shape.Kind == ShapeKind.Box)
        {
            if (m.BoxCorner > 0) r.SetRoundedRectangle(p.Shape.Size, m.BoxCorner);
            else r.SetRectangle(p.Shape.Size);
        }
        else if (p.Shape.Kind == ShapeKind.Circle) r.SetCircle(p.Shape.Radius);
        else r.SetPolygon(p.Shape.Outline());
        r.Texture = m.Texture;
        r.TexelsPerMetre = m.BoxTexelsPerMetre;
        r.OutlineColor = m.Outline;
        r.OutlineWidth = LevelMaterials.OutlineWidth;
        r.SortingOrder = LevelMaterials.BoxOrder;
    }

    // A material's box joins the world at the default size and is sized after, as the weapons sandbox's arena
    // always was: the broad phase's tree, and with it the order a blast finds bodies in, keeps that history,
    // and the sandbox's recorded shots depend on it.
    private static Collider2D SizedAfterJoining(GameObject go, Vector2 size)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    }

    private static Collider2D AddPolygon(GameObject go, Vector2[] outline)
    {
        var c = go.AddComponent<PolygonCollider2D>();
        c.SetPath(outline);
        return c;
    }

    private static void Hinge(GameObject go, PropSpec p, GameObject? to)
    {
        var joint = go.AddComponent<HingeJoint2D>();
        joint.Anchor = p.Pivot;
        if (to != null)
        {
            // A static object has no body of its own to hold on to: the hinge then holds on to the world.
            var body = to.GetComponent<Rigidbody2D>();
            if (body != null) joint.ConnectedBody = body;
        }
        if (p.Limits is Vector2 l)
        {
            joint.Limits = new JointAngleLimits2D(l.X, l.Y);
            joint.UseLimits = true;
        }
    }
}
