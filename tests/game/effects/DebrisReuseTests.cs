using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Bullets;
using Game.Weapons;
using Tests.Support;
using Xunit;

namespace Game.Tests.Effects;

public class DebrisReuseTests
{
    // A blast's chunks come from the fallen ones of earlier blasts; the game must look and fly exactly as if
    // every chunk were new: same randomness, same first fixed step (not before its first frame), same draw order.
    [Fact]
    public void Chunks_thrown_again_from_fallen_ones_fly_and_are_drawn_as_new_ones()
    {
        var fresh = Burst(warmFirst: false, out _);
        var again = Burst(warmFirst: true, out int reused);
        Assert.True(reused > 0, "the second blast took fallen chunks");
        Assert.Equal(fresh, again);
    }

    /// <summary>Frames of the chunks of one blast: position, turn and colour of each in draw order.</summary>
    private static List<string> Burst(bool warmFirst, out int reused)
    {
        using var host = new TestHost("debris-reuse");
        BulletScene.Ground(topY: -1.5f);
        var thrower = new GameObject("Thrower").AddComponent<Thrower>();
        var earlier = new HashSet<GameObject>();
        int warm = 0;
        if (warmFirst)
        {
            thrower.armed = true;
            while (Chunks().Count == 0 && warm < 10) { host.Step(1); warm++; }
            earlier.UnionWith(Chunks().Select(r => r.GameObject));
        }
        // 4 s: every earlier chunk has fallen; a whole number of 0.1 s, so both runs' fixed steps fall alike.
        host.Step(240 - warm);
        Runtime.Current.Random.Seed(77);
        thrower.armed = true;
        var frames = new List<string>();
        reused = 0;
        for (int f = 0; f < 150; f++)
        {
            host.Step(1);
            if (f < 3) reused = Math.Max(reused, Chunks().Count(r => earlier.Contains(r.GameObject)));
            frames.Add(string.Join(" | ", Chunks().Select(r => string.Create(CultureInfo.InvariantCulture,
                $"{r.Transform.Position2D.X:R},{r.Transform.Position2D.Y:R} {r.Transform.Rotation:R} {r.Color.R:R},{r.Color.A:R}"))));
        }
        return frames;
    }

    private static List<ShapeRenderer> Chunks() =>
        Runtime.Current.Service<RenderQueue>().Collect().OfType<ShapeRenderer>().Where(r => r.GameObject.Name == "Debris").ToList();

    private sealed class Thrower : Component
    {
        public bool armed;

        // In a fixed step, as blasts throw them (from their collision callbacks).
        protected override void FixedUpdate()
        {
            if (!armed) return;
            armed = false;
            DebrisBurst.Shrapnel(new Vector2(0, 0.5f), 2f);
            DebrisBurst.Clods(new Vector2(0.5f, 0.2f), 0.6f, ShapeMaterial.DefaultDirt);
        }
    }
}
