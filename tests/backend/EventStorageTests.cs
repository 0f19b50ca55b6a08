/*
 * Runs the same checks against the SQLite and the PostgreSQL events storage, calling it directly
 * without a server. Each test creates a fresh storage of the given kind, stores small batches with
 * fixed ids and times, and compares the roll-ups from Read, the counts from Totals and the results
 * of Store and Prune. Days are plain numbers passed in by the test, so nothing depends on the
 * clock.
 */
using Studio.Backend;
using Studio.Wire;
using Xunit;
using static Backend.Tests.EventApiTests;

namespace Backend.Tests;

/// <summary>The events storage's contract, held on SQLite and on PostgreSQL alike.</summary>
public sealed class EventStorageTests
{
    private static IEventStorage Open(TestStorage t) =>
        t.Kind == StorageKind.Sqlite ? SqliteEventStorage.Open(SqliteEventStorage.PathBeside(t.DbPath)) : PostgresEventStorage.Open(t.Connection!);

    /// <summary>
    /// Short ids are padded with zeros to 32 characters. The time is the day number in milliseconds
    /// plus the seconds, so the event falls on exactly that UTC day.
    /// </summary>
    private static StudioEvent E(string id, long day, long seconds, string name, params EventParameter[] ps) =>
        new(id.PadLeft(32, '0'), "r" + day, day * 86_400_000 + seconds * 1000, name, ps.ToList());

    /// <summary>
    /// Store takes each event with its place in the batch, and reports events over the quota by
    /// that place.
    /// </summary>
    private static List<(int, StudioEvent)> Indexed(params StudioEvent[] events) => events.Select((e, i) => (i, e)).ToList();

    private const long Day = 20_000;
    private static readonly EventParameter[] Coin = { P("where", "w"), P("reason", "r"), P("amount", 3) };

    [Theory]
    [SqliteStorage]
    [PostgresStorage]
    public void Pruning_removes_the_events_and_roll_ups_of_the_days_before_the_first_kept_one(StorageKind kind)
    {
        using var t = TestStorage.Create(kind);
        // Declared after t, so it is closed before the test storage under it is removed.
        using var storage = Open(t);
        var batch = Indexed(
            E("1", Day, 1, "start_level_normal", P("level", 1), P("gun_id", "gun 1")),
            E("2", Day, 2, "plus_coin", Coin),
            E("3", Day + 1, 1, "plus_coin", Coin));
        Assert.Equal(3, storage.Store("p-1", 4, batch, Day + 1, 100).Stored);

        // The two events of Day go and the one of Day + 1 stays: the day given is the first one
        // kept.
        Assert.Equal(2, storage.Prune(Day + 1));
        var data = storage.Read();
        Assert.Equal(new[] { Day + 1 }, data.Days.Select(d => d.Day));
        Assert.Equal(new[] { Day + 1 }, data.Coins.Select(c => c.Day));
        Assert.Empty(data.Levels);
        // One event is left, but the 4 reported drops survive the pruning.
        Assert.Equal((1L, 4L), storage.Totals());
        Assert.Equal(0, storage.Prune(Day + 1));
        // A pruned day's event can come again only as new (the checks refuse days older than the kept ones).
        Assert.Equal(1, storage.Store("p-1", 0, Indexed(E("3", Day + 1, 1, "plus_coin", Coin), E("4", Day + 1, 2, "plus_coin", Coin)), Day + 1, 100).Stored);
    }

    [Theory]
    [SqliteStorage]
    [PostgresStorage]
    public void First_attempts_furthest_levels_and_the_quota_follow_the_events_own_times_whatever_order_they_arrive_in(StorageKind kind)
    {
        using var t = TestStorage.Create(kind);
        using var storage = Open(t);
        // The win at 40 s arrives before the loss at 20 s that came first; level 2 is started and not won.
        storage.Store("p-a", 0, Indexed(E("3", Day, 30, "start_level_normal", P("level", 1), P("gun_id", "g")), E("4", Day, 40, "player_win_normal", P("level", 1), P("number_bullet_remaining", 0)),
            E("5", Day, 50, "start_level_normal", P("level", 2), P("gun_id", "g"))), Day, 100);
        storage.Store("p-a", 0, Indexed(E("1", Day, 10, "start_level_normal", P("level", 1), P("gun_id", "g")), E("2", Day, 20, "player_lose_normal", P("level", 1), P("lose_type", "player die"))), Day, 100);
        // A second player's win of level 2 arrives before its start of level 2.
        storage.Store("p-b", 0, Indexed(E("1", Day, 40, "player_win_normal", P("level", 2), P("number_bullet_remaining", 2)), E("2", Day, 30, "start_level_normal", P("level", 2), P("gun_id", "g"))), Day, 100);

        var levels = storage.Read().Levels;
        // Level 1 was started and won by one player, whose first attempt is the loss at 20 s, so 1
        // attempt and 0 first wins.
        Assert.Equal(new LevelFigures(1, 1, 1, 1, 0, 0), levels[0]);
        // Two players started level 2 and p-b won it. The start by p-a has no outcome, so it adds
        // no attempt but counts as the one player who stopped there.
        Assert.Equal(new LevelFigures(2, 2, 1, 1, 1, 1), levels[1]);

        var quota = storage.Store("p-c", 0, Indexed(Enumerable.Range(1, 5).Select(i => E(i.ToString(), Day, i, "open_popup_shop")).ToArray()), Day, 3);
        Assert.Equal(3, quota.Stored);
        Assert.Equal(new[] { 3, 4 }, quota.OverQuota);
        // The quota spans batches: the day's 3 places are taken, so even the first event is over.
        Assert.Equal(new[] { 0 }, storage.Store("p-c", 0, Indexed(E("9", Day, 9, "open_popup_shop")), Day, 3).OverQuota);
    }
}
