/*
 * Tests grenades, which explode on a timer started by Fire and not on contact. The tests launch a
 * grenade, step the clock to just before and just after three seconds, and read its firing flag
 * and the posted hits. The captured log shows when a fuse starts and when a second launch is
 * reported.
 */
using System.Numerics;
using Engine;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bullets;

public class GrenadeTests
{
    [Theory]
    [InlineData(typeof(GrenadeBullet))]
    [InlineData(typeof(GrenadeRed))]
    public void FuseGoesOffThreeSecondsAfterLaunchAndPostsOneHitEvenWithNobodyHurt(Type kind)
    {
        using var s = new BulletScene();
        using var log = Log.Capture();
        BulletScene.Ground(topY: 0);
        var grenade = (FusedGrenade)BulletScene.Make(kind, new Vector2(0, 0.5f));
        s.Steps(1);

        grenade.Fire(new Vector2(0, 1), 10);

        Assert.Equal(1, log.Count("Start Wait Nổ"));
        Assert.NotNull(grenade.Fuse);
        // 2.9 s and then 0.2 s bracket the three-second fuse.
        s.Seconds(2.9f);
        Assert.True(grenade.firing);
        Assert.Equal(0, s.BulletHits);
        s.Seconds(0.2f);
        Assert.False(grenade.firing);
        Assert.True(grenade.IsDestroyed);
        Assert.Equal(1, s.BulletHits);
    }

    [Fact]
    public void LaunchingAgainLogsTheErrorAndRestartsTheFuse()
    {
        using var s = new BulletScene(gravity: false);
        using var log = Log.Capture();
        var grenade = BulletScene.Make<GrenadeBullet>(Vector2.Zero);
        s.Steps(1);

        grenade.Fire(new Vector2(1, 0), 1);
        s.Seconds(2);
        grenade.Fire(new Vector2(-1, 0), 1);

        // The comparison is ordinal and so case-sensitive; both spellings are needed to catch the
        // error line as well as the two start lines.
        Assert.Equal(new[] { "Start Wait Nổ", "Wtf nổ 2 lần", "Start Wait Nổ" },
            log.Texts.Where(t => t.Contains("Nổ", StringComparison.Ordinal) || t.Contains("nổ", StringComparison.Ordinal)));
        Assert.Single(log.At(LogLevel.Error));
        // Now 3.5 s after the first launch but 1.5 s after the second, so a surviving first fuse
        // would already have gone off.
        s.Seconds(1.5f);
        Assert.True(grenade.firing, "the first fuse was stopped");
        s.Seconds(1.6f);
        Assert.False(grenade.firing);
        Assert.Equal(1, s.BulletHits);
    }

    [Fact]
    public void GrenadesBounceOnContactInsteadOfExploding()
    {
        using var s = new BulletScene();
        BulletScene.Ground(topY: 0);
        var grenade = BulletScene.Make<GrenadeBullet>(new Vector2(0, 2));
        s.Steps(1);
        grenade.Fire(new Vector2(0, -1), 5);
        // Long enough to reach the ground 2 units below, yet well short of the fuse.
        s.Seconds(1);
        Assert.True(grenade.firing);
        Assert.False(grenade.IsDestroyed);
        Assert.InRange(grenade.Transform.Position2D.Y, 0.05f, 3f);
    }
}
