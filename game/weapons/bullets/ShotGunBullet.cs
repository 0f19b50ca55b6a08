namespace Game.Weapons;

/// <summary>A shotgun pellet: a small blast and a small hole where it first touches something.</summary>
[TemplateKind]
public sealed class ShotGunBullet : ImpactBullet
{
}
