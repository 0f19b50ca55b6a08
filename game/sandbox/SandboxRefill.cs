using Engine;
using Game.Battle;

using Game.Weapons;

namespace Game.Sandbox;

/// <summary>The sandbox never runs out: after each shot the character may fire again.</summary>
public sealed class SandboxRefill : Component
{
    public CharacterController? player;

    protected override void Update()
    {
        if (player != null && player.outOfBullet) player.ReloadBullet();
    }
}
