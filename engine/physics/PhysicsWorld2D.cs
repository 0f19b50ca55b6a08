using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// The 2D physics world of one runtime, made when the first body, collider, joint or query needs it.
/// Each fixed step, after every FixedUpdate:
/// <list type="number">
/// <item>bodies and colliders catch up with their transforms (hand-made moves, kinematic bodies,
///   scale and parent changes, layers), pending joints are made;</item>
/// <item>the library steps by the fixed delta, in <see cref="SubSteps"/> steps; after each, joints with a
///   projection distance that stand open wider are closed (<see cref="HingeJoint2D.ProjectionDistance"/>);</item>
/// <item>dynamic (and moving kinematic) bodies write their pose to their transforms, parents before children;</item>
/// <item>collision and trigger enter/exit callbacks go to the components of both objects.</item>
/// </list>
/// No game code runs inside the library's step, so anything a callback does (destroying objects,
/// switching colliders, changing body types) reaches a world that is free to change.
/// </summary>
public sealed class PhysicsWorld2D : IFixedStepSystem
{
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<HingeJoint2D> joints = new();
    private readonly List<HingeJoint2D> pendingJoints = new();
    private readonly int[] layerMasks = new int[Layers.Count];
    private readonly List<Rigidbody2D> writeOrder = new();
    private readonly List<int> depths = new();
    private readonly List<Collider2D> reattach = new();
    private Runtime? runtime;
    private Body? ground;
    private bool orderDirty = true;
    private int sortedHierarchy = -1;
    private int subSteps = 3;

    internal readonly World World;
    internal readonly ContactEvents Events = new();
    internal readonly PhysicsQueries Queries;

    public PhysicsWorld2D()
    {
        World = new World(new AVector2(0, -9.81f));
        World.ContactManager.BeginContact = Events.OnBegin;
        World.ContactManager.EndContact = Events.OnEnd;
        Array.Fill(layerMasks, -1);
        Queries = new PhysicsQueries(this);
    }

