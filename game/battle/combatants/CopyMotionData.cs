using Engine;

namespace Game.Battle;

/// <summary>One pair of the pose copier: the visible <see cref="target"/> follows the ragdoll part <see cref="source"/>.</summary>
public sealed class CopyMotionData
{
    public Transform? source;
    public Transform? target;
    /// <summary>Marker under <see cref="source"/> holding where the target sat relative to it at start.</summary>
    public Transform? localObj;
}
