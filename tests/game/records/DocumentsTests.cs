/*
 * Checks how saved documents behave when they are absent, unreadable, empty or damaged. Each test
 * writes raw text under a document's path through SaveUltra.UD, or leaves it out, then goes
 * through the matching DI class and looks at what is returned, stored and logged. The path strings
 * are the link between the two sides, so they must match the stored names letter for letter.
 */
using Code.DataSystem.Level;
using DataSystem.Ads;
using DataSystem.Gun;
using DataSystem.OpenGame;
using DataSystem.TimeOnline;
using Korvo.SaveUltraSystem;
using UserActionHistory;
using Xunit;

namespace Game.Tests.Records;

public sealed class DocumentsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each starts with a fixture
    /// of its own, and Dispose ends it.
    /// </summary>
    private readonly RecordsFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The stored text is compared character by character, so the order of the fields counts as
    /// well as their values, and a field added to a document has to be added here.
    /// </summary>
    public static TheoryData<string, string> Defaults => new()
    {
        { "Level", "{\"currentLevel\":1,\"lstCompletedChallenge\":[],\"currentPageChallenge\":1}" },
        { "Gun", "{\"listGunBought\":[\"gun 1\"],\"gunIdUsing\":\"gun 1\"}" },
        { "Time Online", "{\"timeOnlineInDay\":0,\"dayOfRecord\":\"06-11-1997\"}" },
        { "UserActionHistiory", "{\"totalCollection\":{\"actionHistory\":[]},\"daysCollection\":[]}" },
        { "Open Game", "{\"numberOfTimeOpenGame\":0,\"numberOfDayOpenGame\":0}" },
        { "Ads", "{\"removedAdsForever\":false}" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void First_use_stores_the_default_as_exactly_its_fields(string path, string json)
    {
        // The last arm takes any other path as Ads, so a new row in Defaults needs an arm of its
        // own here.
        Action load = path switch
        {
            "Level" => () => LevelDI.Load(),
            "Gun" => () => GunDI.Load(),
            "Time Online" => () => TimeOnlineDI.Load(),
            "UserActionHistiory" => () => UserActionHistoryDI.Load(),
            "Open Game" => () => OpenGameDI.Load(),
            _ => () => AdsDI.Load(),
        };
        // Proves that nothing is stored yet, so the text found afterwards was written by the load
        // itself.
        Assert.False(SaveUltra.UD!.Contains(path));
        load();
        Assert.Equal(json, RecordsFixture.StoredJson(path));
    }

    [Fact]
    public void An_unreadable_document_is_kept_aside_once_and_logged_before_the_default_replaces_it()
    {
        // The closing brace is missing, so this text cannot be parsed. The first read sets it
        // aside, logs and stores the default; the second finds that default, which is why only one
        // error is expected.
        SaveUltra.UD!.Save("Level", "{\"currentLevel\":\"seven\"");
        Assert.Equal(1, LevelDI.GetCurrentLevel());
        Assert.Equal(1, LevelDI.GetCurrentLevel());

        var error = Assert.Single(fx.LogCap.At(Engine.LogLevel.Error));
        Assert.Contains("'Level'", error.Text);
        Assert.Contains("LevelDM", error.Text);
        // Takes the name of the set-aside record from the message, so the log must tell where the
        // old text went. The name ends in groups of 8, 6 and 3 digits.
        var side = System.Text.RegularExpressions.Regex.Match(error.Text, @"'(Level\.broken-\d{8}-\d{6}-\d{3})'");
        Assert.True(side.Success, error.Text);
        Assert.True(SaveUltra.UD.Contains(side.Groups[1].Value));
        Assert.Equal("{\"currentLevel\":\"seven\"", RawText(side.Groups[1].Value));
    }

    [Fact]
    public void Empty_text_is_replaced_silently()
    {
        SaveUltra.UD!.Save("Gun", "");
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        Assert.Empty(fx.LogCap.At(Engine.LogLevel.Error));
        // One record means that no copy was set aside: empty text holds nothing worth keeping.
        Assert.Equal(1, SaveUltra.UD.Count);
    }

    /// <summary>
    /// In the second row gun 3 is in use but not owned, so use falls back to gun 1, which is
    /// appended after gun 2. The last row is sound and must come through unchanged.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        // stored text, owned guns after the load, gun in use
        { "{\"listGunBought\":null,\"gunIdUsing\":\"gun 1\"}", "gun 1", "gun 1" },
        { "{\"listGunBought\":[\"gun 2\"],\"gunIdUsing\":\"gun 3\"}", "gun 2,gun 1", "gun 1" },
        { "{\"listGunBought\":[],\"gunIdUsing\":null}", "gun 1", "gun 1" },
        { "{\"listGunBought\":[\"gun 1\",\"gun 2\"],\"gunIdUsing\":\"gun 2\"}", "gun 1,gun 2", "gun 2" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_gun_document_with_no_list_or_an_unowned_gun_in_use_is_mended_to_own_and_use_gun_1(string stored, string owned, string using_)
    {
        SaveUltra.UD!.Save("Gun", stored);
        var dm = GunDI.Load();
        Assert.Equal(owned, string.Join(",", dm.listGunBought));
        Assert.Equal(using_, dm.gunIdUsing);
        Assert.True(GunDI.UseGun(using_));
        // Loading again after a use must not add gun 1 a second time.
        Assert.Equal(owned, string.Join(",", GunDI.Load().listGunBought));
    }

    /// <summary>
    /// Nulls sit at several depths, including a null entry among the days, and both reading and
    /// adding a value have to get past them.
    /// </summary>
    [Fact]
    public void Null_lists_of_level_and_history_documents_read_as_empty()
    {
        SaveUltra.UD!.Save("Level", "{\"currentLevel\":4,\"lstCompletedChallenge\":null,\"currentPageChallenge\":1}");
        SaveUltra.UD.Save("UserActionHistiory", "{\"totalCollection\":{\"actionHistory\":null},\"daysCollection\":[{\"ticks\":5,\"collection\":null},null]}");
        Assert.False(LevelDI.isComplete(1));
        Assert.True(LevelDI.updateCompletedChallenge(1));
        Assert.Equal(4, LevelDI.GetCurrentLevel());
        Assert.Equal(0, UserActionHistoryDI.GetTotalValue("online"));
        UserActionHistoryDI.PlusValueToday("online", 3);
        Assert.Equal(3, UserActionHistoryDI.GetValueToday("online"));
    }

    /// <summary>The document's text as written to the encrypted file.</summary>
    private static string? RawText(string path)
    {
        // Pending changes are written out first, since the query reads the database and would
        // otherwise miss them. The lock is held on the database object while the query runs.
        SaveUltra.UD!.WriteAllChangedToDisk();
        var db = SaveUltra.CurrentDatabase!;
        lock (db) return db.GetObject("SELECT data_json FROM UserData WHERE relative_path = ?", path) as string;
    }
}