    /// <summary>The world of the current runtime, made (and hooked into its fixed steps) on first use.</summary>
    public static PhysicsWorld2D Current
    {
        get
        {
            var rt = Runtime.Current;
            var w = rt.Service<PhysicsWorld2D>();
            if (w.runtime != rt)
            {
                w.runtime = rt;
                rt.AddFixedSystem(w);
            }
            return w;
        }
    }

    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set
        {
            World.Gravity = value.ToAether();
            foreach (var b in bodies) b.WakeUp();
        }
    }

    /// <summary>Whether queries report trigger colliders (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    /// <summary>Whether a ray that starts inside a collider reports it at distance 0 (true by default).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>
    /// Goes up whenever a collider's fixtures are made, changed or removed, a collider that has no body of a
    /// rigidbody moves, or the layer of an object with a collider changes: while it stays, everything a query
    /// can meet other than colliders on bodies is as it was (<see cref="RaycastMemo"/>).
    /// </summary>
    public int SceneryVersion { get; private set; }

    internal void SceneryChanged() => SceneryVersion++;

    /// <summary>
    /// Library steps per fixed step: 3. Measured at 1, 2 and 3 (bench "physics.substeps", "physics.overhead"
    /// and the prover's --substeps): the game's own ragdolls stay within 2 cm at every count (their joints'
    /// projection distance holds them, not the steps), no rocket or pellet up to 100 m/s passes a 10 cm wall
    /// at any count (bullets use continuous collision), the preview follows the count so it agrees at every
    /// count, and every level stays winnable (one-shot win counts move by a few directions out of 360, as any
    /// change to chaotic blasts moves them). What only three buy is joints without projection: a plain
    /// limited hinge chain dropped or blasted on the ground opens by 5.5 cm at 2 steps and more at 1, against
    /// about a centimetre at 3 (the hinge tests), and the levels' hinged props are such joints. So the count
    /// stays at 3, costing about 1.5-2x the physics of one step. The prover plays at the game's count: at any
    /// other its proofs and hints would not hold in play. Four steps still left 6 cm on blast landings, at a
    /// third more cost.
    /// </summary>
    public int SubSteps { get => subSteps; set => subSteps = Math.Clamp(value, 1, 16); }
    public int VelocityIterations { get; set; } = 8;
    public int PositionIterations { get; set; } = 3;

    public int BodyCount => bodies.Count;
    /// <summary>The bodies in the world now (enabled ones); read it, do not keep it across frames.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => bodies;
    public int ColliderCount => colliders.Count;
    public int JointCount => joints.Count;
    public int TouchingPairCount => Events.TouchingPairs;
    public int StepCount { get; private set; }
    /// <summary>
    /// Bytes the physics library allocated inside its own steps so far (new contacts, island growth): the
    /// frame benchmark tells these apart from the game's. Only queueing runs of ours in there, into reused lists.
    /// </summary>
    public long LibraryStepBytes { get; private set; }
    /// <summary>Bodies inside the physics library, own static bodies of colliders and the joint anchor included (for leak checks).</summary>
    public int LibraryBodyCount => World.BodyList.Count - (ground != null ? 1 : 0);

    public void Step(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0)) return;
        SyncTransforms(fixedDeltaTime);
        var iterations = new SolverIterations
        {
            VelocityIterations = VelocityIterations,
            PositionIterations = PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            // Forces added for this fixed step act through all of its sub-steps.
            AutoClearForces = false,
        };
        float h = fixedDeltaTime / SubSteps;
        // Joint projection in between allocates nothing of ours, so the bytes are counted once around the lot.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < SubSteps; k++)
        {
            runtime?.Probe?.Enter();
            World.Step(h, ref iterations);
            runtime?.Probe?.Exit(World, "Step (the library's)");
            for (int j = 0; j < joints.Count; j++) joints[j].Project();
        }
        LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        World.ClearForces();
        StepCount++;
        foreach (var b in bodies) if (b.Body != null) b.EndMove();
        WriteBack();
        Events.Deliver();
    }

    /// <summary>Brings the world up to date with the transforms now (the fixed step does this itself).</summary>
    public void SyncTransforms() => SyncTransforms(0);

    // --- layer matrix ---

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            layerMasks[layer1] &= ~(1 << layer2);
            layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1 << layer2;
            layerMasks[layer2] |= 1 << layer1;
        }
        foreach (var c in colliders) c.RefreshFilter();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that a given layer collides with.</summary>
    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return layerMasks[layer]; }

    // --- registration (components call these) ---

    internal Body Ground => ground ??= World.CreateBody(AVector2.Zero, 0, BodyType.Static);

    internal Body CreateStaticBody(Collider2D owner)
    {
        var t = owner.Transform;
        var body = World.CreateBody(t.Position2D.ToAether(), t.Rotation * AetherMath.Deg2Rad, BodyType.Static);
        body.Tag = owner;
        return body;
    }

    internal void ApplyFilter(Fixture f, int layer)
    {
        if (layer is < 0 or >= Layers.Count) layer = 0;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)layerMasks[layer];
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (!bodies.Contains(rb)) bodies.Add(rb);
        orderDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        bodies.Remove(rb);
        orderDirty = true;
        if (body == null) return;
        // The library drops the body's joints with it; forget ours first so they can be made again later.
        foreach (var j in joints)
            if (j.Joint != null && (j.Joint.BodyA == body || j.Joint.BodyB == body)) { j.Release(); MarkJointPending(j); }
        // Colliders still on the body (a Rigidbody2D removed alone) fall back to a parent's body or become static.
        reattach.Clear();
        foreach (var c in colliders) if (c.Body == body) reattach.Add(c);
        foreach (var c in reattach) c.Teardown();
        if (body.World != null) World.Remove(body);
        rb.BodyRemoved();
        foreach (var c in reattach) if (c.IsActiveAndEnabled) c.Build();
        reattach.Clear();
    }

    /// <summary>A body appeared: colliders of its object and below that belonged elsewhere join it.</summary>
    internal void ReattachColliders(Rigidbody2D rb)
    {
        reattach.Clear();
        foreach (var c in colliders)
            if (c.Attached != rb && IsUnder(c.Transform, rb.Transform)) reattach.Add(c);
        foreach (var c in reattach) { c.Teardown(); c.Build(); }
        reattach.Clear();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.Body != null) return;
        colliders.Add(c);
        c.Build();
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!colliders.Remove(c)) return;
        c.Teardown();
    }

    /// <summary>Joints are made in the next pre-step, so the settings given right after adding the component are the ones used.</summary>
    internal void AddJoint(HingeJoint2D j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        MarkJointPending(j);
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        joints.Remove(j);
        pendingJoints.Remove(j);
        j.Release();
    }

    internal void MarkJointPending(HingeJoint2D j)
    {
        if (joints.Contains(j) && !pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    private void SyncTransforms(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Body != null) b.PreStep(dt, gravity);
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].Sync();
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
            if (i < pendingJoints.Count && pendingJoints[i].TryBuild()) pendingJoints.RemoveAt(i);
    }

    /// <summary>Parents first: a parent's move shifts its children's transforms, which then get their own pose back.</summary>
    private void WriteBack()
    {
        if (orderDirty || writeOrder.Count != bodies.Count)
        {
            writeOrder.Clear();
            writeOrder.AddRange(bodies);
            orderDirty = false;
            sortedHierarchy = -1;
        }
        // Sorted already when neither the bodies nor any parent changed since.
        if (sortedHierarchy != Transform.HierarchyVersion) SortByDepth();
        foreach (var b in writeOrder) if (b.Body != null) b.WriteBack();
    }

    private void SortByDepth()
    {
        sortedHierarchy = Transform.HierarchyVersion;
        depths.Clear();
        foreach (var b in writeOrder) depths.Add(Depth(b.Transform));
        // Insertion sort: the order barely changes between steps and this allocates nothing.
        for (int i = 1; i < writeOrder.Count; i++)
        {
            var b = writeOrder[i];
            int d = depths[i], j = i - 1;
            while (j >= 0 && depths[j] > d)
            {
                writeOrder[j + 1] = writeOrder[j];
                depths[j + 1] = depths[j];
                j--;
            }
            writeOrder[j + 1] = b;
            depths[j + 1] = d;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is not 0..31");
    }
}
