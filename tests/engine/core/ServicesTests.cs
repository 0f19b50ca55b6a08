/*
 * Exercises the engine's services through small whole cases: preferences on disk, named resources,
 * seeded randomness, scene loading, application notices and frame time. Each test builds its own
 * EngineFixture first, because the static entry points (Prefs, Rand, Time) are then used against
 * that fresh engine and its temporary folder. Work that is due at a frame is driven by stepping
 * the host. Expected failures show up as a null, a false or a default together with a captured log
 * entry, so both are checked.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void PreferencesSurviveRestart()
    {
        using var f = new EngineFixture();
        Prefs.SetInt("level", 7);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("name", "Người chơi \"1\"");
        // Save is not called here: the frame step is relied on to have the values on disk before a
        // second store reads the same folder.
        f.Host.Step();
        var again = new PreferenceStore(f.DataDir);
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal(0.25f, again.GetFloat("volume"), 5);
        Assert.Equal("Người chơi \"1\"", again.GetString("name"));
        // The second argument is the fallback for a key that was not written.
        Assert.Equal(-1, again.GetInt("missing", -1));
    }

    [Fact]
    public void TornWriteLeavesThePreviousFileWhole()
    {
        using var f = new EngineFixture();
        Prefs.SetInt("coins", 100);
        // Save writes without a frame step, so the real file holds 100 before the torn one is put
        // beside it.
        Prefs.Save();
        // A crash mid-write leaves only a half-written temporary file beside the real one.
        string path = Path.Combine(f.DataDir, PreferenceStore.FileName);
        // The text lacks its closing brace and shows 2 instead of 100, so a store that picked this
        // file up would fail the check below.
        File.WriteAllText(path + ".tmp-999-1", "{\"coins\": 2");
        var again = new PreferenceStore(f.DataDir);
        Assert.Equal(100, again.GetInt("coins"));
    }

    [Fact]
    public void UnreadablePreferencesAreKeptAsideAndDefaultsUsed()
    {
        using var f = new EngineFixture();
        // The capture is opened before the store is built, or the error logged on reading the bad
        // file could be missed.
        using var cap = Log.Capture();
        string path = Path.Combine(f.DataDir, PreferenceStore.FileName);
        File.WriteAllText(path, "{ not json");
        var store = new PreferenceStore(f.DataDir);
        Assert.False(store.HasKey("coins"));
        // Exactly one copy is set aside; the wildcard covers a suffix the test leaves open.
        Assert.Single(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("kept aside"));
        // The copy keeps the unreadable text unchanged, so its content can still be recovered by
        // hand.
        Assert.Equal("{ not json", File.ReadAllText(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*")[0]));
    }

    [Fact]
    public void ResourcesLoadByNameWithoutExtensionAndRefuseEscapes()
    {
        using var f = new EngineFixture();
        string root = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
        File.WriteAllText(Path.Combine(root, "Tables", "Row.json"), "{\"Id\":\"a\",\"Money\":3}");
        var res = new ResourceFolder(root);
        using var cap = Log.Capture();
        // The name uses a forward slash and leaves out ".json", which the folder has to add to
        // find Row.json.
        Assert.Equal(3, res.LoadJson<RowRecord>("Tables/Row")!.Money);
        Assert.Null(res.LoadText("Tables/Missing"));
        // This name climbs out of the content root into the data folder, and gives null like a
        // missing resource.
        Assert.Null(res.LoadText("../prefs"));
        Assert.True(cap.Contains("Resource not found: 'Tables/Missing'"));
    }

    // Only the JSON reader assigns Money.
#pragma warning disable CS0649
    private sealed class RowRecord { public string Id = ""; public int Money; }
#pragma warning restore CS0649

    [Fact]
    public void MalformedJsonResourceIsAnErrorNamingIt()
    {
        using var f = new EngineFixture();
        string root = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "bad.json"), "{\"Money\": }");
        using var cap = Log.Capture();
        Assert.Null(new ResourceFolder(root).LoadJson<RowRecord>("bad"));
        // Null alone would look the same as a missing resource; the logged error is what tells the
        // two apart.
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Resource 'bad' is not valid JSON"));
    }

    /// <summary>
    /// Reading is strict in three ways: "money" does not match Money, the text "3" is not turned
    /// into a number, and the extra Gems is refused rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":\"a\",\"money\":3}", "field 'money'")]
    [InlineData("{\"Id\":\"a\",\"Money\":\"3\"}", "field 'Money'")]
    [InlineData("{\"Id\":\"a\",\"Money\":3,\"Gems\":1}", "field 'Gems'")]
    public void A_field_the_record_lacks_a_miscased_one_or_a_number_as_text_is_an_error_naming_it(string json, string named)
    {
        using var f = new EngineFixture();
        string root = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "row.json"), json);
        using var cap = Log.Capture();
        Assert.Null(new ResourceFolder(root).LoadJson<RowRecord>("row"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Resource 'row' is not valid JSON for RowRecord: " + named));
    }

    [Fact]
    public void SeededRandomnessRepeatsAndStaysInRange()
    {
        using var a = new EngineFixture(seed: 42);
        // ToArray draws the numbers now. Left lazy, the query would run at the comparison, after
        // the second fixture had seeded Rand again.
        var first = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 10)).ToArray();
        // A second engine with the same seed restarts the sequence, so it must come after the
        // first twenty draws.
        using var b = new EngineFixture(seed: 42);
        var second = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 10)).ToArray();
        Assert.Equal(first, second);
        // The upper bound is exclusive: Range(0, 10) gives 0 to 9.
        Assert.All(first, v => Assert.InRange(v, 0, 9));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, Rand.Range(5, 5));
        for (int i = 0; i < 200; i++) Assert.True(Rand.InsideUnitCircle.Length() <= 1f);
    }

    [Fact]
    public void AsyncSceneLoadHoldsAtNinetyPercentUntilAllowed()
    {
        using var f = new EngineFixture();
        var scenes = f.Host.Runtime.Scenes;
        string? loaded = null;
        scenes.SceneLoaded += s => loaded = s.Name;
        scenes.Register("GameScene", s => new GameObject("level"));
        var op = scenes.LoadSceneAsync("GameScene");
        // Set before any step, so the load cannot activate the scene first.
        op.AllowSceneActivation = false;
        f.Host.Step(20);
        // Progress waits at 0.9 with the operation unfinished and SceneLoaded not yet raised; the
        // last tenth stands for activation.
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Null(loaded);
        op.AllowSceneActivation = true;
        // One step after permission is enough to activate the scene and raise the event.
        f.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("GameScene", loaded);
    }

    [Fact]
    public void UnknownSceneIsAnErrorAndNothingChanges()
    {
        using var f = new EngineFixture();
        using var cap = Log.Capture();
        var before = f.Host.Runtime.Scenes.Active;
        var op = f.Host.Runtime.Scenes.LoadSceneAsync("Nope");
        // A failed load counts as done at once, so code waiting on IsDone does not hang; Succeeded
        // carries the outcome.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.False(f.Host.Runtime.Scenes.LoadScene("Nope"));
        // A step gives any wrongly queued load the chance to run before the active scene is
        // compared.
        f.Host.Step();
        Assert.Same(before, f.Host.Runtime.Scenes.Active);
        Assert.True(cap.Contains("Scene 'Nope' couldn't be loaded because it has not been registered"));
    }

    [Fact]
    public void PauseFocusQuitReachComponentsAndListeners()
    {
        using var f = new EngineFixture();
        var seen = new List<string>();
        var app = f.Host.Runtime.Application;
        app.Paused += p => seen.Add("paused " + p);
        app.FocusChanged += p => seen.Add("focus " + p);
        app.Quitting += () => seen.Add("quit");
        f.Host.Runtime.NotifyPause(true);
        f.Host.Runtime.NotifyFocus(false);
        f.Host.Runtime.NotifyQuit();
        // One shared list holds the three notices, so their order is checked as well as their
        // values.
        Assert.Equal(new[] { "paused True", "focus False", "quit" }, seen);
        Assert.True(app.IsPaused);
    }

    [Fact]
    public void DeltaTimeIsClampedAndScaled()
    {
        using var f = new EngineFixture();
        Time.TimeScale = 0.5f;
        f.Host.Step(5f);
        // The 5 s step is cut to 1/3 s, and the time scale of 0.5 then halves that to 1/6 s for
        // DeltaTime. Real time still advances by the full 5 s, and the step counts as one frame.
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(1f / 6f, Time.DeltaTime, 4);
        Assert.Equal(5.0, Time.RealtimeSinceStartupAsDouble, 4);
        Assert.Equal(1, Time.FrameCount);
    }
}
