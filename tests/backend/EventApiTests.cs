/*
 * Posts event batches to a running backend and checks both the answer and what reached the events
 * database. Each test gets its own server, with a quota of 12 events a day, and one registered
 * player whose token Post uses unless told otherwise. Events are built by E and P, and StoredNames
 * reads the SQLite file directly, so a test does not have to trust the answer about what was
 * stored. The tests cover refusals of single events, replays, ownership of batches, size bounds
 * and the quota.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Studio.Backend;
using Studio.Wire;
using Tests.Support;
using Xunit;

namespace Backend.Tests;

public sealed class EventApiTests : IAsyncLifetime
{
    private readonly TempDataFolder folder = new("events");
    private BackendFixture server = null!;
    private Registration me = null!;
    /// <summary>
    /// Taken once for the class, so the time limits are tested by offsets of whole days, where the
    /// seconds a run takes make no difference.
    /// </summary>
    private static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private int nextId;

    public async Task InitializeAsync()
    {
        server = await BackendFixture.Start(folder: folder.Path, extra: new[] { "--events-quota", "12" });
        me = await server.Register();
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    /// <summary>
    /// The kind follows the C# type of the value: 3 becomes "int" and 3L becomes "long", which is
    /// how a wrong kind is made below. A value of another type is labelled "string". Other test
    /// classes import this method too, so a change here reaches them.
    /// </summary>
    internal static EventParameter P(string name, object value) => value switch
    {
        int i => new(name, "int", JsonSerializer.SerializeToElement(i)),
        long l => new(name, "long", JsonSerializer.SerializeToElement(l)),
        double d => new(name, "double", JsonSerializer.SerializeToElement(d)),
        _ => new(name, "string", JsonSerializer.SerializeToElement(value)),
    };

    private StudioEvent E(string name, params EventParameter[] ps) => E(name, Now, ps);
    /// <summary>
    /// Every call takes a new id, so a test that wants a duplicate must send the same event object
    /// again.
    /// </summary>
    private StudioEvent E(string name, long at, params EventParameter[] ps) => new((++nextId).ToString("x32"), "run-1", at, name, ps.ToList());

    /// <summary>
    /// A default argument must be a constant, so the empty text means "my own token". Null is
    /// passed on as no token, and any other text is sent as given.
    /// </summary>
    private Task<(int status, JsonElement body)> Post(object batch, string? token = "") =>
        server.Send(HttpMethod.Post, "/v1/events", token == "" ? me.Token : token, BackendFixture.Json(batch));

    /// <summary>
    /// Gives one "name parameters" text per row in the order of seq. Pooling is off so the
    /// connection really closes and keeps no hold on the file when the folder is deleted.
    /// </summary>
    private List<string> StoredNames()
    {
        using var c = new SqliteConnection($"Data Source={SqliteEventStorage.PathBeside(server.DbPath)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name || ' ' || parameters FROM events ORDER BY seq";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// Each text picks a case in Bad, and the two lists must change together, as an unknown text
    /// throws there. The fields begin with events[1] because the test puts the bad event between
    /// two good ones.
    /// </summary>
    public static TheoryData<string, string> BadEvents => new()
    {
        { "unknown name", "events[1].name" },
        { "a parameter of the wrong kind", "events[1].parameters[0].kind" },
        { "a missing parameter", "events[1].parameters" },
        { "a parameter the event does not carry", "events[1].parameters[1].name" },
        { "a huge text", "events[1].parameters[1].value" },
        { "a level out of range", "events[1].parameters[0].value" },
        { "a time two days ahead", "events[1].at" },
        { "a time older than the kept days", "events[1].at" },
        { "an id that is not 32 hex digits", "events[1].id" },
        { "a parameter given twice", "events[1].parameters[1].name" },
    };

    /// <summary>
    /// Values are chosen to be recognisable if they leak into storage, such as "Anna" or a run of
    /// x. The L suffix on the day length is needed: 91 days are 7,862,400,000 ms, more than an int
    /// holds.
    /// </summary>
    private StudioEvent Bad(string what) => what switch
    {
        "unknown name" => E("free_text_from_outside"),
        "a parameter of the wrong kind" => E("prepare_level_normal", P("level", 3L)),
        "a missing parameter" => E("start_level_normal", P("level", 3)),
        "a parameter the event does not carry" => E("start_level_normal", P("level", 3), P("device", "Pixel of Anna")),
        "a huge text" => E("start_level_normal", P("level", 3), P("gun_id", new string('x', 100_000))),
        "a level out of range" => E("prepare_level_normal", P("level", int.MaxValue)),
        "a time two days ahead" => E("prepare_level_normal", Now + 2 * 86_400_000L, P("level", 3)),
        "a time older than the kept days" => E("prepare_level_normal", Now - 91 * 86_400_000L, P("level", 3)),
        "an id that is not 32 hex digits" => E("prepare_level_normal", P("level", 3)) with { Id = "../../etc/passwd" },
        "a parameter given twice" => E("player_win_normal", P("level", 3), P("level", 4)),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public async Task A_bad_event_is_named_and_never_stored_while_the_good_ones_of_its_batch_are(string what, string field)
    {
        var good1 = E("prepare_level_normal", P("level", 3));
        var bad = Bad(what);
        var good2 = E("player_lose_normal", P("level", 3), P("lose_type", "out of bullet"));
        // With good events on both sides, a server that stops at the first bad one would store 1
        // and not 2.
        var (status, body) = await Post(new EventBatch(me.PlayerId, 0, new() { good1, bad, good2 }));

        Assert.Equal(200, status);
        Assert.Equal(2, body.GetProperty("stored").GetInt32());
        var refused = Assert.Single(body.GetProperty("refused").EnumerateArray());
        Assert.Equal(1, refused.GetProperty("index").GetInt32());
        Assert.Equal(field, refused.GetProperty("field").GetString());
        // The text before the first space is the event's name; the parameters follow it.
        Assert.Equal(new[] { "prepare_level_normal", "player_lose_normal" }, StoredNames().Select(n => n.Split(' ')[0]));
        Assert.DoesNotContain(StoredNames(), n => n.Contains("xxxx") || n.Contains("Anna"));
    }

    [Fact]
    public async Task A_replayed_batch_stores_nothing_twice_and_its_drop_count_once()
    {
        // The 7 is the number of events the client says it dropped, and it travels with the batch.
        var batch = new EventBatch(me.PlayerId, 7, new() { E("start_level_normal", P("level", 1), P("gun_id", "gun 1")), E("load_game_done", P("load_time", 2.5)) });
        var first = await Post(batch);
        var again = await Post(batch);
        // The replay is told apart by the ids: 2 stored and 0 duplicates at first, then 0 and 2.
        Assert.Equal((2, 0), (first.body.GetProperty("stored").GetInt32(), first.body.GetProperty("duplicates").GetInt32()));
        Assert.Equal((0, 2), (again.body.GetProperty("stored").GetInt32(), again.body.GetProperty("duplicates").GetInt32()));
        Assert.Equal(2, StoredNames().Count);
        // The drop count stays 7; counting the replay as well would give 14.
        Assert.Equal((2L, 7L), server.Host.Events.Totals());
    }

    [Fact]
    public async Task Another_player_cannot_see_or_block_an_id_and_a_batch_must_be_the_tokens()
    {
        var other = await server.Register();
        var e = E("prepare_level_normal", P("level", 1));
        Assert.Equal(1, (await Post(new EventBatch(me.PlayerId, 0, new() { e }))).body.GetProperty("stored").GetInt32());
        // The very same event, id included, is new for the second player, so ids need to be unique
        // per player and not across players.
        Assert.Equal(1, (await Post(new EventBatch(other.PlayerId, 0, new() { e }), other.Token)).body.GetProperty("stored").GetInt32());

        // My token with the other player's id in the batch: the answer is 400 naming the field,
        // not 401, because the token itself is valid.
        var (status, body) = await Post(new EventBatch(other.PlayerId, 0, new() { E("prepare_level_normal", P("level", 2)) }));
        Assert.Equal(400, status);
        Assert.Equal("player", body.GetProperty("field").GetString());
        Assert.Equal(401, (await Post(new EventBatch(me.PlayerId, 0, new()), token: null)).status);
        Assert.Equal(401, (await Post(new EventBatch(me.PlayerId, 0, new()), token: "not-a-token")).status);
    }

    [Fact]
    public async Task Batches_beyond_the_bounds_are_refused_whole_and_the_daily_quota_names_what_is_over()
    {
        // One event above the limit refuses the whole batch, unlike a bad event, which is refused
        // alone.
        var many = Enumerable.Range(0, EventLimits.MaxEvents + 1).Select(_ => E("open_popup_shop")).ToList();
        var (status, body) = await Post(new EventBatch(me.PlayerId, 0, many));
        Assert.Equal((400, "events"), (status, body.GetProperty("field").GetString()));
        // 700 events with 300 characters of text each make over 210,000 characters, and the answer
        // is 413 for the size of the body.
        var big = Enumerable.Range(0, 700).Select(_ => E("buy_gun", P("gun_id", new string('g', 100)), P("where", new string('w', 100)), P("reason", new string('r', 100)))).ToList();
        Assert.Equal(413, (await Post(new EventBatch(me.PlayerId, 0, big))).status);
        // Nothing of either batch was kept, and they used up no quota either, since 10 events
        // still fit below.
        Assert.Empty(StoredNames());

        // The quota is 12 a day: 10 go in, then 2 of the next 5.
        Assert.Equal(10, (await Post(new EventBatch(me.PlayerId, 0, Enumerable.Range(0, 10).Select(_ => E("open_popup_shop")).ToList()))).body.GetProperty("stored").GetInt32());
        (status, body) = await Post(new EventBatch(me.PlayerId, 0, Enumerable.Range(0, 5).Select(_ => E("close_popup_shop")).ToList()));
        Assert.Equal(2, body.GetProperty("stored").GetInt32());
        // After 10 stored events 2 places are left, so indexes 0 and 1 go in and 2, 3 and 4 are
        // refused in batch order.
        Assert.Equal(new[] { 2, 3, 4 }, body.GetProperty("refused").EnumerateArray().Select(r => r.GetProperty("index").GetInt32()));
        Assert.Contains("12 events a day", body.GetProperty("refused")[0].GetProperty("message").GetString());
    }
}
