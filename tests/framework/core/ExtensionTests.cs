/*
 * Tests helpers laid over the engine: timers and animation waits, weighted choice and list
 * helpers, counting labels, volume conversion, logging, caches, and language and clock queries.
 * Tests that depend on time start something, call host.Step a set number of times and read the
 * result, with 60 default steps making one second, so no real waiting is involved. Engine-based
 * classes take their host and captured log from CoreFixture, while VolumeTests needs only a mixer.
 * Time scale, random seed and SimpleLog.TEST_MODE are static settings, so a test sets the ones it
 * depends on before it acts.
 */
using Tests.Support;
using Engine;
using Korvo.DataSystem.Utility.Cache;
using Korvo.Extension;
using Korvo.UI.Extension;
using Xunit;

namespace Framework.Tests.Core;

public sealed class TimerAndAnimationTests : CoreFixture
{
    /// <summary>
    /// No frame is stepped here, so the callback has to run inside StartTimer itself and not on a
    /// later frame.
    /// </summary>
    [Fact]
    public void A_timer_of_zero_runs_before_it_returns()
    {
        bool ran = false;
        NewRunner().StartTimer(0, () => ran = true);
        Assert.True(ran);
    }

    /// <summary>
    /// One second is 60 steps. Checking at 59 and 61 leaves a frame on either side, so the exact
    /// frame of firing is not fixed. The second row fires at scale 0 because it counts real time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 59, 61)]   // game time stands still at scale 0 ... unless real time is asked for
    [InlineData(true, 0f, 59, 61)]
    public void A_timer_waits_on_game_or_real_time(bool realTime, float scale, int notYet, int byThen)
    {
        bool ran = false;
        Time.TimeScale = scale;
        NewRunner().StartTimer(1f, () => ran = true, realTime);
        host.Step(notYet);
        Assert.False(ran);
        host.Step(byThen - notYet);
        Assert.True(ran);
    }

    /// <summary>
    /// 120 steps are two seconds, four times the delay, so a timer counting real time would have
    /// fired.
    /// </summary>
    [Fact]
    public void A_timer_on_game_time_does_not_run_while_the_game_is_paused()
    {
        bool ran = false;
        Time.TimeScale = 0;
        NewRunner().StartTimer(0.5f, () => ran = true);
        host.Step(120);
        Assert.False(ran);
    }

    /// <summary>
    /// The null call works because an extension method may be called on a null receiver. The 30
    /// steps cover half a second, well beyond the 0.1 second timer.
    /// </summary>
    [Fact]
    public void StopIfNotNull_stops_a_routine_and_ignores_an_absent_one()
    {
        var runner = NewRunner();
        bool ran = false;
        var timer = runner.StartTimer(0.1f, () => ran = true);
        timer.StopIfNotNull(runner);
        ((Coroutine?)null).StopIfNotNull(runner);
        host.Step(30);
        Assert.False(ran);
    }

    /// <summary>
    /// Lengths are in seconds and only Idle loops. The length of Terrified is a parameter so that a
    /// test can set when it ends.
    /// </summary>
    private static Animator NewAnimator(float terrifiedLength = 0.5f)
    {
        var a = new GameObject("figure").AddComponent<Animator>();
        a.AddState("Idle", 1f, loop: true);
        a.AddState("Terrified", terrifiedLength);
        a.AddState("Victory", 1f);
        return a;
    }

    /// <summary>
    /// Both conditions must hold: the third row has the time but is in Idle, the second is in the
    /// right state but too early. The limit is inclusive, as 0.5 against 0.5 counts as finished.
    /// </summary>
    [Theory]
    [InlineData("Victory", 1.0f, "Victory", 1f, true)]
    [InlineData("Victory", 0.5f, "Victory", 1f, false)]
    [InlineData("Idle", 1.0f, "Victory", 1f, false)]
    [InlineData("Victory", 0.5f, "Victory", 0.5f, true)]
    public void IsAnimationFinished_needs_the_state_and_the_time(string state, float t, string asked, float at, bool expected)
    {
        var a = NewAnimator();
        // The last argument is the normalised start time. No frame is stepped, so the query sees
        // just that value.
        a.Play(state, 0, t);
        Assert.Equal(expected, a.IsAnimationFinished(asked, at));
    }

