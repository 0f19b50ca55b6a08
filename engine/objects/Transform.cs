using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Rotation is in degrees about z (counter-clockwise); local scale is signed so
/// a negative x mirrors the object and everything below it. Z of the position
/// is kept for draw ordering and for the camera's distance, never for physics.
/// World values are cached and recomputed lazily when this or a parent changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private Vector2 localEulerXY; // rotations about x and y, only 0 or 180 matter in 2D (mirrors)
    private bool turnedX, turnedY;  // ... whether each is a half turn, worked out when they are set
    private bool dirty = true;
    private Matrix3x2 world;
    private float worldRotation;
    private Vector2 worldScale;
    private float worldZ;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>Raised whenever any transform of the process changes parent (the physics sorts its bodies by depth again).</summary>
    internal static int HierarchyVersion { get; private set; }

    /// <summary>Raised whenever this transform or one of its parents moves; physics uses it to follow kinematic bodies.</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public float LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector2 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Euler angles in degrees. X and y turns of 180 degrees mirror the object in 2D; z is the ordinary rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(localEulerXY.X, localEulerXY.Y, localRotation);
        set
        {
            localEulerXY = new Vector2(value.X, value.Y);
            turnedX = IsHalfTurn(value.X);
            turnedY = IsHalfTurn(value.Y);
            localRotation = value.Z;
            MarkDirty();
        }
    }

    public Matrix3x2 WorldMatrix { get { Refresh(); return world; } }
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var s = EffectiveLocalScale;
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(Deg2Rad(localRotation)) *
                   Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        }
    }

    /// <summary>World position; z is the sum of the z of this and every parent.</summary>
    public Vector3 Position
    {
        get { Refresh(); return new Vector3(world.Translation, worldZ); }
        set
        {
            var p = new Vector2(value.X, value.Y);
            Vector2 local = Parent == null ? p : Parent.InverseTransformPoint(p);
            float z = Parent == null ? value.Z : value.Z - Parent.Position.Z;
            LocalPosition = new Vector3(local, z);
        }
    }

    public Vector2 Position2D { get { Refresh(); return world.Translation; } set => Position = new Vector3(value, Position.Z); }

    /// <summary>World rotation in degrees. Under a mirrored parent a local turn runs the other way.</summary>
    public float Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (Parent == null) { LocalRotation = value; return; }
            float sign = Parent.IsMirrored ? -1f : 1f;
            LocalRotation = (value - Parent.Rotation) * sign;
        }
    }

    /// <summary>Signed scale as seen in the world (product of the local scales).</summary>
    public Vector2 LossyScale { get { Refresh(); return worldScale; } }
    public bool IsMirrored { get { var s = LossyScale; return s.X * s.Y < 0; } }

    public Vector2 Right { get { var m = WorldMatrix; return Vector2.Normalize(new Vector2(m.M11, m.M12)); } }
    public Vector2 Up { get { var m = WorldMatrix; return Vector2.Normalize(new Vector2(m.M21, m.M22)); } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, WorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 worldPoint)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(worldPoint, inv);
    }

    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        Position2D = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Sets the world position and rotation as <see cref="Position2D"/> then <see cref="Rotation"/> would, to
    /// the same local values, but marks this transform and its children changed once instead of twice and
    /// skips working out its world pose in between (the physics write-back does this for every moving body
    /// every step). A part that already has its value is left as it is.
    /// </summary>
    internal void SetWorldPose(Vector2 position, float rotation, bool setPosition, bool setRotation)
    {
        if (!setPosition && !setRotation) return;
        if (setPosition)
        {
            Vector2 local = Parent == null ? position : Parent.InverseTransformPoint(position);
            // The world depth is kept, worked out as Refresh does (so the local z comes out as through Position).
            float z = Parent == null ? localPosition.Z : (Parent.Position.Z + localPosition.Z) - Parent.Position.Z;
            localPosition = new Vector3(local, z);
        }
        if (setRotation)
        {
            if (Parent == null) localRotation = rotation;
            else
            {
                float sign = Parent.IsMirrored ? -1f : 1f;
                localRotation = (rotation - Parent.Rotation) * sign;
            }
        }
        MarkDirty();
    }

    /// <summary>Re-parents the transform. With worldPositionStays the object keeps its place, turn and size in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child '{parent!.GameObject.Name}'");
        Vector3 pos = Position; float rot = Rotation; Vector2 scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        HierarchyVersion++;
        parent?.children.Add(this);
        GameObject.OnParentChanged();
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector2.One;
            localScale = new Vector2(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y);
            MarkDirty();
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty();
    }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        HierarchyVersion++;
    }

    private Vector2 EffectiveLocalScale
    {
        get
        {
            var s = localScale;
            if (turnedY) s.X = -s.X;
            if (turnedX) s.Y = -s.Y;
            return s;
        }
    }

    private static bool IsHalfTurn(float deg)
    {
        float d = ((deg % 360f) + 360f) % 360f;
        return d > 90f && d < 270f;
    }

    private void MarkDirty()
    {
        Version++;
        dirty = true;
        // By index: the physics write-back marks every moving body's subtree each step, and the list's enumerator costs more than the marking.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = LocalMatrix;
        var s = EffectiveLocalScale;
        if (Parent == null)
        {
            world = local;
            worldRotation = localRotation;
            worldScale = s;
            worldZ = localPosition.Z;
        }
        else
        {
            world = local * Parent.WorldMatrix;
            float sign = Parent.IsMirrored ? -1f : 1f;
            worldRotation = Parent.Rotation + sign * localRotation;
            worldScale = Parent.LossyScale * s;
            worldZ = Parent.Position.Z + localPosition.Z;
        }
        dirty = false;
    }

    internal static float Deg2Rad(float d) => d * MathF.PI / 180f;
}
