/*
 * Covers level progress and gun ownership through LevelDI and GunDI, both of which load and save
 * documents in the player's record store. Changes report success as a bool, and a refused change
 * leaves the stored document as it was. Some tests match log messages by their literal text, so
 * rewording a message breaks them.
 */
using Code.DataSystem.Level;
using DataSystem.Gun;
using GameDataTable;
using Korvo.SaveUltraSystem;
using Xunit;

namespace Game.Tests.Records;

public sealed class LevelAndGunTests : IDisposable
{
    private readonly RecordsFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The page depends on how many challenges are done, not on which. The expected pages fit 1 +
    /// count / 3 in whole numbers: 2 done give page 1, 3 give 2, 6 give 3, and both 9 and 10 give
    /// 4.
    /// </summary>
    [Theory]
    // completed in this order -> stored list, page
    [InlineData("5,2,9", "2,5,9", 2)]
    [InlineData("1,2", "1,2", 1)]
    [InlineData("1,2,3,4,5,6", "1,2,3,4,5,6", 3)]
    [InlineData("10,9,8,7,6,5,4,3,2", "2,3,4,5,6,7,8,9,10", 4)]
    [InlineData("1,2,3,4,5,6,7,8,9,10", "1,2,3,4,5,6,7,8,9,10", 4)]
    public void Completed_challenges_are_kept_sorted_and_set_the_page(string order, string list, int page)
    {
        foreach (var n in order.Split(',').Select(int.Parse)) Assert.True(LevelDI.updateCompletedChallenge(n));
        Assert.Equal(list, string.Join(",", LevelDI.GetCurrentChallengeLevel()));
        Assert.Equal(page, LevelDI.getCurrentPageLevel());
    }

    [Fact]
    public void A_repeat_completion_is_refused_logged_and_saves_nothing()
    {
        LevelDI.updateCompletedChallenge(2);
        LevelDI.updateCompletedChallenge(3);
        // Taken after two valid completions, so comparing the stored text afterwards shows that
        // the refused repeat wrote nothing.
        string before = RecordsFixture.StoredJson("Level")!;
        Assert.False(LevelDI.updateCompletedChallenge(2));
        Assert.Equal(1, fx.LogCap.Count("Item nay xong roi"));
        Assert.Equal(before, RecordsFixture.StoredJson("Level"));
        // Adding to the returned list must not complete a challenge: callers cannot change the
        // record through it.
        LevelDI.GetCurrentChallengeLevel().Add(7);
        Assert.False(LevelDI.isComplete(7));
    }

    [Fact]
    public void Fresh_progress_and_any_current_level()
    {
        Assert.Equal(1, LevelDI.GetCurrentLevel());
        Assert.Equal(1, LevelDI.getCurrentPageLevel());
        Assert.False(LevelDI.isComplete(1));
        Assert.True(LevelDI.setCurrentLevel(0));
        Assert.Equal(0, LevelDI.GetCurrentLevel());
    }

    /// <summary>
    /// A stored page out of range is replaced by the one the completed count gives: 4 completed
    /// give page 2, 1 gives 1 and 9 give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 2)]
    [InlineData(9, 1, 1)]
    [InlineData(-3, 9, 4)]
    public void A_stored_page_outside_1_to_4_is_read_from_the_completed_count(int storedPage, int completed, int page)
    {
        LevelDI.Save(new LevelDM { currentPageChallenge = storedPage, lstCompletedChallenge = Enumerable.Range(1, completed).ToList() });
        Assert.Equal(page, LevelDI.getCurrentPageLevel());
    }

    [Fact]
    public void Guns_are_unlocked_once_and_only_owned_ones_are_used()
    {
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        Assert.True(GunDI.IsUnlocked("gun 1"));
        Assert.False(GunDI.IsUnlocked("gun 2"));
        // Using a gun that is not owned is refused and logged, and unlocking one does not select
        // it: gun 1 stays in use until UseGun succeeds.
        Assert.False(GunDI.UseGun("gun 2"));
        Assert.Equal(1, fx.LogCap.Count("Súng chưa mua mà đòi dùng"));
        Assert.True(GunDI.UnlockGun("gun 2"));
        Assert.False(GunDI.UnlockGun("gun 2"));
        Assert.Equal(1, fx.LogCap.Count("Súng này đã mua rồi mà!"));
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        Assert.True(GunDI.UseGun("gun 2"));
        Assert.Equal("gun 2", GunDI.GetGunIdUsing());
        Assert.Equal(new[] { "gun 1", "gun 2" }, GunDI.Load().listGunBought);
    }

    [Fact]
    public void All_guns_are_unlocked_only_when_every_table_row_is_owned()
    {
        var ids = GunTable.Rows!.Select(r => r.id).ToList();
        // At least three rows are needed so that leaving out the first and last still leaves one
        // to unlock.
        Assert.True(ids.Count >= 3);
        // Guards against comparing counts. With this extra id, gun 1 and the middle rows, the
        // player owns as many guns as the table has rows, yet the last row is still missing, so
        // the answer must be false.
        GunDI.UnlockGun("not in the table");
        foreach (var id in ids.Skip(1).SkipLast(1)) GunDI.UnlockGun(id);
        Assert.False(GunDI.IsUnlockedAll());
        GunDI.UnlockGun(ids[^1]);
        Assert.True(GunDI.IsUnlockedAll());
    }

    [Fact]
    public void Before_login_reads_give_defaults_and_changes_are_refused_naming_the_record()
    {
        // Log out first, then clear the log, so that the errors examined below come only from
        // calls made without a login.
        SaveUltra.Logout();
        fx.LogCap.Clear();
        Assert.Equal(1, LevelDI.GetCurrentLevel());
        Assert.Equal("gun 1", GunDI.GetGunIdUsing());
        Assert.False(LevelDI.updateCompletedChallenge(1));
        Assert.False(GunDI.UnlockGun("gun 2"));
        LevelDI.setCurrentLevel(5);
        // The attempt to set level 5 must leave no trace, so the read still gives the default 1.
        Assert.Equal(1, LevelDI.GetCurrentLevel());
        var errors = fx.LogCap.At(Engine.LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Contains(errors, e => e.Contains("'Level'") && e.Contains("before"));
        Assert.Contains(errors, e => e.Contains("'Gun'") && e.Contains("before"));
    }
}
