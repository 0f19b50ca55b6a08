/*
 * Checks which renderers the render queue collects and in what order. Different renderer types
 * share one scene, and the tests compare the collected sequence exactly, so an extra, missing or
 * misplaced entry fails.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Rendering.RenderFixture;

namespace Engine.Tests.Rendering;

public class RenderQueueTests
{
    [Fact]
    public void OrdersBySortingOrderThenFartherFirstThenCreation()
    {
        var host = Host();
        var front = Make<ShapeRenderer>("front", new Vector3(0, 0, -1));
        var back = Make<ShapeRenderer>("back", new Vector3(0, 0, 5));
        var first = Make<ShapeRenderer>("first");
        var second = Make<SpriteRenderer>("second");
        var hud = Make<LineRenderer>("on top", new Vector3(0, 0, 9));
        hud.SortingOrder = 10;
        var under = Make<ParticleSystem>("under");
        under.SortingOrder = -3;

        var order = host.Runtime.Service<RenderQueue>().Collect().Select(r => r.Name).ToArray();

        // Sorting order decides first: -3 leads and 10 ends, although "on top" has the farthest z,
        // 9. Within order 0 z runs 5, 0, 0, -1, and creation breaks the tie.
        Assert.Equal(new[] { "under", "back", "first", "second", "front", "on top" }, order);
    }

    [Fact]
    public void LeavesOutHiddenDisabledInactiveAndDestroyedRenderers()
    {
        var host = Host();
        var shown = Make<ShapeRenderer>("shown");
        Make<ShapeRenderer>("hidden").Visible = false;
        Make<ShapeRenderer>("disabled").Enabled = false;
        Make<ShapeRenderer>("inactive").GameObject.SetActive(false);
        var gone = Make<ShapeRenderer>("gone");
        GameObject.Destroy(gone.GameObject);
        host.Step();

        Assert.Equal(new[] { shown }, host.Runtime.Service<RenderQueue>().Collect());
    }
}
