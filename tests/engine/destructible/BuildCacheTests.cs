/*
 * Checks that shapes built with BuildCache on match an uncached build and share no arrays with
 * each other or with the cache. One shape is built with the cache off as the reference, then
 * several from the same outline with it on, and finally one shape's data is overwritten to see
 * whether a later build picks it up.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Destructible;

public class BuildCacheTests
{
    /// <summary>
    /// A 4 by 2 block with a notch cut into its top. It is concave, so it takes more than one
    /// convex piece to cover it.
    /// </summary>
    private static readonly Vector2[] Outline =
    {
        new(-2, -1), new(2, -1), new(2, 1), new(0.5f, 1), new(0.5f, 0), new(-0.5f, 0), new(-0.5f, 1), new(-2, 1),
    };

    private static DestructibleShape Shape(string name)
    {
        var s = new GameObject(name).AddComponent<DestructibleShape>();
        s.SetPath(Outline);
        return s;
    }

    /// <summary>
    /// The list is new, but its arrays are the ones the islands hand out, so the test can write
    /// through them into a shape.
    /// </summary>
    private static List<Vector2[]> Pieces(DestructibleShape s) => s.Islands.SelectMany(i => i.ConvexPieces).ToList();

    [Fact]
    public void A_kept_first_build_is_the_fresh_one_and_each_shape_gets_copies_a_cut_cannot_reach_across()
    {
        List<Vector2[]> fresh;
        using (new EngineFixture()) fresh = Pieces(Shape("fresh"));
        BuildCache.Enabled = true;
        try
        {
            using var f = new EngineFixture();
            var first = Shape("first");
            var second = Shape("second");
            foreach (var s in new[] { first, second })
            {
                var pieces = Pieces(s);
                Assert.Equal(fresh.Count, pieces.Count);
                for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], pieces[i]);
            }
            Assert.NotSame(Pieces(first)[0], Pieces(second)[0]);

            // Stands in for a cut that edits a shape in place. If the cache had handed out its own
            // arrays, the third shape would come out holding (99, 99).
            Pieces(first)[0][0] = new Vector2(99, 99);
            first.Islands[0].Polygon.Outer[0] = new Vector2(99, 99);
            var third = Shape("third");
            Assert.Equal(fresh[0], Pieces(third)[0]);
            Assert.DoesNotContain(new Vector2(99, 99), third.Islands[0].Polygon.Outer);
        }
        finally
        {
            // The switch and the kept builds are static, so they would carry over into other tests
            // if left on.
            BuildCache.Enabled = false;
            BuildCache.Clear();
        }
    }
}
