using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> (or to a fixed point of the world when
/// none is set) at a shared point, leaving it free to turn. <see cref="Anchor"/> is in this object's
/// local space; <see cref="ConnectedAnchor"/> in the connected object's local space (world space
/// without a connected body) and is worked out from the anchor when the joint is made, unless
/// <see cref="AutoConfigureConnectedAnchor"/> is off. The angle is this body's turn relative to the
/// connected one since the joint was made, counter-clockwise in degrees; limits bound it.
/// The joint is made before the first fixed step in which both bodies exist.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor, connectedAnchor;
    private bool useLimits, enableCollision, autoConfigure = true, useMotor;
    private JointAngleLimits2D limits = new(0, 0);
    private float motorSpeed, maxMotorTorque = 10000f, projectionDistance;

    internal RevoluteJoint? Joint;
    internal PhysicsWorld2D? World;

    public Rigidbody2D? ConnectedBody { get => connectedBody; set { connectedBody = value; Rebuild(); } }
    public Vector2 Anchor { get => anchor; set { anchor = value; Rebuild(); } }
    public Vector2 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; autoConfigure = false; Rebuild(); } }
    public bool AutoConfigureConnectedAnchor { get => autoConfigure; set { autoConfigure = value; Rebuild(); } }
    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; if (Joint != null) Joint.CollideConnected = value; } }
    public bool UseLimits { get => useLimits; set { useLimits = value; ApplyLimits(); } }
    public JointAngleLimits2D Limits { get => limits; set { limits = value; ApplyLimits(); } }
    public bool UseMotor { get => useMotor; set { useMotor = value; ApplyMotor(); } }
    /// <summary>Degrees per second the motor drives the angle at.</summary>
    public float MotorSpeed { get => motorSpeed; set { motorSpeed = value; ApplyMotor(); } }
    public float MaxMotorTorque { get => maxMotorTorque; set { maxMotorTorque = Math.Max(0, value); ApplyMotor(); } }

    /// <summary>
    /// Metres the joint may stand open after a physics step before this object's body is moved back
    /// towards the connected anchor (0, the default: never). A limb that strikes the ground at speed is
    /// stopped there by the continuous collision on its own while the rest of the figure flies on for
    /// the rest of the step, and the solver takes several steps to pull them together again; a ragdoll
    /// sets this to keep its limbs on. Only the position moves: velocities stay the solver's.
    /// </summary>
    public float ProjectionDistance { get => projectionDistance; set => projectionDistance = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    /// <summary>Degrees, this body relative to the connected one, zero when the joint was made.</summary>
    public float JointAngle => Joint == null ? 0 : Joint.JointAngle * AetherMath.Rad2Deg;
    public float JointSpeed => Joint == null ? 0 : Joint.JointSpeed * AetherMath.Rad2Deg;
    public bool IsConnected => Joint != null;

    /// <summary>Distance between the two bodies' anchor points: zero while the joint holds.</summary>
    public float Separation => Joint == null ? 0 : (Joint.WorldAnchorA - Joint.WorldAnchorB).Length();

    public Vector2 ReactionForce(float deltaTime) => Joint == null || deltaTime <= 0 ? Vector2.Zero : Joint.GetReactionForce(1f / deltaTime).ToNumerics();

    protected internal override void OnEnable()
    {
        World = PhysicsWorld2D.Current;
        World.AddJoint(this);
    }

    protected internal override void OnDisable() => World?.RemoveJoint(this);
    protected internal override void OnDestroy() => World?.RemoveJoint(this);

    /// <summary>Makes the library joint once both bodies are in the world; false while one is missing.</summary>
    internal bool TryBuild()
    {
        if (Joint != null) return true;
        var world = World!;
        var own = GetComponent<Rigidbody2D>();
        if (own?.Body == null || own.Body.World == null) return false;
        Body other;
        if (connectedBody == null) other = world.Ground;
        else
        {
            if (connectedBody.IsDestroyed || connectedBody.Body == null || connectedBody.Body.World == null) return false;
            other = connectedBody.Body;
        }
        if (other == own.Body) return false;
        var worldAnchor = Transform.TransformPoint(anchor);
        if (autoConfigure)
            connectedAnchor = connectedBody == null ? worldAnchor : connectedBody.Transform.InverseTransformPoint(worldAnchor);
        var connectedWorld = connectedBody == null ? connectedAnchor : connectedBody.Transform.TransformPoint(connectedAnchor);
        var localA = other.GetLocalPoint(connectedWorld.ToAether());
        var localB = own.Body.GetLocalPoint(worldAnchor.ToAether());
        // Body A is the connected one so that the library's angle (B - A) is this body's turn relative to it.
        var joint = new RevoluteJoint(other, own.Body, localA, localB, false)
        {
            ReferenceAngle = own.Body.Rotation - other.Rotation,
            CollideConnected = enableCollision,
        };
        world.World.Add(joint);
        Joint = joint;
        ApplyLimits();
        ApplyMotor();
        return true;
    }

    /// <summary>After a library step: closes the joint to <see cref="ProjectionDistance"/> by moving this object's body.</summary>
    internal void Project()
    {
        var joint = Joint;
        if (joint == null || projectionDistance <= 0) return;
        var body = joint.BodyB;
        if (body.BodyType != BodyType.Dynamic || body.World == null) return;
        var gap = joint.WorldAnchorA - joint.WorldAnchorB;
        float length = gap.Length();
        if (!(length > projectionDistance)) return;
        body.SetTransform(body.Position + gap * (1 - projectionDistance / length), body.Rotation);
    }

    internal void Release()
    {
        if (Joint != null && Joint.World != null) Joint.World.Remove(Joint);
        Joint = null;
    }

    private void Rebuild()
    {
        if (Joint == null || World == null) return;
        Release();
        World.MarkJointPending(this);
    }

    private void ApplyLimits()
    {
        if (Joint == null) return;
        float lo = MathF.Min(limits.Min, limits.Max) * AetherMath.Deg2Rad, hi = MathF.Max(limits.Min, limits.Max) * AetherMath.Deg2Rad;
        Joint.SetLimits(lo, hi);
        Joint.LimitEnabled = useLimits;
    }

    private void ApplyMotor()
    {
        if (Joint == null) return;
        Joint.MotorEnabled = useMotor;
        Joint.MotorSpeed = motorSpeed * AetherMath.Deg2Rad;
        Joint.MaxMotorTorque = maxMotorTorque;
    }
}
