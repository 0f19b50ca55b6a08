using System.Numerics;

namespace Engine;

/// <summary>
/// The last answer of <see cref="Physics2D.RaycastFirst(Vector2, Vector2, float, Func{RaycastHit2D, bool}, out RaycastHit2D, RaycastMemo, int)"/>
/// for one caller, given back without casting while the ray, filter, layers and query settings are the
/// same and no collider without a body has changed (<see cref="PhysicsWorld2D.SceneryVersion"/>). A chunk
/// of debris resting on the ground asks the very same question every step: this answers it for free.
/// Only for filters that turn down every collider on a body: bodies move without changing the version.
/// An answer that the library's order of equally distant hits could decide is never kept, since that order
/// follows the broad phase's tree, which moving bodies reshape.
/// </summary>
public sealed class RaycastMemo
{
    private PhysicsWorld2D? world;
    private int version;
    private Vector2 origin, direction;
    private float distance;
    private int layerMask;
    private Func<RaycastHit2D, bool>? accept;
    private bool hitTriggers, startInColliders, found;
    private RaycastHit2D hit;

    /// <summary>Times an answer was given back (for the benchmarks and tests).</summary>
    public int Reused { get; private set; }

    /// <summary>True when this is the question last kept and nothing it depends on changed: then <paramref name="any"/> and <paramref name="answer"/> are its answer.</summary>
    internal bool TryAnswer(PhysicsWorld2D w, Vector2 o, Vector2 d, float dist, int mask, Func<RaycastHit2D, bool> filter, out bool any, out RaycastHit2D answer)
    {
        any = false;
        answer = default;
        if (world != w || version != w.SceneryVersion || accept != filter || layerMask != mask ||
            hitTriggers != w.QueriesHitTriggers || startInColliders != w.QueriesStartInColliders ||
            !Same(origin, o) || !Same(direction, d) || BitConverter.SingleToInt32Bits(distance) != BitConverter.SingleToInt32Bits(dist))
            return false;
        any = found;
        answer = hit;
        Reused++;
        return true;
    }

    internal void Keep(PhysicsWorld2D w, Vector2 o, Vector2 d, float dist, int mask, Func<RaycastHit2D, bool> filter, bool any, in RaycastHit2D answer)
    {
        world = w;
        version = w.SceneryVersion;
        origin = o;
        direction = d;
        distance = dist;
        layerMask = mask;
        accept = filter;
        hitTriggers = w.QueriesHitTriggers;
        startInColliders = w.QueriesStartInColliders;
        found = any;
        hit = answer;
    }

    internal void Forget() => world = null;

    // Bit for bit: an answer is given back only for the very same question.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
