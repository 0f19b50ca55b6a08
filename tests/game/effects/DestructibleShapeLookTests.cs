/*
 * Cuts a drawn, destructible shelf in two and checks that the loose chunk takes over texture,
 * outline and sorting order, and that its drawing moves with its collider as it falls.
 */
using System.Numerics;
using Engine;
using Game.Tests.Bullets;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Effects;

public class DestructibleShapeLookTests
{
    [Fact]
    public void A_chunk_cut_loose_from_a_drawn_shape_is_drawn_like_it_and_falls_drawn()
    {
        using var s = new BulletScene();
        BulletScene.Ground(topY: -3);
        var texture = ProceduralTextures.Dirt(16, Color.FromHex("#8A6A45"), seed: 3);
        var shelf = BulletScene.Shape("Shelf", BulletScene.Box(Vector2.Zero, new Vector2(6, 0.5f)));
        shelf.SeparateChunks = true;
        var look = DestructibleShapeLook.On(shelf, texture, Color.White, sortingOrder: 4);

        // A hole left of the middle: the smaller left end is cut loose.
        CutterUtility.DestructibleTarget(new Vector2(-1.2f, 0), 1.2f);

        // The shelf spans x from -3 to 3 and stays the same object with its longer right part, so
        // the one other shape is the chunk.
        var chunk = Assert.Single(DestructibleShapes.All, d => d != shelf);
        var chunkLook = chunk.GetComponent<DestructibleShapeLook>();
        Assert.NotNull(chunkLook);
        Assert.Same(texture, chunkLook!.Texture);
        Assert.Equal(look.OutlineColor, chunkLook.OutlineColor);
        var r = chunk.GetComponent<ShapeRenderer>()!;
        Assert.Equal(4, r.SortingOrder);
        // Equal index counts show that the drawing was built from the chunk's own mesh, not from
        // the whole shelf.
        Assert.Equal(chunk.Mesh.Indices.Length, r.Fill.Indices.Length);
        Assert.True(r.Fill.Indices.Length > 0);

        s.Seconds(1.5f);
        Assert.True(chunk.Collider.Bounds.Min.Y < -2.5f, "the chunk fell to the ground");
        // Fill vertices are local to the chunk, so they go through its world matrix before being
        // compared with the ground.
        float drawnBottom = r.Fill.Vertices.Min(v => Vector2.Transform(v, r.Transform.WorldMatrix).Y);
        Assert.True(drawnBottom < -2.5f, "its drawing went with it");
    }
}
