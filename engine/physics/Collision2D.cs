using System.Numerics;

namespace Engine;

/// <summary>
/// What a collision callback receives, seen from one side: <see cref="OwnCollider"/> is the collider of
/// the component's own object, <see cref="HitCollider"/> the one it touched (another object's). The object
/// is reused by the physics world between callbacks (so callbacks allocate nothing): copy what you need to keep.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D contact0, contact1;

    /// <summary>The collider that was touched: the other object's.</summary>
    public Collider2D HitCollider { get; private set; } = null!;
    /// <summary>This side's own collider (of the object whose callback runs).</summary>
    public Collider2D OwnCollider { get; private set; } = null!;
    /// <summary>The body of the collider that was touched; none for a static collider.</summary>
    public Rigidbody2D? HitRigidbody { get; private set; }
    /// <summary>This side's own body; none for a static collider.</summary>
    public Rigidbody2D? OwnRigidbody { get; private set; }
    /// <summary>The object of the collider that was touched.</summary>
    public GameObject HitObject => HitCollider.GameObject;
    public Transform HitTransform => HitCollider.Transform;

    /// <summary>Velocity of the other body relative to this one at the first contact point, taken as the contact began (before the solver pushed them apart).</summary>
    public Vector2 RelativeVelocity { get; private set; }
    public int ContactCount { get; private set; }
    public bool Enabled => true;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), $"collision has {ContactCount} contact point(s)");
        return index == 0 ? contact0 : contact1;
    }

    /// <summary>The contact points as a new array (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint2D[] Contacts
    {
        get
        {
            var a = new ContactPoint2D[ContactCount];
            for (int i = 0; i < a.Length; i++) a[i] = GetContact(i);
            return a;
        }
    }

    public int GetContacts(List<ContactPoint2D> into)
    {
        for (int i = 0; i < ContactCount; i++) into.Add(GetContact(i));
        return ContactCount;
    }

    internal void Set(Collider2D self, Rigidbody2D? selfBody, Collider2D other, Rigidbody2D? otherBody, Vector2 relativeVelocity,
        int count, in ContactPoint2D c0, in ContactPoint2D c1)
    {
        OwnCollider = self;
        HitCollider = other;
        OwnRigidbody = selfBody;
        HitRigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        contact0 = c0;
        contact1 = c1;
    }
}
