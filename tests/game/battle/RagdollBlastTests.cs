using System.Numerics;
using Engine;
using Game.Battle;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Battle;

/// <summary>
/// Corpses hit by the game's blasts fly tens of metres and land hard; their joints hold through the
/// flight, the landing and at rest.
/// </summary>
public class RagdollBlastTests
{
    private const float StandingY = 0.975f;

    /// <summary>Steps for as long as given, returning the widest any joint stood open and the widest over the last second.</summary>
    private static (float worst, float atRest, float apex) Follow(BattleFixture f, GameObject ragdoll, int frames)
    {
        var joints = ragdoll.GetComponentsInChildren<HingeJoint2D>();
        var parts = ragdoll.GetComponentsInChildren<Rigidbody2D>();
        Assert.Equal(5, joints.Count);
        float worst = 0, atRest = 0, apex = 0;
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            foreach (var j in joints)
            {
                worst = MathF.Max(worst, j.Separation);
                if (i >= frames - 50) atRest = MathF.Max(atRest, j.Separation);
            }
            apex = MathF.Max(apex, parts.Max(p => p.Position.Y));
        }
        return (worst, atRest, apex);
    }

    // Blasts under a lying corpse, centre relative to its torso; rocket 22 N·s over 2.3 m, grenade 24 N·s
    // over 2.8 m. Each part is pushed through its own collider, as the blast does it. The corpse flies 13
    // to 31 m up and lands at 20–30 m/s; unheld, these landings opened a joint by 10 to 13 cm.
    [Theory]
    [InlineData(22f, 2.3f, 0f, -0.6f)]
    [InlineData(22f, 2.3f, -0.3f, -0.4f)]
    [InlineData(22f, 2.3f, 0.9f, -0.4f)]
    [InlineData(24f, 2.8f, 0.3f, -0.6f)]
    [InlineData(24f, 2.8f, -0.9f, -0.4f)]
    [InlineData(24f, 2.8f, 0.9f, -0.6f)]
    public void ACorpseBlownUpLandsWithItsJointsShut(float force, float radius, float dx, float dy)
    {
        using var f = new BattleFixture();
        f.Floor(width: 400);
        var enemy = f.Enemy(new Vector2(0, StandingY));
        f.Step(2);
        enemy.TakeDamage(Vector2.Zero);
        f.Step(100);
        var torso = enemy.ragdoll!.GetComponentsInChildren<Rigidbody2D>().Single(b => b.Name == "Torso");

        ExplosionForce.Apply(new GameObject("Blast"), torso.Position + new Vector2(dx, dy), force, radius, 10);
        var (worst, atRest, apex) = Follow(f, enemy.ragdoll!, 600);

        Assert.True(apex > 10, $"the corpse only reached {apex:F1} m");
        Assert.True(worst < 0.05f, $"a joint stood open by {worst * 100:F1} cm");
        Assert.True(atRest < 0.05f, $"a joint rests open by {atRest * 100:F1} cm");
    }

    [Theory]
    [InlineData(22f, 2.3f)]
    [InlineData(24f, 2.8f)]
    public void ThePlayersCorpseHoldsTogetherToo(float force, float radius)
    {
        using var f = new BattleFixture();
        f.Floor(width: 400);
        var player = f.Player(new Vector2(0, StandingY));
        f.Step(2);
        // The blast that kills throws the torso; a second one right under the corpse throws every part.
        ExplosionForce.Apply(new GameObject("Blast"), new Vector2(0.5f, 0.2f), force, radius, 10);
        f.Step(120);
        var torso = player.ragdoll!.GetComponent<Rigidbody2D>()!;
        ExplosionForce.Apply(new GameObject("Blast"), torso.Position + new Vector2(0.4f, -0.3f), force, radius, 10);
        var (worst, atRest, apex) = Follow(f, player.ragdoll!, 600);

        Assert.True(apex > 10, $"the corpse only reached {apex:F1} m");
        Assert.True(worst < 0.05f, $"a joint stood open by {worst * 100:F1} cm");
        Assert.True(atRest < 0.05f, $"a joint rests open by {atRest * 100:F1} cm");
    }
}
