/*
 * Assembles a physics figure from six separate bodies: torso, head, two arms and two legs. Build
 * makes the torso first because the other parts hinge to it, and Part and Head return the
 * Rigidbody2D that Figure.LimitedHinge takes. The parts are siblings under a root that has no
 * body, so only the joints hold them together.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Color = Engine.Color;

namespace Game.Sandbox;

/// <summary>A capsule figure whose parts are bodies held by hinge joints with limits.</summary>
public static class Ragdoll
{
    public static GameObject Build(string name, Vector2 pelvis, Color color)
    {
        var root = new GameObject(name);
        var outline = Color.FromHex("#1E2230");
        var torso = Part(root, "Torso", pelvis + new Vector2(0, 0.45f), 0.8f, 0.2f, color, outline, 2);
        var head = Head(root, pelvis + new Vector2(0, 1.1f), 0.22f, color, outline);
        // The anchor is the head's lowest point: 1.1 - 0.22 = 0.88 above the pelvis, just over the
        // torso's top at 0.45 + 0.4 = 0.85.
        Figure.LimitedHinge(head, torso, new Vector2(0, -0.22f), -30, 30);
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = Part(root, side < 0 ? "Arm L" : "Arm R", pelvis + new Vector2(0.25f * side, 0.55f), 0.6f, 0.08f, color, outline, 3);
            // An anchor of 0.3 is half the arm's height, so the arm hangs from its upper end, at
            // 0.55 + 0.3 = 0.85, level with the torso's top.
            Figure.LimitedHinge(arm, torso, new Vector2(0, 0.3f), -120, 120);
            var leg = Part(root, side < 0 ? "Leg L" : "Leg R", pelvis + new Vector2(0.1f * side, -0.42f), 0.8f, 0.11f, color, outline, 1);
            Figure.LimitedHinge(leg, torso, new Vector2(0, 0.4f), -70, 70);
        }
        return root;
    }

    private static Rigidbody2D Part(GameObject root, string name, Vector2 centre, float height, float radius, Color color, Color outline, int order)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.SetCapsule(height, radius);
        shape.Color = color; shape.OutlineColor = outline; shape.OutlineWidth = 0.04f; shape.SortingOrder = order;
        var col = go.AddComponent<CapsuleCollider2D>();
        // Size is the full extent, hence twice the radius; the torso's collider is 0.4 by 0.8.
        col.Size = new Vector2(2 * radius, height);
        col.Direction = CapsuleDirection2D.Vertical;
        return go.AddComponent<Rigidbody2D>();
    }

    private static Rigidbody2D Head(GameObject root, Vector2 centre, float radius, Color color, Color outline)
    {
        var go = new GameObject("Head", root.Transform);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.SetCircle(radius);
        shape.Color = color; shape.OutlineColor = outline; shape.OutlineWidth = 0.04f; shape.SortingOrder = 3;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return go.AddComponent<Rigidbody2D>();
    }
}
