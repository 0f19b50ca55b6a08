/*
 * Builds each combatant as a tree of coloured shapes under one root object placed at the feet. The
 * two public builders hand their spec to one private builder and differ in colour and in what the
 * hand holds. Legs, body and head hang from the root, while the arm and its item hang from a
 * shoulder pivot, so turning or mirroring a parent carries its parts along. The kinematic body and
 * the collider sit on the root, which is returned to the caller.
 */
using System.Numerics;
using Engine;

namespace Game.Battle.Levels;

/// <summary>
/// TEMPORARY: draws the player and the enemies as still figures with a body collider until the
/// combatant templates of the weapons work are in the build; the level builder switches to those then.
/// The figures do nothing: no aim, no ragdoll, no death.
/// </summary>
public static class StandInCombatants
{
    public static readonly Color PlayerBlue = Color.FromHex("#3B7DDD");
    public static readonly Color EnemyRed = Color.FromHex("#D94B4B");
    public static readonly Color GrenadeGreen = Color.FromHex("#5FBF3F");
    private static readonly Color Ink = Color.FromHex("#1E2230");

    /// <summary>Standing height of every combatant, metres.</summary>
    public const float Height = 1.8f;

    public static GameObject Player(ActorSpec a, Transform parent) => Figure(a.Name, a.At, a.FacingRight, PlayerBlue, parent, grenade: false);

    /// <summary>
    /// A grenadier gets the green ball in its hand; an enemy of another kind gets the gun.
    /// </summary>
    public static GameObject Enemy(EnemySpec e, Transform parent) => Figure(e.Name, e.At, e.FacingRight, EnemyRed, parent, e.Kind == EnemyKind.Grenadier);

    private static GameObject Figure(string name, Vector2 feet, bool facingRight, Color color, Transform parent, bool grenade)
    {
        var root = new GameObject(name, parent);
        root.Transform.Position = new Vector3(feet, 0);
        // Mirroring the root flips every part and offset at once, so the numbers below are written
        // for a figure facing right.
        if (!facingRight) root.Transform.LocalScale = new Vector2(-1, 1);

        // Orders run from 11 (legs) to 15 (held item), which puts the figure above props at 5 and
        // below front decoration at 50.
        ShapeRenderer Part(string partName, Transform at, Vector2 pos, float rot, int order, Color c)
        {
            var go = new GameObject(partName, at);
            go.Transform.LocalPosition = new Vector3(pos, 0);
            go.Transform.LocalRotation = rot;
            var r = go.AddComponent<ShapeRenderer>();
            r.Color = c; r.OutlineColor = Ink; r.OutlineWidth = 0.04f; r.SortingOrder = 10 + order;
            return r;
        }

        Part("Leg L", root.Transform, new(-0.12f, 0.42f), 8, 1, color).SetCapsule(0.85f, 0.11f);
        Part("Leg R", root.Transform, new(0.12f, 0.42f), -8, 1, color).SetCapsule(0.85f, 0.11f);
        Part("Body", root.Transform, new(0, 1.12f), 0, 2, color).SetCapsule(0.8f, 0.2f);
        Part("Head", root.Transform, new(0, 1.6f), 0, 3, color).SetCircle(0.2f);
        var shoulder = new GameObject("Shoulder", root.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.05f, 1.32f, 0);
        shoulder.Transform.LocalRotation = -20;
        Part("Arm", shoulder.Transform, Vector2.Zero, 0, 4, color).SetCapsule(Vector2.Zero, new Vector2(0.5f, 0), 0.08f);
        if (grenade) Part("Grenade", shoulder.Transform, new(0.55f, 0), 0, 5, GrenadeGreen).SetCircle(0.13f);
        else Part("Gun", shoulder.Transform, new(0.55f, 0.04f), 0, 5, Color.FromHex("#3A3F47")).SetRoundedRectangle(new Vector2(0.55f, 0.15f), 0.04f, new Vector2(0.1f, 0));

        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        // The capsule is centred at 0.9 m, so it spans 0 to 1.8 m, from the feet to the top of the
        // head (1.6 + 0.2).
        root.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.5f, Height), Offset = new Vector2(0, Height / 2) });
        return root;
    }
}
