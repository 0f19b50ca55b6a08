/*
 * Checks that views are registered, built from template files, counted and opened by name, and
 * that delayed actions run on time. The constructor registers a "TestPanel" factory, writes two
 * template files that use it, starts an engine over that folder and loads an empty scene. GetView
 * only looks a name up, while GetViewForce also builds a missing view from its file; the static
 * built counter shows how often that happened. Views belong to the current scene, whereas the
 * registry itself lives on across loads.
 */
using Tests.Support;
using Engine;
using Korvo.UI;
using Korvo.ViewAnimSystem;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The view registry over a small resource folder holding one view template file, and the view timer.</summary>
public sealed class ViewResourcesTests : IDisposable
{
    private readonly TempDataFolder temp = new("ui-content");
    private string content => temp.Path;
    private readonly UiEnv env;
    /// <summary>
    /// Shared with the factory held in the static template table. The constructor sets it to zero
    /// as its last step, so a test sees only its own builds.
    /// </summary>
    private static int built;

    public ViewResourcesTests()
    {
        UiTemplates.RegisterFactory("TestPanel", (p, parent) =>
        {
            built++;
            var view = UiEnv.MakeView(p.Text("name", "unnamed"));
            view.m_openDuration = p.Number("openDuration", 0.5f);
            return view.GameObject;
        });
        Directory.CreateDirectory(Path.Combine(content, "View"));
        File.WriteAllText(Path.Combine(content, "View", "popupwin.json"), """{ "factory": "TestPanel", "name": "Popup Win", "openDuration": 0.2 }""");
        File.WriteAllText(Path.Combine(content, "View", "broken.json"), """{ "factory": "TestPanel", "openDuration": "fast" }""");
        env = new UiEnv(content);
        env.Host.Runtime.Scenes.Register("A", _ => { });
        env.Host.Runtime.Scenes.Register("B", _ => { });
        env.Host.Runtime.Scenes.LoadNow("A");
        built = 0;
    }

