using System.Numerics;
using Engine;
using Game.Weapons;

namespace Game.Battle;

/// <summary>
/// A jointed figure of capsules with a round head, facing +x with its middle at the origin: the
/// visible bones (posed by the animator while alive) and, switched off beside them, a ragdoll of
/// hinged bodies in the same rest pose. The pose copier pairs each ragdoll part with its bone.
/// </summary>
public sealed class Figure
{
    // Rest pose in metres above the soles: about 1.95 m from soles to the top of the head.
    public static readonly Vector2 Hip = new(0f, 0.92f);
    public static readonly Vector2 Shoulder = new(0.02f, 1.36f);
    public const float LegLength = 0.92f, LegRadius = 0.11f;
    public const float TorsoHeight = 0.82f, TorsoRadius = 0.2f;
    public const float HeadRadius = 0.22f;
    public static readonly Vector2 HeadCenter = new(0f, 1.73f);
    public const float BackArmLength = 0.3f, FrontArmLength = 0.58f, ArmRadius = 0.075f;

    /// <summary>Where the soles are, below the figure's origin: the origin sits at mid-body, where a dying enemy drops its gun.</summary>
    public const float FeetY = -0.97f;

    /// <summary>
    /// Metres a ragdoll joint may stand open before the limb is put back on (see
    /// <see cref="HingeJoint2D.ProjectionDistance"/>). A blast throws a corpse some 30 m up and it lands at
    /// 25–30 m/s: the limb that strikes first is stopped by the continuous collision while the rest flies
    /// on, and without this the joint stands open by up to 13 cm for a few frames.
    /// </summary>
    public const float JointSlack = 0.02f;

    public Transform Root = null!;
    /// <summary>The visible figure; its bones are the pose copier's targets.</summary>
    public Transform Bones = null!;
    /// <summary>Turns both arms about the shoulder; "Aim" drives it from down (−90°) to up (+90°).</summary>
    public Transform ArmPivot = null!;
    public Transform BackHand = null!, FrontHand = null!;
    public Transform Torso = null!;
    /// <summary>The eye's three looks (<see cref="FigureFace"/> switches them): open, wide, crossed.</summary>
    public GameObject EyeOpen = null!, EyeWide = null!, EyeCrossed = null!;
    public GameObject Ragdoll = null!;
    public Rigidbody2D RagdollRoot = null!;
    public readonly List<CopyMotionData> Pairs = new();

