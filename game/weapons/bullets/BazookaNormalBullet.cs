using Engine;

namespace Game.Weapons;

/// <summary>The rocket of both bazookas.</summary>
[TemplateKind]
public sealed class BazookaNormalBullet : ImpactBullet
{
    /// <summary>Whether the explosion is announced as a bullet hit.</summary>
    public bool isPostEvent = true;

    protected override bool AnnouncesHit => isPostEvent;

    public override void Configure(BulletParams p, ContentErrors check) => isPostEvent = p.isPostEvent;
}
