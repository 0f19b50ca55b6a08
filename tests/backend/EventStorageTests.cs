using System.Text.Json;
using Studio.Backend;
using Studio.Wire;
using Tests.Support;
using Xunit;

namespace Backend.Tests;

public sealed class EventStorageTests
{
    [Fact]
    public void Pruning_removes_the_events_and_roll_ups_of_the_days_before_the_first_kept_one()
    {
        using var folder = new TempDataFolder("event-storage");
        using var storage = SqliteEventStorage.Open(folder.Combine("studio.events.db"));
        const long day = 20_000;
        StudioEvent E(string id, long d, string name, params EventParameter[] ps) => new(id.PadLeft(32, '0'), "r", d * 86_400_000 + 1000, name, ps.ToList());
        var coin = new[] { EventApiTests.P("where", "w"), EventApiTests.P("reason", "r"), EventApiTests.P("amount", 3) };
        var events = new[]
        {
            E("1", day, "start_level_normal", EventApiTests.P("level", 1), EventApiTests.P("gun_id", "gun 1")),
            E("2", day, "plus_coin", coin),
            E("3", day + 1, "plus_coin", coin),
        }.Select((e, i) => (i, e)).ToList();
        Assert.Equal(3, storage.Store("p-1", 4, events, day + 1, 100).Stored);

        Assert.Equal(2, storage.Prune(day + 1));
        var data = storage.Read();
        Assert.Equal(new[] { day + 1 }, data.Days.Select(d => d.Day));
        Assert.Equal(new[] { day + 1 }, data.Coins.Select(c => c.Day));
        Assert.Empty(data.Levels);
        Assert.Equal((1L, 4L), storage.Totals());
        Assert.Equal(0, storage.Prune(day + 1));
    }
}
