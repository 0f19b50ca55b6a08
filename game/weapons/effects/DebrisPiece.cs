using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// A flying chunk thrown by an explosion: it falls under gravity, bounces and slides on the level's
/// static geometry (ground, destructible shapes, props without a body) and fades away at the end of
/// its life. It moves by ray casts instead of joining the physics world as a body, so a chunk can
/// neither set off a rocket nor knock a combatant hard enough to hurt it: it is scenery.
/// </summary>
public sealed class DebrisPiece : Component
{
    public Vector2 Velocity;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    /// <summary>Radius (metres) the chunk keeps from surfaces.</summary>
    public float Radius = 0.08f;
    public float Lifetime = 3f;
    public float Restitution = 0.35f;
    public float Friction = 0.45f;
    public ShapeRenderer? Renderer;

    private float age;
    private Color baseColor;
    private bool retired;
    private bool watched = true;
    // At rest a chunk casts the same ray at the same ground every step; while the scenery stays, so does the answer.
    private readonly RaycastMemo lastRay = new();

    public float Age => age;
    public bool Resting { get; private set; }

    protected override void Awake() => Runtime.Current.Service<DebrisBurst.Budget>().Alive++;

    // A chunk whose time is up hands its object back when its flight goes, at the end of the frame, as the
    // whole object used to be destroyed then; a chunk destroyed with its object (a level torn down) does not.
    protected override void OnDestroy()
    {
        Runtime.Current.Service<DebrisBurst.Budget>().Alive--;
        if (retired && Renderer != null) DebrisBurst.Retire(Renderer);
    }

    protected override void Start()
    {
        if (Renderer != null) baseColor = Renderer.Color;
        watched = Runtime.Current.Service<SceneryUpkeep>().Watched;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        age += dt;
        if (age >= Lifetime)
        {
            retired = true;
            GameObject.Destroy(this);
            return;
        }
        if (!watched) return;
        Velocity += Physics2D.Gravity * dt;
        Move(Velocity * dt);
        TurnBy(AngularVelocity * dt);
    }

    protected override void Update()
    {
        if (Renderer == null) return;
        // Fade over the last half second instead of popping out.
        float left = Lifetime - age;
        Renderer.Color = left < 0.5f ? baseColor.WithAlpha(baseColor.A * Math.Max(0, left / 0.5f)) : baseColor;
    }

    private void Move(Vector2 step)
    {
        var p = Transform.Position2D;
        float len = step.Length();
        if (len < 1e-6f) return;
        var dir = step / len;
        if (Physics2D.RaycastFirst(p, dir, len + Radius, isScenery, out var hit, lastRay))
        {
            var normal = hit.Normal;
            var vn = Vector2.Dot(Velocity, normal) * normal;
            var vt = Velocity - vn;
            Velocity = vt * (1 - Friction) - vn * Restitution;
            AngularVelocity *= 0.6f;
            PlaceAt(hit.Point + normal * Radius);
            Resting = Velocity.LengthSquared() < 0.05f && normal.Y > 0.5f;
            if (Resting) { Velocity = Vector2.Zero; AngularVelocity = 0; }
            return;
        }
        Resting = false;
        PlaceAt(p + step);
    }

    // A chunk at rest comes to the very same place and turn every step; writing them again would change nothing
    // but mark the transform moved. A chunk is a root object, whose world place and turn are its local ones.
    private void PlaceAt(Vector2 p)
    {
        var t = Transform;
        var now = t.LocalPosition;
        if (t.Parent == null && Same(now.X, p.X) && Same(now.Y, p.Y)) return;
        t.Position2D = p;
    }

    private void TurnBy(float degrees)
    {
        var t = Transform;
        float next = t.Rotation + degrees;
        if (t.Parent == null && Same(t.LocalRotation, next)) return;
        t.Rotation = next;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // Bodies are not scenery; a ray that starts inside a shape (a chunk spawned in the rock) lets it fly out.
    private static readonly Func<RaycastHit2D, bool> isScenery = static hit =>
        hit.Collider != null && !hit.Collider.IsTrigger && hit.Collider.AttachedRigidbody == null &&
        !(hit.Distance <= 1e-4f) && !(hit.Normal.LengthSquared() < 0.5f);
}