    /// <summary>
    /// The callback gets the wanted duration less the time already gone. The state lasts 0.5 of the
    /// wanted 1 second, so a call at frame 31 would report 1 - 31/60, about 0.483.
    /// </summary>
    [Fact]
    public void OnFinishAnimation_calls_back_the_frame_after_the_state_finished_with_the_time_still_missing()
    {
        var a = NewAnimator(terrifiedLength: 0.5f);
        a.Play("Terrified");
        float? missing = null;
        int calledAt = -1;
        a.OnFinishAnimation(NewRunner(), "Terrified", 1f, m => { missing = m; calledAt = Time.FrameCount; });
        int finishedAt = -1;
        // Steps to the first frame on which the state reads as finished. The callback must still
        // be silent then and come with the next step.
        while (finishedAt < 0)
        {
            host.Step();
            if (a.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f) finishedAt = Time.FrameCount;
        }
        Assert.Null(missing);
        host.Step();
        Assert.Equal(finishedAt + 1, calledAt);
        // Frames divided by 60 stand for the elapsed time, which works because this test steps no
        // frame before starting the routine.
        Assert.Equal(1f - calledAt / 60f, missing!.Value, 4);
    }

    /// <summary>
    /// The state starts at its end, and the 0.01 seconds asked for is shorter than one frame of
    /// about 0.017, so a plain subtraction would go below zero. The result is held at 0.
    /// </summary>
    [Fact]
    public void OnFinishAnimation_never_reports_a_negative_time()
    {
        var a = NewAnimator();
        a.Play("Victory", 0, 1f);
        float? missing = null;
        a.OnFinishAnimation(NewRunner(), "Victory", 0.01f, m => missing = m);
        host.Step(5);
        Assert.Equal(0f, missing);
    }
}

public sealed class RandomAndListTests : CoreFixture
{
    /// <summary>
    /// The weights add up to 100, so A takes draws from 0 up to but not including 30, and B those
    /// from 30 up to but not including 100.
    /// </summary>
    private static readonly Dictionary<string, float> AB = new() { ["A"] = 30, ["B"] = 70 };

    /// <summary>
    /// Each item's upper bound is exclusive: 29.99 is still A, while 30 is already B. A draw of 100
    /// lies beyond the last running sum and gives null.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(29.99f, "A")]
    [InlineData(30f, "B")]
    [InlineData(99.99f, "B")]
    [InlineData(100f, null)]
    public void A_weighted_choice_walks_the_table_in_order(float r, string? expected) =>
        Assert.Equal(expected, RandomExtension.PickAt(AB, r));

    [Fact]
    public void The_draw_covers_zero_to_one_hundred_with_both_ends()
    {
        Rand.Seed(3);
        // These two lines check the scaling arithmetic by itself. Dividing by a power of two is
        // exact in a float, so the top step lands on 100 precisely. The loop then samples Draw.
        Assert.Equal(0f, 0 * (100f / (1 << 24)));
        Assert.Equal(100f, (1 << 24) * (100f / (1 << 24)));
        for (int i = 0; i < 10000; i++) Assert.InRange(RandomExtension.Draw(), 0f, 100f);
    }

    /// <summary>
    /// Weights 20 and 30 cover half of the range, and a draw past them yields -1. Of 20000 draws
    /// about 10000 should give none and 4000 should give key 1; the fixed seed keeps the counts
    /// repeatable.
    /// </summary>
    [Fact]
    public void Weights_that_add_up_to_fifty_give_no_choice_about_half_of_the_time()
    {
        Rand.Seed(11);
        var table = new Dictionary<int, float> { [1] = 20, [2] = 30 };
        int none = 0, ones = 0;
        for (int i = 0; i < 20000; i++)
        {
            int k = table.RandomFromBangTiLe();
            if (k == -1) none++; else if (k == 1) ones++;
        }
        Assert.InRange(none, 9400, 10600);
        Assert.InRange(ones, 3600, 4400);
    }

