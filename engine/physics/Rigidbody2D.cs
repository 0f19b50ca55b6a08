using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// A physics body on a scene object. Colliders on this object and its children (up to the next
/// body) move with it. Values set while the object is inactive are kept and applied when its body is made.
/// Angles are in degrees, angular velocities in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float? explicitMass;
    private float gravityScale = 1f, linearDamping, angularDamping = 0.05f, angularVelocity;
    private Vector2 velocity;
    private Vector2? centerOfMass;
    private bool freezeRotation, simulated = true;
    private CollisionDetectionMode2D collisionDetection;
    private Vector2? movePosition;
    private float? moveRotation;
    private Vector2 velocityBeforeMove;
    private float angularBeforeMove;
    private bool moving;

    internal Body? Body;
    internal PhysicsWorld2D? World;
    /// <summary>Transform version this body last agreed with; a different one means the transform was moved by hand.</summary>
    internal int SyncedVersion;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body == null) return;
            Body.BodyType = ToAether(value);
            Body.Awake = true;
            FixturesChanged();
        }
    }

    public bool IsKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    /// <summary>Kilograms. Until set, the mass comes from the colliders' areas and densities.</summary>
    public float Mass
    {
        get => Body != null && bodyType == RigidbodyType2D.Dynamic ? Body.Mass : explicitMass ?? 1f;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"mass of '{Name}' must be positive");
            explicitMass = value;
            FixturesChanged();
        }
    }

    /// <summary>Goes back to the mass from the colliders' densities.</summary>
    public bool UseAutoMass
    {
        get => explicitMass == null;
        set { if (value) { explicitMass = null; FixturesChanged(); } else if (explicitMass == null) { explicitMass = Mass; } }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m²).</summary>
    public float Inertia => Body == null ? 0 : Body.Inertia - Body.Mass * Body.LocalCenter.LengthSquared();

    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (Body != null) { Body.IgnoreGravity = value == 0; Body.Awake = true; } }
    }

    public Vector2 Velocity
    {
        get => Body?.LinearVelocity.ToNumerics() ?? velocity;
        set { velocity = value; if (Body != null) Body.LinearVelocity = value.ToAether(); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * AetherMath.Rad2Deg : angularVelocity;
        set { angularVelocity = value; if (Body != null) Body.AngularVelocity = value * AetherMath.Deg2Rad; }
    }

    public float LinearDamping { get => linearDamping; set { linearDamping = Math.Max(0, value); if (Body != null) Body.LinearDamping = linearDamping; } }
    public float AngularDamping { get => angularDamping; set { angularDamping = Math.Max(0, value); if (Body != null) Body.AngularDamping = angularDamping; } }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation == value) return; freezeRotation = value; if (Body != null) { Body.FixedRotation = value; FixturesChanged(); } }
    }

    /// <summary>When false the body and its colliders leave the simulation and the queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set { simulated = value; RefreshEnabled(); }
    }

    public CollisionDetectionMode2D CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (Body != null) Body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    /// <summary>Centre of mass in the body's local space (unscaled pose frame). Setting it overrides the one from the colliders.</summary>
    public Vector2 CenterOfMass
    {
        get => Body?.LocalCenter.ToNumerics() ?? centerOfMass ?? Vector2.Zero;
        set { centerOfMass = value; if (Body != null) Body.LocalCenter = value.ToAether(); }
    }

    public void ResetCenterOfMass() { centerOfMass = null; FixturesChanged(); }

    public Vector2 WorldCenterOfMass => Body?.WorldCenter.ToNumerics() ?? Transform.TransformPoint(centerOfMass ?? Vector2.Zero);

    /// <summary>World position of the body's origin. Setting it teleports body and transform.</summary>
    public Vector2 Position
    {
        get => Body?.Position.ToNumerics() ?? Transform.Position2D;
        set
        {
            Transform.Position2D = value;
            Teleport();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Body != null ? Body.Rotation * AetherMath.Rad2Deg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleport();
        }
    }

    public bool IsAwake => Body != null && Body.Awake;
    public bool IsSleeping => Body != null && !Body.Awake;
    public void WakeUp() { if (Body != null) Body.Awake = true; }
    public void Sleep() { if (Body != null) Body.Awake = false; }

    /// <summary>Moves the body to this position during the next fixed step, sweeping it (contacts push what is in the way).</summary>
    public void MovePosition(Vector2 position) => movePosition = position;
    public void MoveRotation(float degrees) => moveRotation = degrees;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || bodyType != RigidbodyType2D.Dynamic || !IsFinite(force)) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether());
        else Body.ApplyForce(force.ToAether());
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || bodyType != RigidbodyType2D.Dynamic || !IsFinite(force) || !IsFinite(position)) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        else Body.ApplyForce(force.ToAether(), position.ToAether());
    }

    /// <summary>Torque in N·m (impulse: N·m·s), counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    public Vector2 GetPointVelocity(Vector2 worldPoint) => Body?.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() ?? Vector2.Zero;
    public Vector2 GetRelativePointVelocity(Vector2 localPoint) => Body?.GetLinearVelocityFromLocalPoint(localPoint.ToAether()).ToNumerics() ?? Vector2.Zero;

    protected internal override void OnEnable()
    {
        World = PhysicsWorld2D.Current;
        bool made = Body == null;
        EnsureBody(World);
        RefreshEnabled();
        Teleport();
        if (made) World.ReattachColliders(this);
    }

    protected internal override void OnDisable() => RefreshEnabled();

    protected internal override void OnDestroy() => World?.RemoveBody(this);

    internal Body EnsureBody(PhysicsWorld2D world)
    {
        if (Body != null) return Body;
        World = world;
        var pos = Transform.Position2D;
        var body = world.World.CreateBody(pos.ToAether(), Transform.Rotation * AetherMath.Deg2Rad, ToAether(bodyType));
        body.Tag = this;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = freezeRotation;
        body.IsBullet = collisionDetection == CollisionDetectionMode2D.Continuous;
        body.IgnoreGravity = gravityScale == 0;
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity * AetherMath.Deg2Rad;
        body.Enabled = IsActiveAndEnabled && simulated;
        Body = body;
        SyncedVersion = Transform.Version;
        world.AddBody(this);
        FixturesChanged();
        return body;
    }

    /// <summary>Mass data is recomputed by the library whenever fixtures change; keep a set mass and centre on top of it.</summary>
    internal void FixturesChanged()
    {
        var body = Body;
        if (body == null || body.World == null) return;
        body.ResetMassData();
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (explicitMass is float m)
        {
            float auto = body.Mass;
            var c = body.LocalCenter;
            float centralInertia = body.Inertia - auto * c.LengthSquared();
            body.Mass = m;
            if (!freezeRotation && centralInertia > 0) body.Inertia = centralInertia * (m / auto) + m * c.LengthSquared();
        }
        if (centerOfMass is Vector2 com) body.LocalCenter = com.ToAether();
    }

    /// <summary>Puts the body where the transform is (a hand-made move or a re-enable).</summary>
    internal void Teleport()
    {
        if (Body == null) return;
        Body.SetTransform(Transform.Position2D.ToAether(), Transform.Rotation * AetherMath.Deg2Rad);
        Body.Awake = true;
        SyncedVersion = Transform.Version;
    }

    /// <summary>Before a step: follow hand-made transform moves, start MovePosition sweeps and scaled gravity.</summary>
    internal void PreStep(float dt, Vector2 gravity)
    {
        var body = Body!;
        if (!body.Enabled) return;
        if (Transform.Version != SyncedVersion) Teleport();
        if ((movePosition != null || moveRotation != null) && bodyType != RigidbodyType2D.Static && dt > 0)
        {
            velocityBeforeMove = body.LinearVelocity.ToNumerics();
            angularBeforeMove = body.AngularVelocity;
            if (movePosition is Vector2 target) body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
            if (moveRotation is float deg)
            {
                float delta = deg * AetherMath.Deg2Rad - body.Rotation;
                body.AngularVelocity = delta / dt;
            }
            body.Awake = true;
            moving = true;
            movePosition = null;
            moveRotation = null;
        }
        if (bodyType == RigidbodyType2D.Dynamic && gravityScale != 1 && gravityScale != 0 && body.Awake)
            body.ApplyForce((gravity * ((gravityScale - 1) * body.Mass)).ToAether());
    }

    internal void EndMove()
    {
        if (!moving) return;
        moving = false;
        var body = Body!;
        if (bodyType == RigidbodyType2D.Kinematic) { body.LinearVelocity = default; body.AngularVelocity = 0; }
        else { body.LinearVelocity = velocityBeforeMove.ToAether(); body.AngularVelocity = angularBeforeMove; }
    }

    /// <summary>After a step: moving bodies give their pose to the transform.</summary>
    internal void WriteBack()
    {
        var body = Body!;
        if (!body.Enabled || bodyType == RigidbodyType2D.Static) { return; }
        if (bodyType == RigidbodyType2D.Kinematic && body.LinearVelocity.LengthSquared() == 0 && body.AngularVelocity == 0) return;
        var p = body.Position;
        float deg = body.Rotation * AetherMath.Rad2Deg;
        var t = Transform;
        var tp = t.Position2D;
        // A move leaves the world rotation as it was, so both can be compared before either is set.
        t.SetWorldPose(new Vector2(p.X, p.Y), deg, tp.X != p.X || tp.Y != p.Y, t.Rotation != deg);
        SyncedVersion = t.Version;
    }

    internal void BodyRemoved() => Body = null;

    private void RefreshEnabled()
    {
        if (Body == null) return;
        bool on = IsActiveAndEnabled && simulated && !IsDestroyed;
        if (Body.Enabled != on) Body.Enabled = on;
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
