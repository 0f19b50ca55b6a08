using Engine;

namespace Game.Battle;

/// <summary>Copies a bone's world position and turn onto its own object every frame.</summary>
public sealed class BoneFollower : Component
{
    public Transform? bone;
    public bool followPosition = true;
    public bool followRotation = true;

    protected override void Update()
    {
        if (bone == null || bone.GameObject.IsDestroyed) return;
        if (followPosition) Transform.Position = bone.Position;
        if (followRotation) Transform.Rotation = bone.Rotation;
    }
}