    /// <summary>
    /// The engine is released before the content folder it was started on is removed.
    /// </summary>
    public void Dispose()
    {
        env.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Names_are_case_insensitive_and_a_forced_lookup_builds_the_template_once_per_scene()
    {
        var r = ViewResources.Instance;
        // A plain lookup builds nothing: it returns null and logs the lower-cased name.
        Assert.Null(r.GetView("PopupWin"));
        Assert.True(env.LogCap.Contains("<color=red>Không tìm thấy View: popupwin</color>"));
        var view = r.GetViewForce("PopupWin");
        Assert.NotNull(view);
        Assert.Equal("Popup Win", view!.Name);
        Assert.Equal(0.2f, view.m_openDuration);
        Assert.Same(view, r.GetViewForce("popupwin"));
        Assert.Same(view, r.GetView("POPUPWIN"));
        Assert.Equal(1, built);

        // The load takes effect on the next step. The view registered under the old scene is then
        // gone, so a forced lookup builds a new object.
        env.Host.Runtime.Scenes.LoadScene("B");
        env.Step();
        Assert.Null(r.GetView("popupwin"));
        var fresh = r.GetViewForce("popupwin");
        Assert.NotNull(fresh);
        Assert.NotSame(view, fresh);
        Assert.Same(r, ViewResources.Instance);
    }

    /// <summary>
    /// The first name would lead back to the existing popupwin.json if it were simply joined to the
    /// folder, so the zero build count shows that such names are refused and not resolved.
    /// </summary>
    [Theory]
    [InlineData("../View/popupwin")]
    [InlineData("sub/popupwin")]
    [InlineData("..")]
    [InlineData("missing")]
    public void A_name_that_is_no_template_gets_the_cannot_load_line(string name)
    {
        Assert.Null(ViewResources.Instance.GetViewForce(name));
        string key = name.ToLowerInvariant();
        Assert.True(env.LogCap.Contains($"<color=red>Không thể load view từ resource: {key}</color>\nPath: View/{key}"));
        Assert.Equal(0, built);
    }

    [Fact]
    public void A_template_field_of_the_wrong_kind_is_named_and_its_default_used()
    {
        // The text "fast" cannot be read as a number, so the factory gets its fallback of 0.5 and
        // the view is built anyway.
        var view = ViewResources.Instance.GetViewForce("broken");
        Assert.NotNull(view);
        Assert.Equal(0.5f, view!.m_openDuration);
        Assert.True(env.LogCap.Contains("UI template 'View/broken': field 'openDuration' must be a number"));
    }

    [Fact]
    public void Count_of_open_views_counts_opening_and_opened_only()
    {
        var r = ViewResources.Instance;
        var a = UiEnv.MakeView("a"); var b = UiEnv.MakeView("b"); var c = UiEnv.MakeView("c");
        Assert.True(r.AddViewRuntime("A", a));
        Assert.True(r.AddViewRuntime("b", b));
        Assert.True(r.AddViewRuntime("c", c));
        // Keys ignore case, so "a" collides with "A" and the call is refused even though it passes
        // another view.
        Assert.False(r.AddViewRuntime("a", c));
        Assert.True(env.LogCap.Contains("<color=red>View này đã tồn tại</color>"));
        a.Open(0, true, false);
        b.Open(0, true, false);
        b.Close();
        c.Close(0, true, false);
        // Here a is opened, b is closing and c is closed, so the count is 1. Passing a name leaves
        // that view out, which gives 0 for "A".
        Assert.Equal(1, r.CountViewOpen());
        Assert.Equal(0, r.CountViewOpen("A"));
    }

    [Fact]
    public void Only_the_last_request_to_open_after_a_scene_load_survives()
    {
        var r = ViewResources.Instance;
        // The closing first action stops the views from opening by themselves, so any later
        // opening comes from the scene-load request.
        var first = UiEnv.MakeView("first", v => v.m_firstAction.m_actionType = ViewAnim.ActionType.CloseInstant);
        var second = UiEnv.MakeView("second", v => v.m_firstAction.m_actionType = ViewAnim.ActionType.CloseInstant);
        GameObject.DontDestroyOnLoad(first.GameObject);
        GameObject.DontDestroyOnLoad(second.GameObject);
        r.AddViewRuntime("first", first);
        r.AddViewRuntime("second", second);
        env.Step();
        r.OpenViewWhenSceneLoaded("first", 0, false);
        // This replaces the earlier request even though that one had no delay. The 0.5 s wait
        // counts from the scene load, so the view is still closed one step after it.
        r.OpenViewWhenSceneLoaded("second", 0.5f, false);
        env.Host.Runtime.Scenes.LoadScene("B");
        env.Step();
        Assert.Equal(ViewStatus.Closed, second.GetViewStatus());
        env.Seconds(0.55f);
        Assert.Equal(ViewStatus.Opening, second.GetViewStatus());
        Assert.Equal(ViewStatus.Closed, first.GetViewStatus());
    }

    [Fact]
    public void The_timer_skips_a_destroyed_object_and_runs_a_zero_delay_before_returning()
    {
        var timer = ViewTimer.Instance;
        Assert.Equal(ViewTimer.ObjectName, timer.Name);
        var bound = new GameObject("bound");
        int calls = 0;
        timer.ExecuteAfter(bound, 0, true, () => calls++);
        Assert.Equal(1, calls);
        // Due at 2 s, but its object is destroyed at 1 s. At 2.5 s the count is still 1, so the
        // action was dropped.
        timer.ExecuteAfter(bound, 2, true, () => calls++);
        env.Seconds(1);
        GameObject.Destroy(bound);
        env.Seconds(1.5f);
        Assert.Equal(1, calls);

        var second = new GameObject("another timer").AddComponent<ViewTimer>();
        env.Step();
        Assert.True(second.IsDestroyed);
        Assert.True(env.LogCap.Contains(ViewTimer.DuplicateMessage));
        Assert.Same(timer, ViewTimer.Instance);
    }
}