    /// <summary>
    /// Builds the figure under <paramref name="root"/>. With <paramref name="ragdollRootHasBody"/> the
    /// ragdoll object itself is the torso body (the player's rule pushes that body); otherwise every part,
    /// torso included, is a direct child with its own body (the enemies' rule pushes each child).
    /// </summary>
    public static Figure Build(Transform root, Color body, Color outline, float partMass, bool ragdollRootHasBody)
    {
        var f = new Figure { Root = root };
        var bones = new GameObject("Bones", root).Transform;
        bones.LocalPosition = new Vector3(0f, FeetY, 0f);
        f.Bones = bones;

        var legBack = Limb(bones, "Leg Back", new Vector2(Hip.X + 0.08f, Hip.Y - LegLength / 2), Shade(body, 0.85f), outline, 1).Transform;
        legBack.GameObject.GetComponent<ShapeRenderer>()!.SetCapsule(LegLength, LegRadius);
        var legFront = Limb(bones, "Leg Front", new Vector2(Hip.X - 0.08f, Hip.Y - LegLength / 2), body, outline, 3).Transform;
        legFront.GameObject.GetComponent<ShapeRenderer>()!.SetCapsule(LegLength, LegRadius);
        var torso = Limb(bones, "Torso", new Vector2(0f, Hip.Y + TorsoHeight / 2 - 0.1f), body, outline, 2).Transform;
        torso.GameObject.GetComponent<ShapeRenderer>()!.SetCapsule(TorsoHeight, TorsoRadius);
        f.Torso = torso;
        var head = Limb(bones, "Head", HeadCenter, body, outline, 4).Transform;
        head.GameObject.GetComponent<ShapeRenderer>()!.SetCircle(HeadRadius);
        f.EyeOpen = Eye(head, "Eye", 0.05f, 0.022f, outline);
        f.EyeWide = Eye(head, "Eye Wide", 0.068f, 0.018f, outline);
        f.EyeWide.SetActive(false);
        f.EyeCrossed = CrossedEye(head, outline);
        f.EyeCrossed.SetActive(false);

        var pivot = new GameObject("Arm Pivot", bones).Transform;
        pivot.LocalPosition = new Vector3(Shoulder, 0f);
        pivot.LocalRotation = -90f; // rest: arms hang down, as "Aim" 0 poses them
        f.ArmPivot = pivot;
        var armBack = Limb(pivot, "Arm Back", Vector2.Zero, Shade(body, 0.85f), outline, 1).Transform;
        armBack.GameObject.GetComponent<ShapeRenderer>()!.SetCapsule(Vector2.Zero, new Vector2(BackArmLength, 0f), ArmRadius);
        f.BackHand = Hand(armBack, "Hand Back", new Vector2(BackArmLength, 0f), Shade(body, 0.85f), outline, 1);
        var armFront = Limb(pivot, "Arm Front", Vector2.Zero, body, outline, 8).Transform;
        armFront.GameObject.GetComponent<ShapeRenderer>()!.SetCapsule(Vector2.Zero, new Vector2(FrontArmLength, 0f), ArmRadius);
        f.FrontHand = Hand(armFront, "Hand Front", new Vector2(FrontArmLength, 0f), body, outline, 12); // over the gun, which lies over the arm

        BuildRagdoll(f, partMass, ragdollRootHasBody, legBack, legFront, torso, head, armBack, armFront);
        return f;
    }

    private static void BuildRagdoll(Figure f, float mass, bool rootIsTorso, Transform legBack, Transform legFront, Transform torsoBone,
        Transform headBone, Transform armBack, Transform armFront)
    {
        var ragdoll = new GameObject("Ragdoll", f.Root) { Layer = GameLayers.Ragdoll };
        f.Ragdoll = ragdoll;
        Rigidbody2D torso;
        if (rootIsTorso)
        {
            ragdoll.Transform.Position = torsoBone.Position;
            torso = PartBody(ragdoll, mass);
            Capsule(ragdoll, new Vector2(TorsoRadius * 2, TorsoHeight), CapsuleDirection2D.Vertical, Vector2.Zero);
        }
        else
        {
            var t = new GameObject("Torso", ragdoll.Transform) { Layer = GameLayers.Ragdoll };
            t.Transform.Position = torsoBone.Position;
            torso = PartBody(t, mass);
            Capsule(t, new Vector2(TorsoRadius * 2, TorsoHeight), CapsuleDirection2D.Vertical, Vector2.Zero);
        }
        f.RagdollRoot = torso;
        f.Pairs.Add(new CopyMotionData { source = torso.Transform, target = torsoBone });

        var head = Part(ragdoll, "Head", headBone, mass, f);
        head.GameObject.AddComponent<CircleCollider2D>().Radius = HeadRadius;
        Hinge(head, torso, new Vector2(0f, -HeadRadius), -40f, 40f);

        foreach (var (bone, name) in new[] { (legBack, "Leg Back"), (legFront, "Leg Front") })
        {
            var leg = Part(ragdoll, name, bone, mass, f);
            Capsule(leg.GameObject, new Vector2(LegRadius * 2, LegLength), CapsuleDirection2D.Vertical, Vector2.Zero);
            Hinge(leg, torso, new Vector2(0f, LegLength / 2 - LegRadius), -75f, 75f);
        }

        foreach (var (bone, name, length) in new[] { (armBack, "Arm Back", BackArmLength), (armFront, "Arm Front", FrontArmLength) })
        {
            var arm = Part(ragdoll, name, bone, mass, f);
            Capsule(arm.GameObject, new Vector2(length + ArmRadius * 2, ArmRadius * 2), CapsuleDirection2D.Horizontal, new Vector2(length / 2, 0f));
            Hinge(arm, torso, Vector2.Zero, -160f, 160f);
        }
        ragdoll.SetActive(false);
    }

