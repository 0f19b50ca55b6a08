using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Turns the library's contact begin/end notifications into per-collider-pair enter/exit events.
/// A pair of colliders can touch through several fixtures (a concave polygon, a chain); it enters on
/// the first touching fixture pair and exits when the last one stops. The library calls in during its
/// step, so events are only queued there, with what must be measured before the solver (relative
/// velocity, contact points); they are delivered to components after the step. Events raised while
/// delivering (a collider destroyed in a callback ends its contacts) wait for the next delivery.
/// </summary>
internal sealed class ContactEvents
{
    private enum Kind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private struct Pending
    {
        public Kind Kind;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public Vector2 RelativeVelocity; // of B relative to A
        public Vector2 Normal;           // from A towards B
        public Vector2 P0, P1;
        public int Count;
    }

    private struct PairState
    {
        public int Touching;
        public bool Trigger;
    }

    private readonly Dictionary<long, PairState> pairs = new();
    private List<Pending> queue = new(), delivering = new();
    private readonly Collision2D collision = new();
    private readonly List<Component> targets = new();

    public readonly BeginContactDelegate OnBegin;
    public readonly EndContactDelegate OnEnd;

    public ContactEvents()
    {
        OnBegin = Begin;
        OnEnd = End;
    }

    public int TouchingPairs => pairs.Count;

    private bool Begin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        long key = Key(a, b);
        pairs.TryGetValue(key, out var state);
        state.Touching++;
        if (state.Touching == 1)
        {
            bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            state.Trigger = trigger;
            var e = new Pending { Kind = trigger ? Kind.TriggerEnter : Kind.CollisionEnter, A = a, B = b, BodyA = a.AttachedRigidbody, BodyB = b.AttachedRigidbody };
            var bodyA = contact.FixtureA.Body;
            var bodyB = contact.FixtureB.Body;
            if (!trigger)
            {
                contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
                e.Count = Math.Min(contact.Manifold.PointCount, 2);
                e.Normal = normal.ToNumerics();
                e.P0 = points[0].ToNumerics();
                e.P1 = points[1].ToNumerics();
                var at = e.Count > 0 ? points[0] : bodyB.WorldCenter;
                e.RelativeVelocity = (bodyB.GetLinearVelocityFromWorldPoint(at) - bodyA.GetLinearVelocityFromWorldPoint(at)).ToNumerics();
            }
            else e.RelativeVelocity = (bodyB.LinearVelocity - bodyA.LinearVelocity).ToNumerics();
            queue.Add(e);
        }
        pairs[key] = state;
        return true;
    }

    private void End(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        long key = Key(a, b);
        if (!pairs.TryGetValue(key, out var state)) return;
        state.Touching--;
        if (state.Touching > 0) { pairs[key] = state; return; }
        pairs.Remove(key);
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        queue.Add(new Pending
        {
            Kind = state.Trigger ? Kind.TriggerExit : Kind.CollisionExit,
            A = a,
            B = b,
            BodyA = a.AttachedRigidbody ?? (bodyA?.Tag as Rigidbody2D),
            BodyB = b.AttachedRigidbody ?? (bodyB?.Tag as Rigidbody2D),
            RelativeVelocity = bodyA != null && bodyB != null ? (bodyB.LinearVelocity - bodyA.LinearVelocity).ToNumerics() : Vector2.Zero,
        });
    }

    /// <summary>Calls the component hooks for the events queued so far.</summary>
    public void Deliver()
    {
        if (queue.Count == 0) return;
        (queue, delivering) = (delivering, queue);
        try
        {
            for (int i = 0; i < delivering.Count; i++)
            {
                var e = delivering[i];
                switch (e.Kind)
                {
                    case Kind.TriggerEnter:
                    case Kind.TriggerExit:
                        SendTrigger(e.A, e.BodyA, e.B, e.Kind == Kind.TriggerEnter);
                        SendTrigger(e.B, e.BodyB, e.A, e.Kind == Kind.TriggerEnter);
                        break;
                    default:
                        bool enter = e.Kind == Kind.CollisionEnter;
                        var c0 = new ContactPoint2D(e.P0, -e.Normal);
                        var c1 = new ContactPoint2D(e.P1, -e.Normal);
                        collision.Set(e.A, e.BodyA, e.B, e.BodyB, e.RelativeVelocity, e.Count, c0, c1);
                        SendCollision(e.A, e.BodyA, enter);
                        c0 = new ContactPoint2D(e.P0, e.Normal);
                        c1 = new ContactPoint2D(e.P1, e.Normal);
                        collision.Set(e.B, e.BodyB, e.A, e.BodyA, -e.RelativeVelocity, e.Count, c0, c1);
                        SendCollision(e.B, e.BodyB, enter);
                        break;
                }
            }
        }
        finally { delivering.Clear(); }
    }

    /// <summary>Forgets a collider's pairs without events (its world is going away).</summary>
    public void Clear()
    {
        pairs.Clear();
        queue.Clear();
    }

    private void SendCollision(Collider2D self, Rigidbody2D? body, bool enter)
    {
        CollectTargets(self, body, FrameHook.Collision);
        for (int i = 0; i < targets.Count; i++)
        {
            var c = targets[i];
            if (!Receives(c)) continue;
            var probe = Runtime.Current.Probe;
            probe?.Enter();
            try
            {
                if (enter) c.OnCollisionEnter2D(collision);
                else c.OnCollisionExit2D(collision);
            }
            catch (Exception ex) { Log.Exception(ex, $"{(enter ? "OnCollisionEnter2D" : "OnCollisionExit2D")} of {c.GetType().Name} on '{c.GameObject.Name}'"); }
            probe?.Exit(c, enter ? "OnCollisionEnter2D" : "OnCollisionExit2D");
        }
        targets.Clear();
    }

    private void SendTrigger(Collider2D self, Rigidbody2D? body, Collider2D other, bool enter)
    {
        CollectTargets(self, body, FrameHook.Trigger);
        for (int i = 0; i < targets.Count; i++)
        {
            var c = targets[i];
            if (!Receives(c)) continue;
            var probe = Runtime.Current.Probe;
            probe?.Enter();
            try
            {
                if (enter) c.OnTriggerEnter2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception ex) { Log.Exception(ex, $"{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} of {c.GetType().Name} on '{c.GameObject.Name}'"); }
            probe?.Exit(c, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D");
        }
        targets.Clear();
    }

    /// <summary>
    /// Every component on the collider's object and, when different, on its body's object that has the hook
    /// (a snapshot: callbacks may add or remove components); the others would only run the empty base one.
    /// </summary>
    private void CollectTargets(Collider2D self, Rigidbody2D? body, FrameHook hook)
    {
        targets.Clear();
        if (self.GameObject == null) return;
        // Indexing, not foreach: the component list is exposed as an interface and its enumerator would allocate.
        var own = self.GameObject.Components;
        for (int i = 0; i < own.Count; i++) if ((own[i].hooks & hook) != 0) targets.Add(own[i]);
        if (body != null && body.GameObject != null && body.GameObject != self.GameObject)
        {
            var more = body.GameObject.Components;
            for (int i = 0; i < more.Count; i++) if ((more[i].hooks & hook) != 0) targets.Add(more[i]);
        }
    }

    // Like the hooks of the frame loop, but disabled behaviours still hear about collisions of their object.
    private static bool Receives(Component c) => !c.destroyed && c.awoken && c.GameObject.ActiveInHierarchy;

    private static long Key(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
