using System.Numerics;
using Engine;

namespace Game.Weapons;

/// <summary>
/// Keeps the held weapon between the character's two animated hands: it points from the right
/// grip towards the left grip and sits half-way between them on the z = 0 plane.
/// </summary>
public sealed class WeaponHolder : Component, IAnimatorDriver
{
    public Transform? leftHand;
    public Transform? rightHand;
    public WeaponEquipInfo? weaponEquipInfo;

    public void HoldWeapon(WeaponEquipInfo info) => weaponEquipInfo = info;

    public void ReleaseWeapon() => weaponEquipInfo = null;

    /// <summary>
    /// The frame whose local x axis points along <paramref name="right"/> and whose y axis is the
    /// part of <paramref name="up"/> square to it; an all-zero up means world up. Seen in 2D, a
    /// weapon pointing to the left is therefore mirrored rather than upside down.
    /// </summary>
    public static Frame2D XLookRotation(Vector3 right, Vector3 up)
    {
        if (up == Vector3.Zero) up = Vector3.UnitY;
        var x = new Vector2(right.X, right.Y);
        float len = x.Length();
        x = len > 0f ? x / len : Vector2.UnitX;
        var u = new Vector2(up.X, up.Y);
        var y = u - Vector2.Dot(u, x) * x;
        if (y.LengthSquared() < 1e-12f) y = new Vector2(-x.Y, x.X); // right parallel to up: no side to prefer
        y = Vector2.Normalize(y);
        return new Frame2D(x, y);
    }

    /// <summary>The grip pose: both grip points, the direction between them, the centre.</summary>
    public bool TryGetGrip(out Vector2 leftGrip, out Vector2 rightGrip)
    {
        leftGrip = rightGrip = default;
        if (weaponEquipInfo == null || leftHand == null || rightHand == null) return false;
        leftGrip = GripPoint(leftHand, weaponEquipInfo.leftHandOffset);
        rightGrip = GripPoint(rightHand, weaponEquipInfo.rightHandOffset);
        return true;
    }

    /// <summary>Places the held weapon now; the holder does it every frame right after the arms have been posed.</summary>
    public void ApplyGrip()
    {
        if (weaponEquipInfo == null || weaponEquipInfo.IsDestroyed || !TryGetGrip(out var l, out var r)) return;
        var d = l - r;
        if (d.LengthSquared() > 0f) d = Vector2.Normalize(d);
        var frame = XLookRotation(new Vector3(d, 0f), Vector3.Zero);
        var weapon = weaponEquipInfo.Transform;
        frame.ApplyTo(weapon);
        weapon.Position = new Vector3((l + r) * 0.5f, 0f);
    }

    /// <summary>Run by the animator right after the arm pose, so the gun is in the hands the moment they move.</summary>
    public void Drive(Animator animator) => ApplyGrip();

    private Animator? animator;

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        animator?.AddDriver(this);
    }

    protected override void OnDisable() => animator?.RemoveDriver(this);

    /// <summary>Without an animator nothing poses the arms in the animation phase, so the late update places the gun.</summary>
    protected override void LateUpdate()
    {
        if (animator == null) ApplyGrip();
    }

    private static Vector2 GripPoint(Transform hand, Vector3 offset) =>
        hand.Position2D + hand.TransformDirection(new Vector2(offset.X, offset.Y));
}

/// <summary>A 2D orientation given by its two axes, possibly mirrored (y on the clockwise side of x).</summary>
public readonly record struct Frame2D(Vector2 X, Vector2 Y)
{
    public bool IsMirrored => X.X * Y.Y - X.Y * Y.X < 0f;
    public float AngleDegrees => MathF.Atan2(X.Y, X.X) * (180f / MathF.PI);

    /// <summary>
    /// Turns a transform so its world axes point along this frame, whatever its parent's turn and
    /// mirroring; the transform keeps the size of its own local scale.
    /// </summary>
    public void ApplyTo(Transform t)
    {
        // World = local × parent (row vectors), so the local axes are the wanted world axes times the parent's inverse.
        Vector2 lx = X, ly = Y;
        if (t.Parent != null)
        {
            var p = t.Parent.WorldMatrix;
            var linear = new Matrix3x2(p.M11, p.M12, p.M21, p.M22, 0f, 0f);
            if (Matrix3x2.Invert(linear, out var inv))
            {
                lx = Vector2.TransformNormal(X, inv);
                ly = Vector2.TransformNormal(Y, inv);
            }
        }
        bool mirrored = lx.X * ly.Y - lx.Y * ly.X < 0f;
        float angle = MathF.Atan2(lx.Y, lx.X) * (180f / MathF.PI);
        var s = t.LocalScale;
        t.LocalScale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        // A half turn about x flips the local y axis only, so the x axis keeps pointing along the angle.
        t.LocalEulerAngles = new Vector3(mirrored ? 180f : 0f, 0f, angle);
    }
}
