using System.Numerics;
using Engine;
using Game.Tests.Bullets;
using Game.Battle.Levels;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Levels;

public class AnchoredShapeTests
{
    /// <summary>A wall on the right (its face at x = 0) and a 4 m shelf, 0.5 m thick, fixed to it.</summary>
    private static (DestructibleShape shelf, AnchoredShape held) ShelfOnWall()
    {
        BulletScene.Ground(topY: -4);
        var wall = new GameObject("Wall");
        wall.Transform.Position2D = new Vector2(1, 0);
        var face = wall.AddComponent<BoxCollider2D>();
        face.Size = new Vector2(2, 10);
        var shelf = BulletScene.Shape("Shelf", BulletScene.Box(new Vector2(-2, 0), new Vector2(4, 0.5f)));
        shelf.SeparateChunks = true;
        var held = shelf.GameObject.AddComponent(new AnchoredShape { anchor = face });
        return (shelf, held);
    }

    private static bool Falls(DestructibleShape s) => s.GetComponent<Rigidbody2D>() is { BodyType: RigidbodyType2D.Dynamic };

    [Theory]
    // A hole near the wall: the free end is the larger island, yet it is the one that falls.
    [InlineData(-1.0f, "Shelf chunk")]
    // A hole near the free end: the tip falls, as the shape package would have it anyway.
    [InlineData(-3.2f, "Shelf chunk")]
    public void The_piece_on_the_wall_stays_and_the_piece_cut_off_falls(float holeX, string _)
    {
        using var s = new BulletScene();
        var (shelf, held) = ShelfOnWall();
        Assert.True(held.Holds);

        CutterUtility.DestructibleTarget(new Vector2(holeX, 0), 1.0f);
        s.Seconds(1.5f);

        var pieces = DestructibleShapes.All.Where(d => d.Name.StartsWith("Shelf", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, pieces.Count);
        var onWall = Assert.Single(pieces, p => p.GetComponent<AnchoredShape>()!.Holds);
        var loose = Assert.Single(pieces, p => p != onWall);
        Assert.False(Falls(onWall), "the piece on the wall stays put");
        Assert.Equal(0f, onWall.WorldBounds.Max.X, 2);
        Assert.True(Falls(loose));
        Assert.True(loose.WorldBounds.Min.Y < -3.5f, "the piece cut off fell to the ground");
    }

    [Fact]
    public void A_shelf_cut_off_at_the_wall_falls_whole()
    {
        using var s = new BulletScene();
        var (shelf, held) = ShelfOnWall();

        CutterUtility.DestructibleTarget(new Vector2(0, 0), 1.0f);
        s.Seconds(1.5f);

        Assert.Single(DestructibleShapes.All);
        Assert.False(held.Holds);
        Assert.True(Falls(shelf));
        Assert.True(shelf.WorldBounds.Min.Y < -3.5f);
    }
}