    /// <summary>
    /// The walk reads an entry only when it gets there. At 50 it stops at "gun 1" and never sees
    /// that "gun 2" has no "ti_le"; at 100 it passes "gun 1" and the missing entry throws.
    /// </summary>
    [Fact]
    public void A_nested_table_weighs_by_its_ti_le_entry_and_fails_without_it()
    {
        var table = new Dictionary<string, Dictionary<string, float>>
        {
            ["gun 1"] = new() { ["ti_le"] = 100, ["price"] = 5 },
        };
        Assert.Equal("gun 1", table.RandomFromBangTiLe());
        table["gun 2"] = new() { ["price"] = 1 };
        Assert.Equal("gun 1", RandomExtension.PickAt(table, 50f));
        Assert.Throws<KeyNotFoundException>(() => RandomExtension.PickAt(table, 100f));
    }

    [Fact]
    public void Shuffling_keeps_the_items_and_follows_the_seed()
    {
        // Seeds again on each call, so two calls with the same seed must give the same order.
        List<int> Shuffled(int seed)
        {
            Rand.Seed(seed);
            var l = Enumerable.Range(0, 20).ToList();
            l.RandomIndex();
            return l;
        }
        var a = Shuffled(5);
        // Sorting the result back shows that no item was lost or doubled. The last check depends
        // on the seed, since a shuffle may leave a list as it was.
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
        Assert.Equal(a, Shuffled(5));
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    /// <summary>
    /// Asking for more items than there are gives the whole list, and asking for 0 gives an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 4, 5 })]
    [InlineData(10, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(0, new int[0])]
    public void TakeLast_gives_the_last_items_in_order(int n, int[] expected) =>
        Assert.Equal(expected, new List<int> { 1, 2, 3, 4, 5 }.TakeLast(n));

    [Fact]
    public void Foreach_gives_index_and_item_in_order()
    {
        var seen = new List<string>();
        new[] { "a", "b" }.Foreach((i, s) => seen.Add($"{i}{s}"));
        Assert.Equal(new[] { "0a", "1b" }, seen);
    }

    /// <summary>
    /// A plain multicast call would stop at the second subscriber and never add 40, so each
    /// subscriber has to be called on its own. A null delegate is ignored.
    /// </summary>
    [Fact]
    public void TryInvoke_runs_every_subscriber_and_logs_a_failure_at_error_level()
    {
        var seen = new List<int>();
        Action<int>? multi = null;
        multi += x => seen.Add(x);
        multi += _ => throw new InvalidOperationException("second failed");
        multi += x => seen.Add(x * 10);
        multi.TryInvoke(4);
        ((Action<int>?)null).TryInvoke(1);
        Assert.Equal(new[] { 4, 40 }, seen);
        Assert.Contains("second failed", Assert.Single(log.At(LogLevel.Error)).Text);
    }
}

public sealed class CountUpTests : CoreFixture
{
    private static Text NewLabel(string text = "") { var t = new GameObject("label").AddComponent<Text>(); t.Value = text; return t; }

    /// <summary>
    /// The count is linear: 30 of 60 steps give 50. When it ends, no tween may stay active.
    /// </summary>
    [Fact]
    public void An_integer_count_up_ends_exactly_on_its_target_after_its_duration()
    {
        var label = NewLabel();
        label.DoTextNumber(0, 100, 1f);
        host.Step(30);
        Assert.Equal("50", label.Value);
        host.Step(30);
        Assert.Equal("100", label.Value);
        Assert.Equal(0, DOTween.TotalActiveTweens);
    }

    /// <summary>
    /// At scale 0 the plain form still writes its start value, replacing "-" with "0", and then
    /// stands still. The percent form goes on and finishes its half second in 30 steps.
    /// </summary>
    [Fact]
    public void Game_time_forms_stand_still_at_time_scale_zero_while_format_forms_run()
    {
        var plain = NewLabel("-");
        var percent = NewLabel();
        Time.TimeScale = 0;
        plain.DoTextNumber(0, 100, 1f);
        percent.DoTextNumber("{0:0}%", 60f, 70f, 0.5f);
        host.Step(30);
        Assert.Equal("0", plain.Value);
        Assert.Equal("70%", percent.Value);
    }

    /// <summary>
    /// Whole-number ends do not make the steps whole: halfway from 0 to 3 the format receives 1.5.
    /// The float label needs 30 steps in all, so it shows 0.5 after 15.
    /// </summary>
    [Fact]
    public void The_float_and_integer_format_forms_write_through_the_format()
    {
        var f = NewLabel();
        var i = NewLabel();
        f.DoTextNumber(0f, 1f, 0.5f);
        i.DoTextNumber("x{0:0.0}", 0, 3, 1f);
        host.Step(15);
        Assert.Equal("0.5", f.Value);
        host.Step(15);
        Assert.Equal("x1.5", i.Value);
        host.Step(30);
        Assert.Equal("1", f.Value);
        Assert.Equal("x3.0", i.Value);
    }

    /// <summary>
    /// Adding a float difference back onto its start can miss the end by a last digit, which the
    /// text would reveal. The 31 steps go one past the half second.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f, "0.7")]
    [InlineData(0.3f, 2.9f, "2.9")]
    [InlineData(5f, -1.1f, "-1.1")]
    public void A_float_count_up_ends_on_the_exact_end_value(float from, float to, string text)
    {
        var plain = NewLabel();
        var formatted = NewLabel();
        plain.DoTextNumber(from, to, 0.5f);
        formatted.DoTextNumber("{0}", from, to, 0.5f);
        host.Step(31);
        Assert.Equal(text, plain.Value);
        Assert.Equal(text, formatted.Value);
    }

    /// <summary>
    /// Six steps are a tenth of the second, hence 10. The 60 steps after the kill would have
    /// finished a live count.
    /// </summary>
    [Fact]
    public void A_killed_count_up_stays_where_it_was()
    {
        var label = NewLabel();
        var tween = label.DoTextNumber(0, 100, 1f);
        host.Step(6);
        tween.Kill();
        host.Step(60);
        Assert.Equal("10", label.Value);
    }
}

public sealed class VolumeTests
{
    /// <summary>
    /// From just above 0 up to 1 the result is 30 times the volume, less 30: 0.5 gives -15 and 0.01
    /// gives -29.7. Volumes above 1 are held at 0 dB, while 0 and below jump to -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -15f)]
    [InlineData(2f, 0f)]
    [InlineData(0.01f, -29.7f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void SetVolume_maps_linear_volume_to_decibels(float volume, float db)
    {
        var mixer = new AudioMixer();
        mixer.SetVolume("Music", volume);
        Assert.True(mixer.GetFloat("Music", out float set));
        Assert.Equal(db, set, 3);
    }

    /// <summary>
    /// The way back is 1 + dB/30 and never below 0, so both -30 and -80 come back as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-15f, 0.5f)]
    [InlineData(-30f, 0f)]
    [InlineData(-80f, 0f)]
    public void GetVolume_maps_decibels_back(float db, float volume)
    {
        var mixer = new AudioMixer();
        mixer.SetFloat("Sfx", db);
        Assert.Equal(volume, mixer.GetVolume("Sfx"), 4);
    }

    [Fact]
    public void An_unreadable_parameter_counts_as_full_volume() => Assert.Equal(1f, new AudioMixer().GetVolume("Nope"));
}

public sealed class SimpleLogAndCacheTests : CoreFixture
{
    /// <summary>
    /// TEST_MODE is static and outlives the test, so it is switched on again here, even after a
    /// failed test. The base call must follow to release the log capture and the folder.
    /// </summary>
    public override void Dispose()
    {
        SimpleLog.TEST_MODE = true;
        base.Dispose();
    }

    /// <summary>
    /// The trailing space in "1 null x " is part of the expected output. Nulls are written as the
    /// word null, and LogObject writes its argument as JSON.
    /// </summary>
    [Fact]
    public void The_array_form_joins_each_part_with_a_space_after_it()
    {
        SimpleLog.Log(new object?[] { 1, null, "x" });
        SimpleLog.LogWarning("w");
        SimpleLog.LogError((string?)null);
        SimpleLog.LogObject(new Point { x = 1, y = 2 });
        SimpleLog.LogObject(null);
        Assert.Equal(new[] { "1 null x ", "w", "null", "{\"x\":1,\"y\":2}", "null" }, log.Texts);
        Assert.Equal(LogLevel.Warning, log.Entries[1].Level);
        Assert.Equal(LogLevel.Error, log.Entries[2].Level);
    }

    /// <summary>
    /// The lower-case public fields supply the JSON names, both when an object is logged and when
    /// the typed cache reads a record.
    /// </summary>
    public sealed class Point { public int x; public int y; }

    [Fact]
    public void Nothing_is_logged_outside_test_mode()
    {
        SimpleLog.TEST_MODE = false;
        SimpleLog.Log("a");
        SimpleLog.LogError("b", 1);
        SimpleLog.LogObject(new Point());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_cache_loads_once_and_an_empty_link_never_loads()
    {
        var asked = new List<string>();
        var cache = new ObjectCache("Sprites", n => { asked.Add(n); return null; });
        Assert.Null(cache.Cached);
        // The first read has already settled this cache, even without a link. Setting one
        // afterwards does not bring on a load.
        cache.link = "coin";
        Assert.Null(cache.Cached);
        Assert.Empty(asked);

        // A loader that returns null also counts as having loaded: the second read does not ask
        // again. The name asked for is the folder and the link joined by a slash.
        var failing = new ObjectCache("Sprites", n => { asked.Add(n); return null; }) { link = "coin" };
        Assert.Null(failing.Cached);
        Assert.Null(failing.Cached);
        Assert.Equal(new[] { "Sprites/coin" }, asked);
    }

    /// <summary>
    /// The message names the type of the value held, byte[], and not the string that was asked for.
    /// </summary>
    [Fact]
    public void GetCached_of_the_wrong_type_names_the_actual_type()
    {
        var cache = new ObjectCache("Data", _ => new byte[] { 1 }) { link = "x" };
        Assert.NotNull(cache.GetCached<byte[]>());
        Assert.Equal("Incorrect type, correct type is: Byte[]", Assert.Throws<Exception>(() => cache.GetCached<string>()).Message);
    }

    [Fact]
    public void A_typed_cache_reads_a_record_from_the_resource_folder_once()
    {
        var temp = new TempDataFolder("core-content");
        var content = temp.Path;
        // This folder does not belong to the fixture, so the test has to remove it itself, even
        // when an assertion fails.
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Records"));
            File.WriteAllText(Path.Combine(content, "Records", "p.json"), "{\"x\":3,\"y\":4}");
            // The new host takes the temporary folder as its content directory, so folder
            // "Records" and link "p" lead to the file just written.
            TestHost.NewHost(dataDirectory: content, contentDirectory: content);
            var cache = new ObjectResourceCache<Point>("Records") { link = "p" };
            Assert.Equal(3, cache.Cached!.x);
            File.Delete(Path.Combine(content, "Records", "p.json"));
            Assert.Same(cache.Cached, cache.Cached);
        }
        finally { temp.Dispose(); }
    }

    /// <summary>
    /// The codes are the table's own and not always the ISO 639-1 ones, which are vi, be and he for
    /// the first, third and fourth rows. Simplified Chinese gets English, as does an unknown
    /// language.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Vietnamese, "vn", "Lang: VN")]
    [InlineData(SystemLanguage.English, "en", "Lang: EN")]
    [InlineData(SystemLanguage.Belarusian, "by", "Lang: BY")]
    [InlineData(SystemLanguage.Hebrew, "iw", "Lang: IW")]
    [InlineData(SystemLanguage.Afrikaans, "af", "Lang: AF")]
    [InlineData(SystemLanguage.ChineseSimplified, "en", "Lang: EN")]
    [InlineData(SystemLanguage.Unknown, "en", "Lang: EN")]
    public void Language_codes_follow_the_table(SystemLanguage language, string code, string line)
    {
        Assert.Equal(code, MyUtils.GetLanguageCode(language));
        Assert.True(log.Contains(line));
    }

    [Fact]
    public void Clock_queries_count_from_1970()
    {
        double s = MyUtils.GetCurrentTimeInSeconds();
        double ms = MyUtils.GetCurrentTimeInMilliseconds();
        // The clock is read twice, so the two values may differ a little; five seconds of slack
        // covers a slow machine.
        Assert.InRange(ms / 1000 - s, -5, 5);
        Assert.True(s > 1.7e9);
        Assert.Equal("android", MyUtils.GetCurrentRuntimePlatform());
        Assert.Equal(11, MyUtils.platform);
    }
}
