/*
 * Runs scene changes behind the curtain and checks the order of stages, their timing and the state
 * left behind. The constructor clears the static events, registers two tiny scenes and makes
 * "From" active, so each test starts from the same place. Listen turns a transitioner's events
 * into strings in the stages list, and StepUntilIdle advances frames until the transition is over.
 * Listeners last for one transition only, so a test must attach them again to observe another.
 */
using Engine;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Korvo.SceneTransitionerSystem;
using Korvo.UI;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>Transitions between two small scenes behind the framework's default curtain, on a stepped 60 Hz clock.</summary>
public sealed class SceneTransitionerTests : IDisposable
{
    private readonly UiEnv env;
    private readonly List<string> stages = new();

    public SceneTransitionerTests()
    {
        SaveUltra.ResetForTests();
        LanguageManager.ResetForTests();
        SceneTransitioner.eventStatic.Clear();
        env = new UiEnv();
        var scenes = env.Host.Runtime.Scenes;
        scenes.Register("From", _ => new GameObject("from marker"));
        scenes.Register("To", _ => new GameObject("to marker"));
        scenes.LoadNow("From");
    }

    public void Dispose()
    {
        SceneTransitioner.eventStatic.Clear();
        LanguageManager.ResetForTests();
        env.Dispose();
    }

    /// <summary>
    /// The load-done entry carries the real time rounded to one decimal, so a duration computed
    /// from it can be off by about 0.05 s.
    /// </summary>
    private void Listen(SceneTransitioner t)
    {
        t.Event.OnLoadStart.AddListener(s => stages.Add("start " + s));
        t.Event.OnLoadDone.AddListener(s => stages.Add($"done {s} at {Time.RealtimeSinceStartup:0.0}"));
        t.Event.OnTransitionEnd.AddListener(s => stages.Add("end " + s));
    }

    /// <summary>
    /// Returns the number of frames stepped. The default cap of 2000 frames is about 33 s at 60 Hz;
    /// reaching it ends the loop without failing and returns max + 1, so callers must assert the
    /// outcome themselves.
    /// </summary>
    private int StepUntilIdle(SceneTransitioner t, int max = 2000)
    {
        int frames = 0;
        while (t.IsTransitioning && frames++ < max) env.Step();
        return frames;
    }

