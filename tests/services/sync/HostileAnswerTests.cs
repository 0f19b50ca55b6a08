/*
 * Points the real sync client at a raw socket server that sends malformed, oversized, stalled or
 * repeating answers. Install stores an account for that server and connects both stores, UD for
 * documents and UR for rows, to it. Fill then gives them unsynced data, Held takes a text
 * snapshot, and after the sync the snapshot must be unchanged. The registration test uses
 * SyncServer alone.
 */
using Korvo.SaveUltraSystem;
using Korvo.SaveUltraSystem.UR;
using Korvo.Sync;
using Xunit;

namespace Services.Tests.Sync;

/// <summary>
/// A server that answers what the backend never would: the client refuses the whole answer, the store keeps
/// exactly what it held, and the refusal says why.
/// </summary>
public sealed class HostileAnswerTests : IDisposable
{
    private readonly SyncEnv env = new();
    private readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        foreach (var d in owned) d.Dispose();
        env.Dispose();
    }

    /// <summary>
    /// Storing a ready account spares the client a registration, which the fixed answers of these
    /// servers could not satisfy. The url must come without a trailing slash, as one is added here.
    /// </summary>
    private void Install(string url, TimeSpan? requestTimeout = null, int maxAnswerBytes = AnswerBody.DefaultMaxBytes)
    {
        SaveUltra.PlayerPrefs.SaveObject(SyncAccount.PrefsKey, new SyncAccount.AccountDM { server = url + "/", playerId = "p-test", token = "token" });
        // The two limits are parameters so that a test can make one of them small enough to be hit
        // first.
        var server = new SyncServer(url, requestTimeout, maxAnswerBytes);
        owned.Add(server);
        var functions = new SyncFunctions(server, new SyncAccount(server));
        functions.Install(SyncEnv.UD);
        functions.Install(SyncEnv.UR);
    }

    /// <summary>Everything both stores hold, statuses included, as one text.</summary>
    private static string Held() =>
        string.Join("\n", new[] { "Level", "Gun" }.Select(p => $"{p}={SyncEnv.UD.GetJson(p)}")
            .Concat(SyncEnv.UR.GetsWithPackage("").OrderBy(r => r.id)
                .Select(r => $"{r.id}|{r.folderPath}|{r.resourceID}|{r.amount}|{r.dataJson}|{r.flags}|{r.syncStatus}"))) +
        $"\nnot synced {SyncEnv.UD.HasDataNotSynced}/{SyncEnv.UR.HasDataNotSynced}, {SyncEnv.UD.Count}/{SyncEnv.UR.Count}";

    /// <summary>
    /// The data is not yet synced, so a wrongly applied answer could change its content, its status
    /// or the not-synced flags, all of which Held includes.
    /// </summary>
    private static void Fill()
    {
        SyncEnv.UD.Save("Level", "{\"level\":12}");
        SyncEnv.UD.Save("Gun", "{\"guns\":[\"gun 1\",\"gun 2\"]}");
        Assert.True(SyncEnv.UR.Insert(new RowUR("Money", "coin", 900, "", SyncStatus.NotSync)));
    }

    /// <summary>
    /// Fields the client accepts, shared by the row cases so that just the id or the json is at
    /// fault.
    /// </summary>
    private const string Row = "\"package\":\"Money\",\"resourceId\":\"coin\",\"amountBytes\":\"AAAAAA==\",\"flags\":\"\"";

    /// <summary>
    /// Each case pairs an answer with the field the refusal must name. In the second one the first
    /// item is valid, yet Level must keep its level 12: a single bad item refuses the whole answer.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"path\":\"../../etc/x\",\"json\":\"{}\",\"rev\":1}]}", "items[0].path")]
    [InlineData("{\"items\":[{\"path\":\"Level\",\"json\":\"{}\",\"rev\":1},{\"path\":\"/etc/x\",\"json\":\"{}\",\"rev\":2}]}", "items[1].path")]
    [InlineData("{\"items\":[{\"path\":\"Level\",\"json\":\"not json\",\"rev\":1}]}", "items[0].json")]
    [InlineData("{\"items\":[{\"path\":\"Level\",\"json\":\"{}\",\"rev\":0}]}", "items[0].rev")]
    [InlineData("{\"items\":[null]}", "items[0]")]
    [InlineData("{\"items\":null}", "items is required")]
    public void A_refused_document_answer_restores_nothing(string answer, string named)
    {
        using var hostile = new RawHttpServer(answer);
        Install(hostile.Url);
        Fill();
        var before = Held();

        // The three ways to fetch documents (all, a list, one) must refuse the answer alike.
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncAllFromServer()));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncListFromServer(new[] { "Level", "Gun" })));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncOneFromServer("Level")));

        Assert.Equal(before, Held());
        Assert.Contains(env.LogCap.Texts, t => t.Contains(named) && t.Contains("nothing was applied"));
        // That is the text of .NET's null reference error: a null item has to be refused by a
        // check, not by a crash that happens to be caught.
        Assert.DoesNotContain(env.LogCap.Texts, t => t.Contains("Object reference"));
    }

    [Theory]
    [InlineData("{\"items\":[{\"id\":0," + Row + ",\"json\":\"\",\"rev\":1}]}", "items[0].id")]
    [InlineData("{\"items\":[{\"id\":5," + Row + ",\"json\":\"{oops\",\"rev\":1}]}", "items[0].json")]
    [InlineData("{\"items\":[{\"id\":5,\"package\":\"Money\",\"resourceId\":\"coin\",\"amountBytes\":\"AACAfw==\",\"flags\":\"\",\"json\":\"\",\"rev\":1}]}", "items[0].amountBytes")]
    [InlineData("{\"items\":[null]}", "items[0]")]
    public void A_refused_row_answer_restores_nothing(string answer, string named)
    {
        using var hostile = new RawHttpServer(answer);
        Install(hostile.Url);
        Fill();
        var before = Held();

        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UR.SyncAllFromServer()));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UR.SyncListFromServer(new List<long> { 1 })));

        Assert.Equal(before, Held());
        Assert.Contains(env.LogCap.Texts, t => t.Contains(named) && t.Contains("nothing was applied"));
    }

    [Fact]
    public void An_endless_answer_is_cut_at_the_size_limit_well_before_the_time_limit()
    {
        using var endless = new RawHttpServer(RawHttpServer.Mode.Endless);
        // With 60 s allowed, the 256 KiB limit is what ends the request; running out of time would
        // give Timeout and not Failed.
        Install(endless.Url, TimeSpan.FromSeconds(60), maxAnswerBytes: 256 * 1024);
        Fill();
        var before = Held();

        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncAllFromServer()));

        Assert.Equal(before, Held());
        Assert.Contains(env.LogCap.Texts, t => t.Contains("larger than 256 KiB"));
        // The client stopped reading: what the server got out is the limit plus what the sockets buffer.
        Assert.True(endless.BytesSent < 32L << 20, $"{endless.BytesSent} bytes were sent");
    }

    [Fact]
    public void An_answer_that_stalls_after_its_headers_ends_at_the_time_limit()
    {
        using var stall = new RawHttpServer(RawHttpServer.Mode.Stall);
        // The server promises 100 bytes and sends 10, so the time limit must also cover reading
        // the body, not just waiting for the headers.
        Install(stall.Url, TimeSpan.FromMilliseconds(300));
        Fill();
        var before = Held();

        Assert.Equal(SyncResult.Timeout, env.Finish(SyncEnv.UR.SyncAllFromServer()));
        Assert.Equal(before, Held());
    }

    [Fact]
    public async Task A_registration_answer_with_a_token_that_cannot_go_into_a_header_is_refused()
    {
        // Once the JSON is read, the token holds a real line break. In a request header that would
        // end the line and start a second header.
        using var hostile = new RawHttpServer("{\"playerId\":\"p1\",\"token\":\"a\\r\\nX-Evil: 1\"}");
        using var server = new SyncServer(hostile.Url);
        var task = server.Register();
        // The task needs the host to be stepped; awaiting it before it is complete could wait
        // forever.
        env.StepUntil(() => task.IsCompleted);
        var answer = await task; // already complete: goes on at once, on this thread
        Assert.Equal(SyncResult.Failed, answer.Result);
        Assert.Contains("token", answer.Problem);
    }

    [Fact]
    public void An_answer_that_pages_on_without_moving_restores_nothing()
    {
        // Whatever is asked, the same page comes back with the same next, so a client that simply
        // followed it would loop for good.
        using var hostile = new RawHttpServer("{\"items\":[{\"path\":\"Level\",\"json\":\"{}\",\"rev\":1}],\"next\":\"level\"}");
        Install(hostile.Url);
        Fill();
        var before = Held();
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncAllFromServer()));
        Assert.Equal(SyncResult.Failed, env.Finish(SyncEnv.UD.SyncListFromServer(new[] { "Level", "Gun" })));
        Assert.Equal(before, Held());
        // The first page was valid by itself; that it is not applied either shows that pages are
        // held back until the last one has arrived.
        Assert.Contains(env.LogCap.Texts, t => t.Contains("repeats a page") && t.Contains("nothing was applied"));
    }
}
