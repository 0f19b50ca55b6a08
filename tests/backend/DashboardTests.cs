/*
 * Drives the dashboard page over HTTP and reads its HTML back to check who may open it and what
 * figures it shows. Before each test a backend is started on a temporary folder holding an admin
 * token and a prover file. Tests register players, post events through Send, fetch the page with
 * Get and cut rows out of it with Table. Event times hang on one shared base time, so the expected
 * figures depend on the offsets given and not on when a batch is sent.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Studio.Backend;
using Studio.Wire;
using Tests.Support;
using Xunit;
using static Backend.Tests.EventApiTests;

namespace Backend.Tests;

public sealed class DashboardTests : IAsyncLifetime
{
    /// <summary>
    /// The token file gets a line break after this text while requests send it without one, so the
    /// page opens just if the break is not taken as part of the token.
    /// </summary>
    private const string Admin = "studio-admin-token-for-tests";
    private readonly TempDataFolder folder = new("dashboard");
    private BackendFixture server = null!;
    /// <summary>
    /// Two hours back keeps every offset used here in the past. Shortly after midnight UTC this
    /// falls on the previous day, so expected dates must be worked out from T0 and not from today.
    /// </summary>
    private static readonly long T0 = DateTimeOffset.UtcNow.AddHours(-2).ToUnixTimeMilliseconds();
    private int nextId;

    public async Task InitializeAsync()
    {
        File.WriteAllText(folder.Combine("admin.txt"), Admin + "\n");
        // Level 2's name holds angle brackets to test encoding, level 3 is left out to give a row
        // without a prover figure, and level 1001 has no name and lies beyond the 40 rows shown.
        File.WriteAllText(folder.Combine("prover.json"),
            "[{\"Level\":1,\"Name\":\"First Shot\",\"OneShotShare\":0.05},{\"Level\":2,\"Name\":\"Two <Together>\",\"OneShotShare\":0.05},{\"Level\":1001,\"OneShotShare\":0.5}]");
        server = await BackendFixture.Start(folder: folder.Path, extra: new[] { "--admin-token-file", folder.Combine("admin.txt"), "--difficulty", folder.Combine("prover.json") });
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its data lives in the folder that is deleted next.
        await server.DisposeAsync();
        folder.Dispose();
    }

    /// <summary>
    /// The counter gives each event a fresh id of 32 hex digits. Seconds are divided as whole
    /// numbers, so offsets below 1000 share the run "run-0".
    /// </summary>
    private StudioEvent E(long seconds, string name, params EventParameter[] ps) => new((++nextId).ToString("x32"), "run-" + (seconds / 1000), T0 + seconds * 1000, name, ps.ToList());
    private StudioEvent Start(long t, int level) => E(t, "start_level_normal", P("level", level), P("gun_id", "gun 1"));
    private StudioEvent Win(long t, int level) => E(t, "player_win_normal", P("level", level), P("number_bullet_remaining", 1));
    private StudioEvent Lose(long t, int level) => E(t, "player_lose_normal", P("level", level), P("lose_type", "player die"));

    /// <summary>
    /// A 200 alone would not do, since refused events are listed inside a 200 answer; the empty
    /// list makes sure the figures rest on every event sent.
    /// </summary>
    private async Task Send(Registration who, params StudioEvent[] events)
    {
        var (status, body) = await server.Send(HttpMethod.Post, "/v1/events", who.Token, BackendFixture.Json(new EventBatch(who.PlayerId, 0, events.ToList())));
        Assert.Equal(200, status);
        Assert.Equal(0, body.GetProperty("refused").GetArrayLength());
    }

    private async Task<(int status, string body, HttpResponseMessage response)> Get(AuthenticationHeaderValue? auth)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/dashboard");
        request.Headers.Authorization = auth;
        var response = await server.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    /// <summary>The cells of each row of one of the page's tables.</summary>
    private static List<string[]> Table(string html, string id)
    {
        // The lazy match ends at the first closing tag, and Singleline lets it run across line
        // breaks. The heading row is skipped, and cells stay raw HTML, so encoded text must be
        // compared in its encoded form. A missing table gives an empty list, not an exception.
        var table = Regex.Match(html, $"<table id=\"{id}\">(.*?)</table>", RegexOptions.Singleline).Groups[1].Value;
        return Regex.Matches(table, "<tr[^>]*>(.*?)</tr>", RegexOptions.Singleline).Skip(1)
            .Select(r => Regex.Matches(r.Groups[1].Value, "<td[^>]*>(.*?)</td>").Select(c => c.Groups[1].Value).ToArray()).ToList();
    }

    [Fact]
    public async Task The_page_opens_only_for_the_admin_token_and_a_refusal_shows_nothing_of_the_data()
    {
        var player = await server.Register();
        await Send(player, E(1, "plus_coin", P("where", "secret-source"), P("reason", "r"), P("amount", 777)));
        // In turn: no header, a valid player token, the admin token one character too long and one
        // too short, a player token as Basic password, and a Basic value that cannot be decoded.
        var refusals = new[]
        {
            null,
            new AuthenticationHeaderValue("Bearer", player.Token),
            new AuthenticationHeaderValue("Bearer", Admin + "x"),
            new AuthenticationHeaderValue("Bearer", Admin[..^1]),
            new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("admin:" + player.Token))),
            new AuthenticationHeaderValue("Basic", "not base64!"),
        };
        foreach (var auth in refusals)
        {
            var (status, body, response) = await Get(auth);
            Assert.Equal(401, status);
            Assert.DoesNotContain("secret-source", body);
            Assert.DoesNotContain("777", body);
            // The Basic challenge is what makes a browser ask for a password.
            Assert.Contains("Basic", response.Headers.WwwAuthenticate.ToString());
        }
        string day = DashboardCharts.DayDate(SqliteEventStorage.DayOf(T0 + 1000)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The token works as a Bearer value or as the password part of Basic.
        foreach (var auth in new[] { new AuthenticationHeaderValue("Bearer", Admin), new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("studio:" + Admin))) })
        {
            var (status, body, _) = await Get(auth);
            Assert.Equal(200, status);
            Assert.Contains(Table(body, "coins"), row => row.SequenceEqual(new[] { day, "earned", "secret-source", "777", "1" }));
        }
    }

    [Fact]
    public async Task Without_an_admin_token_file_the_page_never_opens_and_a_short_token_stops_the_start()
    {
        var closed = await BackendFixture.Start();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/dashboard");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Admin);
            Assert.Equal(401, (int)(await closed.Http.SendAsync(request)).StatusCode);
        }
        finally { await closed.DisposeAsync(); }
        File.WriteAllText(folder.Combine("short.txt"), "short");
        // "short" has 5 characters, below the minimum of 16, so the start itself fails.
        var e = await Assert.ThrowsAsync<BackendStartException>(() => BackendFixture.Start(extra: new[] { "--admin-token-file", folder.Combine("short.txt") }));
        Assert.Contains("at least 16 characters", e.Message);
    }

    [Fact]
    public async Task The_funnel_and_first_attempts_count_players_by_the_events_own_times_and_outside_text_is_encoded()
    {
        var a = await server.Register();
        var b = await server.Register();
        var c = await server.Register();
        // a: loses level 1, wins it, stops at level 2. Its batches arrive late and out of order.
        await Send(a, Start(30, 1), Win(40, 1), Start(50, 2));
        // Sent second but earlier in time: by event time a's first attempt at level 1 is the loss
        // at 20 s, not the win at 40 s.
        await Send(a, Start(10, 1), Lose(20, 1));
        // b: wins level 1 first time, then level 2 first time. c: wins 1 at once, loses 2 and stops.
        await Send(b, Start(10, 1), Win(20, 1), Start(30, 2), Win(40, 2));
        await Send(c, Start(10, 1), Win(20, 1), Start(30, 2), Lose(40, 2),
            E(50, "plus_coin", P("where", "<script>alert(1)</script>"), P("reason", "r"), P("amount", 5)));

        var (_, html, _) = await Get(new AuthenticationHeaderValue("Bearer", Admin));
        var funnel = Table(html, "funnel");
        Assert.Equal(40, funnel.Count);
        // All three players started and won level 1, so nobody stopped there. All three started
        // level 2 and just b won it, which leaves a and c as the 2 who stopped.
        Assert.Equal(new[] { "1", "3", "3", "0" }, funnel[0]);
        Assert.Equal(new[] { "2", "3", "1", "2" }, funnel[1]);
        var difficulty = Table(html, "difficulty");
        Assert.Equal(40, difficulty.Count);
        // First attempts at level 1 are a's loss and the wins of b and c: 2 of 3, or 66.7%. Three
        // attempts are too few for a verdict.
        Assert.Equal(new[] { "1", "First Shot", "5.0%", "5.0%", "3", "2", "66.7%", "too few attempts" }, difficulty[0]);
        Assert.Equal("Two &lt;Together&gt;", difficulty[1][1]);
        Assert.Equal(new[] { "3", "", "-", "-", "0", "0", "-", "no prover figure" }, difficulty[2]);
        // Cells 4 to 6 of level 2: b won and c lost, giving 1 of 2. The start by a has no outcome
        // and does not count as an attempt.
        Assert.Equal(new[] { "2", "1", "50.0%" }, difficulty[1][4..7]);
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
    }
}