    [Fact]
    public void A_scene_that_loads_at_once_keeps_the_curtain_up_for_the_minimum_then_the_stages_end_in_order()
    {
        var t = SceneTransitioner.Default;
        Assert.Same(t, SceneTransitioner.Default);
        Listen(t);
        float asked = Time.RealtimeSinceStartup;
        t.LoadSceneAsync("To");
        StepUntilIdle(t);
        Assert.Equal(3, stages.Count);
        Assert.Equal("start To", stages[0]);
        // The time is the last space-separated word of an entry such as "done To at 2.4".
        float doneAt = float.Parse(stages[1].Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // Opening 0.3 s, then at least the 2 s minimum from the load start.
        Assert.InRange(doneAt - asked, 2.3f, 2.6f);
        Assert.Equal("end To", stages[2]);
        Assert.Equal("To", env.Host.Runtime.Scenes.Active.Name);
        Assert.False(t.IsDestroyed);
        Assert.False(t.m_viewAnimOfThis!.GameObject.ActiveSelf);

        // The second transition runs with no new Listen call, and the empty list shows that the
        // first one dropped its listeners when it ended.
        stages.Clear();
        t.LoadSceneAsync("From");
        StepUntilIdle(t);
        Assert.Empty(stages);
    }

    [Fact]
    public void A_longer_minimum_applies_to_the_transition_it_was_set_for_only()
    {
        var t = SceneTransitioner.Default;
        t.LoadSceneAsync("To");
        // The minimum is set after the request and still counts for the running transition: 0.3 s
        // of opening plus 5 s gives the lower bound of 5.3, and the rest of the range leaves room
        // for closing. The next LoadSceneAsync call puts the minimum back to 2 at once.
        t.SetMinDuration(5);
        float asked = Time.RealtimeSinceStartup;
        t.Event.OnLoadDone.AddListener(_ => stages.Add("done"));
        StepUntilIdle(t);
        Assert.InRange(Time.RealtimeSinceStartup - asked, 5.3f, 6f);
        t.LoadSceneAsync("From");
        Assert.Equal(2f, t.MinDuration);
    }

    [Fact]
    public void With_activation_held_the_curtain_waits_for_permission_and_closes_ten_frames_after_it()
    {
        var t = SceneTransitioner.Default;
        var hidden = new GameObject("hidden while waiting");
        // The object must outlive "From", because its active flag is read again after "To" has
        // replaced that scene.
        GameObject.DontDestroyOnLoad(hidden);
        t.m_listDeactiveWhenWaitSceneActivation.Add(hidden);
        Listen(t);
        t.LoadSceneAsync("To", false);
        // Four seconds exceed the 0.3 s opening plus the 2 s minimum, so start and done have both
        // fired while "From" is still the active scene.
        env.Seconds(4);
        Assert.Equal(2, stages.Count);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal("From", env.Host.Runtime.Scenes.Active.Name);
        Assert.True(t.m_viewAnimOfThis!.IsOpened);
        t.SetAllowSceneActivation();
        // Stops one frame short of the settle count: the new scene is already active but the
        // curtain is still open. Two more frames pass the count, and closing begins.
        env.Step(SceneTransitioner.SettleFrames - 1);
        Assert.True(t.m_viewAnimOfThis.IsOpened);
        Assert.Equal("To", env.Host.Runtime.Scenes.Active.Name);
        env.Step(2);
        Assert.True(t.m_viewAnimOfThis.IsClosing);
        Assert.True(hidden.ActiveSelf);
        StepUntilIdle(t);
        Assert.Equal("end To", stages[^1]);
    }

    [Fact]
    public void An_open_curtain_starts_the_load_at_once_and_a_second_request_is_refused()
    {
        var t = SceneTransitioner.Default;
        // Opens the curtain instantly and without events, so the request has no opening to wait
        // for and "start To" is recorded inside the call, before any frame is stepped.
        t.m_viewAnimOfThis!.Open(0, true, false);
        Listen(t);
        t.LoadSceneAsync("To", true);
        Assert.True(env.LogCap.Contains("View Opened"));
        Assert.Equal(new[] { "start To" }, stages);
        t.LoadSceneAsync("From");
        Assert.True(env.LogCap.Contains("Scene transition to 'From' refused: the transition to 'To' is still running"));
        StepUntilIdle(t);
        Assert.Equal("To", env.Host.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void An_unknown_scene_closes_the_curtain_with_an_error_and_no_load_done()
    {
        var t = SceneTransitioner.Default;
        Listen(t);
        // This static callback must not run on a failed load, yet it must still be cleared, or it
        // would fire for some later transition.
        SceneTransitioner.eventStatic.onLoadDone = _ => stages.Add("static done");
        t.LoadSceneAsync("Nowhere");
        int frames = StepUntilIdle(t);
        // 120 frames are 2 s, so a failed load does not wait out the minimum duration.
        Assert.True(frames < 120);
        Assert.Equal(new[] { "start Nowhere" }, stages);
        Assert.True(env.LogCap.Contains("Scene transition failed: scene 'Nowhere' could not be loaded; the curtain closes"));
        Assert.False(t.m_viewAnimOfThis!.GameObject.ActiveSelf);
        Assert.Null(SceneTransitioner.eventStatic.onLoadDone);
        Assert.Equal("From", env.Host.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void A_transitioner_without_a_bar_still_finishes_and_one_that_is_not_the_default_destroys_itself()
    {
        KorvoUiTemplates.EnsureRegistered();
        // Built before Default is first read, so this instance becomes the default and the one
        // instantiated below counts as the duplicate.
        var go = CurtainTemplates.Build(UiTemplateParams.None("test"), null);
        var t = go.GetComponent<SceneTransitioner>()!;
        Assert.Same(t, SceneTransitioner.Default);
        var other = UiTemplates.Find(CurtainTemplates.SamplePath)!.Instantiate().GetComponent<SceneTransitioner>()!;
        env.Step();
        Assert.True(other.IsDestroyed);
        Assert.True(env.LogCap.Contains(SceneTransitioner.DuplicateDefaultMessage));

        // Once it is no longer the default, the transitioner destroys itself after its transition;
        // the extra step after idling lets that take effect.
        t.m_isDefault = false;
        t.m_progressor!.GameObject.SetActive(false);
        t.m_progressor = null;
        t.LoadSceneAsync("To");
        StepUntilIdle(t);
        env.Step();
        Assert.Equal("To", env.Host.Runtime.Scenes.Active.Name);
        Assert.True(t.IsDestroyed);
    }

    [Fact]
    public void A_hint_is_read_from_the_language_database_with_group_and_tag_bound()
    {
        var t = SceneTransitioner.Default;
        t.LoadSceneAsync("To");
        t.SetHint("boot", "first");
        Assert.Equal("Drag anywhere to aim, release to fire.", t.m_textHint!.Value);
        // Pasted into the query text, this group would match every row. Bound as a value it is
        // just a group name that no hint has, so the text becomes empty.
        t.SetHint("all' OR '1'='1", null);
        Assert.Equal("", t.m_textHint.Value);
        t.SetHint(null);
        Assert.NotEqual("", t.m_textHint.Value);
    }
}
