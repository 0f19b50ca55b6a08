using Engine;

namespace Game.Battle;

/// <summary>
/// Lets the visible skeleton follow the ragdoll after death. At start each target's place relative
/// to its source is recorded in a marker parented to the source; while active, every late update
/// (after all ordinary updates and after the physics has moved the ragdoll) each target takes its
/// marker's world position and rotation.
/// </summary>
public sealed class CopyMotionCenter : Component
{
    public bool active;
    public readonly List<CopyMotionData> listCopy = new();

    protected override void Start()
    {
        foreach (var entry in listCopy)
        {
            if (entry.source == null || entry.target == null || entry.localObj != null) continue;
            var marker = new GameObject($"{entry.target.GameObject.Name} marker");
            marker.Transform.SetParent(entry.source, worldPositionStays: false);
            marker.Transform.Position = entry.target.Position;
            SetWorldTurn(marker.Transform, entry.target);
            entry.localObj = marker.Transform;
        }
    }

    protected override void LateUpdate()
    {
        if (!active) return;
        foreach (var entry in listCopy)
        {
            if (entry.target == null || entry.localObj == null || entry.localObj.GameObject.IsDestroyed) continue;
            entry.target.Position = entry.localObj.Position;
            SetWorldTurn(entry.target, entry.localObj);
        }
    }

    /// <summary>Copies the world orientation, mirroring included, so a mirrored figure's bones keep their side.</summary>
    private static void SetWorldTurn(Transform to, Transform from)
    {
        var m = from.WorldMatrix;
        var x = new System.Numerics.Vector2(m.M11, m.M12);
        var y = new System.Numerics.Vector2(m.M21, m.M22);
        if (x.LengthSquared() == 0f || y.LengthSquared() == 0f) return;
        new Game.Weapons.Frame2D(System.Numerics.Vector2.Normalize(x), System.Numerics.Vector2.Normalize(y)).ApplyTo(to);
    }
}
