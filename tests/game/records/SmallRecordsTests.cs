/*
 * Tests the small stored records: preferences, the removed-ads flag, build constants, id amounts,
 * opening counts and the records command. Most work goes through RecordsFixture, which gives a
 * headless runtime over a data folder and, unless told otherwise, a logged-in guest. The login is
 * shared static state, so tests that start further runtimes must mind who is logged in.
 * Persistence is shown by reading the same folder again from a second store, runtime or run.
 */
using Tests.Support;
using DataSystem.Ads;
using DataSystem.OpenGame;
using DataSystem.Utility;
using Engine;
using Game.Records;
using GameConstants;
using Xunit;

namespace Game.Tests.Records;

public sealed class SmallRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own empty
    /// folder and a fresh login.
    /// </summary>
    private readonly RecordsFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void Preferences_have_their_defaults_persist_and_store_null_as_empty_text()
    {
        Assert.Equal("en", GamePlayerPrefs.GetLocalize());
        Assert.False(GamePlayerPrefs.IsSaveOneSignalID());
        Assert.Equal("", GamePlayerPrefs.GetAdsConfig());
        GamePlayerPrefs.SaveLocalize("vi");
        GamePlayerPrefs.SetIsSaveOneSignalID(true);
        GamePlayerPrefs.SaveOneSignalUserID(null);
        // A second store over the same folder sees only what was written out, so these checks
        // can't pass on values held in the first store's memory.
        var reread = new PreferenceStore(fx.DataDir);
        Assert.Equal("vi", reread.GetString("my_localize"));
        Assert.Equal(1, reread.GetInt("is_save_one_signal_user_id"));
        // Tells a key stored with empty text apart from a key that was never stored.
        Assert.True(reread.HasKey("one_signal_user_id"));
        Assert.Equal("", GamePlayerPrefs.GetOneSignalUserID());
        Assert.True(GamePlayerPrefs.IsSaveOneSignalID());
    }

    [Fact]
    public void Removing_ads_is_stored_and_told_once_on_each_dispatcher()
    {
        var got = new List<bool>();
        AdsDI.RegisterOnRemoveAdsForeverChanged(got.Add);
        AdsDI.RegisterPersistentOnRemoveAdsForeverChanged(got.Add);
        AdsDI.SetRemovedAdsForeverStatus(true);
        // Both listeners add to one list, so a single change must give exactly two entries; a
        // repeated post on either dispatcher would lengthen it.
        Assert.Equal(new[] { true, true }, got);
        Assert.True(AdsDI.IsRemovedAdsForever());
    }

    [Fact]
    public void Constants_need_neither_an_engine_nor_the_build_config_asset()
    {
        var temp = new TempDataFolder("no-buildconfig");
        var content = temp.Path;
        try
        {
            // The type is usable with no asset at all: the plain values are constants, the ids come back empty.
            using var bare = new RecordsFixture(login: false);
            // Made after the fixture's own host and pointed at an empty content folder, so the
            // constants below look for the asset where there is none. The fixture's log capture is
            // already running and catches the error.
            var host = TestHost.NewHost(dataDirectory: bare.DataDir, contentDirectory: content);
            Assert.True(Constants.TEST_MODE);
            Assert.Equal(3, Constants.APP_VERSION_CODE);
            Assert.Equal("", Constants.ENGINE_GAME_ID_ANDROID);
            Assert.Equal("", Constants.ENGINE_GAME_ID_IOS);
            Assert.Contains(bare.LogCap.At(LogLevel.Error), e => e.Text.Contains("BuildConfig/BuildConfigs"));
            Assert.Null(BuildConfigs.NullableInstance);
        }
        finally { temp.Dispose(); }

        // With the shipped asset in a fresh runtime the ids are the configured ones.
        using var shipped = new RecordsFixture(login: false);
        Assert.Equal("0000002", Constants.ENGINE_GAME_ID_ANDROID);
        Assert.Equal(5, BuildConfigs.NullableInstance!.AdjustSecrets.Length);
    }

    [Fact]
    public void Id_amounts_clone_and_parse()
    {
        var a = IdAmount.FromJson("{\"id\":\"coin\",\"amount\":2.5}")!;
        var b = a.Clone();
        // Changing the clone must leave the source at 2.5; a shared object would read 1 below.
        b.amount = 1;
        Assert.Equal(("coin", 2.5f), (a.id, a.amount));
    }

    [Fact]
    public void Three_launches_on_one_day_count_three_opens_and_one_open_day()
    {
        for (int launch = 0; launch < 3; launch++)
        {
            // Each launch reuses the outer fixture's folder, so the counts add up. A fixture given
            // a folder doesn't own it and leaves it in place on Dispose, while its constructor
            // logs out whoever was logged in before.
            using var run = new RecordsFixture(dataDir: fx.DataDir);
            // The launches fall at 12:00:00, 12:00:01 and 12:00:02 of one day, which gives three
            // opens but one open day.
            run.SetNow(new DateTime(2026, 5, 1, 12, 0, launch));
            Game.Records.Records.Start();
            Game.Records.Records.Start(); // the boot calling twice still counts one opening
            run.Host.Step(3);
        }
        // The last launch logged out when it was disposed, so the guest must log in again before
        // the record can be loaded.
        fx.Login();
        var dm = OpenGameDI.Load();
        Assert.Equal((3, 1), (dm.numberOfTimeOpenGame, dm.numberOfDayOpenGame));
    }

    [Fact]
    public void The_records_run_prints_each_record_and_counts_the_seconds_of_its_frames()
    {
        // Ends the login made by the fixture, so the command starts on its own folder with nobody
        // logged in.
        Korvo.SaveUltraSystem.SaveUltra.Logout();
        var temp = new TempDataFolder("records-run");
        string dir = temp.Path;
        try
        {
            var first = new StringWriter();
            Assert.Equal(0, RecordsCommand.Run(dir, 1, null, first));
            var second = new StringWriter();
            // Only this second run's output is read. It shares the first run's folder, so opens is
            // 2 while open_days stays 1.
            Assert.Equal(0, RecordsCommand.Run(dir, 660, null, second));
            var lines = second.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Splits at the first '=', so a value may hold further ones. Lines without '=' are
            // passed over, and a key printed twice makes ToDictionary throw.
            var values = lines.Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
            Assert.Equal(new[] { "level", "challenges", "page", "coin", "gem", "guns", "gun_using", "seconds_today", "day", "opens", "open_days", "ads_removed",
                "sound", "music", "sound_volume", "music_volume", "language", "full_screen" }, values.Keys);
            Assert.Equal(("2", "1", "10", "gun 1", "0"), (values["opens"], values["open_days"], values["seconds_today"], values["gun_using"], values["coin"]));
            Assert.Equal(("1", "1", "1", "0.4", "en", "0"), (values["sound"], values["music"], values["sound_volume"], values["music_volume"], values["language"], values["full_screen"]));
        }
        finally { temp.Dispose(); }
    }
}