    /// <summary>A ragdoll part in the world place of its bone (under the unmirrored figure root, so local equals bone local).</summary>
    private static Rigidbody2D Part(GameObject ragdoll, string name, Transform bone, float mass, Figure f)
    {
        var go = new GameObject(name, ragdoll.Transform) { Layer = GameLayers.Ragdoll };
        go.Transform.Position = bone.Position;
        var m = bone.WorldMatrix;
        go.Transform.Rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var rb = PartBody(go, mass);
        f.Pairs.Add(new CopyMotionData { source = go.Transform, target = bone });
        return rb;
    }

    private static Rigidbody2D PartBody(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.AngularDamping = 0.5f;
        return rb;
    }

    private static void Capsule(GameObject go, Vector2 size, CapsuleDirection2D direction, Vector2 offset)
    {
        var c = go.AddComponent<CapsuleCollider2D>();
        c.Size = size;
        c.Direction = direction;
        c.Offset = offset;
        c.Friction = 0.6f;
    }

    private static void Hinge(Rigidbody2D part, Rigidbody2D torso, Vector2 anchor, float min, float max) =>
        LimitedHinge(part, torso, anchor, min, max).ProjectionDistance = JointSlack;

    /// <summary>Holds a part to another at an anchor on the part (its local metres), turning within [min, max] degrees.</summary>
    public static HingeJoint2D LimitedHinge(Rigidbody2D part, Rigidbody2D to, Vector2 anchor, float min, float max)
    {
        var j = part.GameObject.AddComponent<HingeJoint2D>();
        j.ConnectedBody = to;
        j.Anchor = anchor;
        j.UseLimits = true;
        j.Limits = new JointAngleLimits2D(min, max);
        return j;
    }

    /// <summary>A darker tone of a colour for the far limbs, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // Where the eye sits on the head, in the head's space (the figure faces +x).
    private static readonly Vector2 EyeAt = new(0.1f, 0.04f);

    /// <summary>A white eye with a dark pupil looking ahead.</summary>
    private static GameObject Eye(Transform head, string name, float radius, float pupil, Color outline)
    {
        var eye = Look.Shape(head, name, EyeAt, 0f, Color.White, outline, 5, 0.02f).SetCircle(radius);
        Look.Shape(eye.Transform, "Pupil", new Vector2(radius * 0.35f, 0f), 0f, outline, outline, 6, 0f).SetCircle(pupil);
        return eye.GameObject;
    }

    /// <summary>The eye of a dead figure: a cross of two short dark bars.</summary>
    private static GameObject CrossedEye(Transform head, Color outline)
    {
        var cross = new GameObject("Eye Crossed", head).Transform;
        cross.LocalPosition = new Vector3(EyeAt, 0f);
        foreach (float angle in new[] { 45f, -45f })
            Look.Shape(cross, "Bar", Vector2.Zero, angle, outline, outline, 6, 0f).SetRectangle(new Vector2(0.13f, 0.03f));
        return cross.GameObject;
    }

    private static ShapeRenderer Limb(Transform parent, string name, Vector2 at, Color fill, Color outline, int order) =>
        Look.Shape(parent, name, at, 0f, fill, outline, order, 0.04f);

    private static Transform Hand(Transform arm, string name, Vector2 at, Color fill, Color outline, int order)
    {
        var hand = Look.Shape(arm, name, at, 0f, fill, outline, order, 0.03f);
        hand.SetCircle(ArmRadius * 1.35f);
        return hand.Transform;
    }
}
