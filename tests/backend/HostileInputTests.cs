/*
 * Sends a running backend malformed, oversized and misdirected requests, and starts it on damaged
 * or foreign data files. Each test starts its own server, mostly registers a player, and then
 * checks the status, the field or limit named in the answer, and that nothing was stored or
 * changed. The later tests edit the SQLite file behind the server's back to see that altered
 * documents are refused and not served. Bodies are written as raw JSON text, because typed objects
 * could not carry repeated keys or wrong types.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Studio.Backend;
using Studio.Wire;
using Tests.Support;

namespace Backend.Tests;

/// <summary>What a hostile client sends: ill-typed and repeated keys, other methods, uploads past the quota, cursors and forwarded addresses.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// Item and Row are valid as they stand, so a case built from them fails for the one thing it
    /// changes or repeats.
    /// </summary>
    private const string Item = "{\"path\":\"Level\",\"json\":\"{}\",\"rev\":1}";
    private const string Row = "{\"id\":1,\"package\":\"M\",\"resourceId\":\"g\",\"amountBytes\":\"AACAPw==\",\"json\":\"\",\"flags\":\"\",\"rev\":1}";

    /// <summary>
    /// Each case gives the method, the route under the guest's sync path, the body and the field
    /// the answer must name. The last flag marks the cases where a key is repeated, which need a
    /// different message from a wrong type.
    /// </summary>
    [Theory]
    [InlineData("PUT", "ud", "{\"items\":[{\"path\":\"Level\",\"json\":\"{}\",\"rev\":\"5\"}]}", "items[0].rev")]
    [InlineData("PUT", "ud", "{\"items\":[{\"path\":7,\"json\":\"{}\",\"rev\":5}]}", "items[0].path")]
    [InlineData("PUT", "ud", "{\"items\":[{\"path\":\"Level\",\"json\":{},\"rev\":5}]}", "items[0].json")]
    [InlineData("PUT", "ur", "{\"items\":[" + Row + ",{\"id\":\"2\",\"package\":\"M\",\"resourceId\":\"g\",\"amountBytes\":\"AACAPw==\",\"json\":\"\",\"flags\":\"\",\"rev\":1}]}", "items[1].id")]
    [InlineData("POST", "ur/fetch", "{\"ids\":[\"1\"]}", "ids[0]")]
    [InlineData("POST", "ud/fetch", "{\"paths\":[\"a\"],\"after\":3}", "after")]
    [InlineData("PUT", "ud", "{\"items\":[{\"path\":\"Level\",\"json\":\"{}\",\"rev\":3,\"rev\":1}]}", "items[0].rev", true)]
    [InlineData("PUT", "ud", "{\"items\":[" + Item + "],\"items\":[" + Item + "]}", "items", true)]
    [InlineData("PUT", "ur", "{\"items\":[{\"id\":1,\"id\":2,\"package\":\"M\",\"resourceId\":\"g\",\"amountBytes\":\"AACAPw==\",\"json\":\"\",\"flags\":\"\",\"rev\":1}]}", "items[0].id", true)]
    [InlineData("POST", "ud/fetch", "{\"paths\":[\"a\"],\"paths\":[\"b\"]}", "paths", true)]
    public async Task Numbers_must_be_numbers_strings_strings_and_a_key_may_appear_once(string method, string route, string body, string field, bool duplicate = false)
    {
        await using var server = await BackendFixture.Start();
        var p = await server.Register();
        var (status, answer) = await server.Send(new HttpMethod(method), "/v1/sync/guest/" + route, p.Token, body);
        Assert.Equal(400, status);
        Assert.Equal(field, answer.GetProperty("field").GetString());
        // Compared in both directions: a repeated key must be called that, and a wrong type must
        // not be.
        Assert.Equal(duplicate, answer.GetProperty("message").GetString()!.Contains("more than once"));
        // "ud/fetch" is cut to "ud" to read the collection itself. It answers 404 while the player
        // has nothing stored, so valid rows sent beside the bad one were not kept either.
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/v1/sync/guest/" + route.Split('/')[0], p.Token, null)).status);
    }

    [Theory]
    [InlineData("DELETE", "/v1/sync/guest/ud", "GET, PUT")]
    [InlineData("PATCH", "/v1/sync/guest/ur", "GET, PUT")]
    [InlineData("POST", "/v1/sync/guest/ud", "GET, PUT")]
    [InlineData("GET", "/v1/sync/guest/ud/fetch", "POST")]
    [InlineData("DELETE", "/v1/sync/guest/ur/fetch", "POST")]
    public async Task Other_methods_on_the_sync_routes_are_answered_405_with_the_allowed_ones(string method, string path, string allow)
    {
        await using var server = await BackendFixture.Start();
        var p = await server.Register();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        request.Headers.Authorization = new("Bearer", p.Token);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files Allow under the content headers, not the response headers. The joined
        // text also fixes the order of the methods.
        Assert.Equal(allow, string.Join(", ", response.Content.Headers.Allow));
    }

    [Fact]
    public async Task An_upload_over_the_players_quota_is_refused_413_naming_the_limit_and_stores_nothing()
    {
        // 4KiB is 4096 bytes, the number the message must name further down.
        await using var server = await BackendFixture.Start(extra: new[] { "--player-quota", "4KiB", "--player-items", "3" });
        var p = await server.Register();
        // The document is itself a JSON string of 2502 characters with its quotes, and is
        // serialized once more to be carried as the text of "json". One fits into 4096 bytes,
        // while two need 5004 and do not.
        string big = JsonSerializer.Serialize("\"" + new string('q', 2500) + "\"");
        string Doc(string path, string json) => "{\"path\":\"" + path + "\",\"json\":" + json + ",\"rev\":1}";
        var (status, answer) = await server.Send(HttpMethod.Put, "/v1/sync/guest/ud", p.Token, "{\"items\":[" + Doc("a", big) + "," + Doc("b", big) + "]}");
        Assert.Equal(413, status);
        Assert.Equal("quota", answer.GetProperty("error").GetString());
        Assert.Contains("4096", answer.GetProperty("message").GetString());
        // Document a would have fitted alone, so the 404 shows that the upload is taken whole or
        // not at all.
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/v1/sync/guest/ud", p.Token, null)).status);

        // This upload is kept on purpose: it takes one of the three item places for the next step.
        Assert.Equal(200, (await server.Send(HttpMethod.Put, "/v1/sync/guest/ud", p.Token, "{\"items\":[" + Doc("a", big) + "]}")).status);
        (status, answer) = await server.Send(HttpMethod.Put, "/v1/sync/guest/ur", p.Token,
            "{\"items\":[" + string.Join(",", Enumerable.Range(1, 3).Select(i => Row.Replace("\"id\":1", "\"id\":" + i))) + "]}");
        // Three rows alone would just reach the limit of 3, but with the document already stored
        // the player would hold 4. The item limit therefore counts documents and rows together.
        Assert.Equal(413, status);
        Assert.Contains("items", answer.GetProperty("message").GetString());
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/v1/sync/guest/ur", p.Token, null)).status);
    }

    [Fact]
    public async Task A_full_download_comes_in_pages_followed_by_after_and_bad_cursors_are_refused()
    {
        await using var server = await BackendFixture.Start();
        var p = await server.Register();
        // Twelve documents of 200,000 characters come to about 2.4 million, enough to need several
        // pages. They go up four at a time, about 800,000 characters a request.
        string doc = JsonSerializer.Serialize("\"" + new string('d', 200_000) + "\"");
        for (int n = 0; n < 3; n++)
        {
            // The two-digit numbers make the order by name equal the order by number, which the
            // comparison of paths below relies on.
            var items = Enumerable.Range(n * 4, 4).Select(i => "{\"path\":\"Doc" + i.ToString("D2") + "\",\"json\":" + doc + ",\"rev\":1}");
            Assert.Equal(200, (await server.Send(HttpMethod.Put, "/v1/sync/guest/ud", p.Token, "{\"items\":[" + string.Join(",", items) + "]}")).status);
        }
        var paths = new List<string>();
        // Null stands for both ends of the walk: the first request carries no cursor, and a page
        // without "next" is the last.
        string? next = null;
        int pages = 0;
        do
        {
            using var response = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/v1/sync/guest/ud" + (next == null ? "" : "?after=" + Uri.EscapeDataString(next)))
            { Headers = { Authorization = new("Bearer", p.Token) } });
            var bytes = await response.Content.ReadAsByteArrayAsync();
            // A page may pass the limit by 64 bytes at most.
            Assert.True(bytes.Length <= WireLimits.MaxPageBytes + 64, $"a page of {bytes.Length} bytes");
            var page = JsonSerializer.Deserialize<UdItems>(bytes, WireJson.Options)!;
            paths.AddRange(page.Items.Select(i => i.Path));
            next = page.Next;
            pages++;
        } while (next != null);
        // Without this the test could pass on one big page and say nothing about following
        // cursors.
        Assert.True(pages >= 3);
        // The exact sequence shows that no document is lost, repeated or out of order where one
        // page ends and the next begins.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "Doc" + i.ToString("D2")), paths);
        // A single page reads as before paging: no "next" at all, so a client that knows nothing of pages still reads it.
        var single = await server.Send(HttpMethod.Post, "/v1/sync/guest/ud/fetch", p.Token, "{\"paths\":[\"Doc01\"]}");
        Assert.False(single.body.TryGetProperty("next", out _));

        // For documents the cursor is a path: one that climbs out of its folder, an unknown query
        // key and a cursor given twice are each refused.
        foreach (var query in new[] { "?after=../x", "?x=1", "?after=a&after=b" })
            Assert.Equal(400, (await server.Send(HttpMethod.Get, "/v1/sync/guest/ud" + query, p.Token, null)).status);
        // For rows the cursor is a number, and text, a negative number and zero are each refused.
        foreach (var query in new[] { "?after=abc", "?after=-1", "?after=0" })
            Assert.Equal(400, (await server.Send(HttpMethod.Get, "/v1/sync/guest/ur" + query, p.Token, null)).status);
    }

    [Fact]
    public async Task Forwarded_addresses_count_for_the_registration_limit_only_from_a_known_proxy()
    {
        // Trusting forwarded addresses without saying whose is a configuration error, found while
        // the options are parsed.
        Assert.Contains(BackendOptions.Parse(new[] { "--behind-proxy" }).Errors, e => e.Contains("--known-proxy"));

        async Task<int> Registered(BackendFixture server)
        {
            int created = 0;
            for (int i = 0; i < 20; i++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players");
                request.Headers.Add("X-Forwarded-For", $"203.0.113.{i + 1}");
                using var response = await server.Http.SendAsync(request);
                if (response.StatusCode == HttpStatusCode.Created) created++;
            }
            return created;
        }

        // The client on loopback is not the named proxy: its forwarded addresses are ignored and the limit holds.
        await using (var strangers = await BackendFixture.Start(registerLimit: 5, extra: new[] { "--behind-proxy", "--known-proxy", "10.9.9.9" }))
            Assert.Equal(5, await Registered(strangers));
        // Through the named proxy each forwarded address has its own count.
        await using (var proxied = await BackendFixture.Start(registerLimit: 5, extra: new[] { "--behind-proxy", "--known-proxy", "127.0.0.1" }))
            Assert.Equal(20, await Registered(proxied));
    }

    [Fact]
    public async Task An_empty_or_schema_less_data_file_is_refused_by_name_and_left_as_it_is_unless_created()
    {
        using var temp = new TempDataFolder("backend-empty");
        string db = temp.Combine("studio.db");
        // SQLite takes an empty file for a new database, so a start that simply opened it would
        // quietly begin with no players.
        File.WriteAllBytes(db, Array.Empty<byte>());
        var e = await Assert.ThrowsAsync<BackendStartException>(() => BackendFixture.Start(folder: temp.Path));
        Assert.Contains(db, e.Message);
        Assert.Equal(0, new FileInfo(db).Length);
        // No journal or other side file may be left next to the data file either.
        Assert.Equal(new[] { db }, Directory.GetFiles(temp.Path));

        // A real SQLite file that is not the backend's (another program's tables).
        File.Delete(db);
        // Without pooling the file is closed at the end of the block, so it can be read and
        // overwritten below.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes(x TEXT); INSERT INTO notes VALUES('mine')";
            cmd.ExecuteNonQuery();
        }
        byte[] foreign = File.ReadAllBytes(db);
        e = await Assert.ThrowsAsync<BackendStartException>(() => BackendFixture.Start(folder: temp.Path));
        Assert.Contains("no backend schema", e.Message);
        // The whole file is compared, so even a schema added beside the other program's table
        // would be noticed.
        Assert.Equal(foreign, File.ReadAllBytes(db));

        File.WriteAllBytes(db, Array.Empty<byte>());
        // The same empty file is accepted once creation is asked for, and registering a player
        // shows that the new database works.
        await using var created = await BackendFixture.Start(folder: temp.Path, extra: "--create");
        await created.Register();
    }

    [Fact]
    public async Task A_stored_item_changed_on_disk_is_answered_500_naming_nothing_of_it_and_logged_with_player_and_key()
    {
        await using var server = await BackendFixture.Start();
        var p = await server.Register();
        await server.Send(HttpMethod.Put, "/v1/sync/guest/ud", p.Token, "{\"items\":[{\"path\":\"Wallet\",\"json\":\"{\\\"coins\\\":100}\",\"rev\":1}]}");
        // A second connection changes the text while the server runs. The new text is valid JSON
        // and the other columns keep their values, so a check of the syntax alone would let it
        // through.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE ud SET json = '{\"coins\":900}'";
            cmd.ExecuteNonQuery();
        }
        // Both ways of reading must refuse it. The fetch asks for "wallet" although "Wallet" was
        // uploaded, and the log line below also has the key in lower case.
        foreach (var (method, path, body) in new[] { ("GET", "/v1/sync/guest/ud", (string?)null), ("POST", "/v1/sync/guest/ud/fetch", "{\"paths\":[\"wallet\"]}") })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path) { Headers = { Authorization = new("Bearer", p.Token) } };
            if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            string text = await response.Content.ReadAsStringAsync();
            Assert.DoesNotContain("coins", text);
            Assert.DoesNotContain("wallet", text, StringComparison.OrdinalIgnoreCase);
        }
        // The log is where the operator learns which item is affected. It names player and key,
        // but must not repeat the stored content.
        Assert.Contains(server.Lines, l => l.Contains("status=500") && l.Contains($"player={p.PlayerId}") && l.Contains("key=wallet") && !l.Contains("coins"));
    }

    [Fact]
    public async Task Bytes_flipped_on_disk_inside_stored_documents_are_never_served_altered()
    {
        using var temp = new TempDataFolder("backend-flip");
        // Every document carries its own marker, so its text can be found in the raw file, and its
        // own coin count from 100 to 119.
        var docs = Enumerable.Range(0, 20).ToDictionary(i => $"Doc{i:D2}", i => "{\"marker\":\"flip-me-" + i.ToString("D2") + "\",\"coins\":" + (100 + i) + "}");
        // Kept outside the block because the same player reads the documents again after the
        // restart.
        string token;
        // The server must be stopped before the file is edited, so that it neither holds the file
        // nor writes over the changed bytes.
        await using (var server = await BackendFixture.Start(folder: temp.Path))
        {
            token = (await server.Register()).Token;
            string body = "{\"items\":[" + string.Join(",", docs.Select(d => "{\"path\":\"" + d.Key + "\",\"json\":" + JsonSerializer.Serialize(d.Value) + ",\"rev\":1}")) + "]}";
            Assert.Equal(200, (await server.Send(HttpMethod.Put, "/v1/sync/guest/ud", token, body)).status);
        }
        // One letter changed in every stored copy of eight documents' text: the file's structure stays sound.
        string db = temp.Combine("studio.db");
        var bytes = File.ReadAllBytes(db);
        int flipped = 0;
        for (int i = 0; i < 8; i++)
        {
            var marker = Encoding.ASCII.GetBytes("flip-me-" + i.ToString("D2"));
            // The same text can lie in the file more than once, so the search goes on behind each
            // hit until none is left.
            for (int at = bytes.AsSpan().IndexOf(marker); at >= 0; at = Next(bytes, marker, at + 1))
            {
                // One byte replaces another, so nothing in the file moves, and "Flip-me" still
                // leaves valid JSON.
                bytes[at] = (byte)'F';
                flipped++;
            }
        }
        // Stops here if the markers were not found in the file as plain text, before the reading
        // part can mislead.
        Assert.True(flipped >= 8);
        File.WriteAllBytes(db, bytes);

        await using var again = await BackendFixture.Start(folder: temp.Path);
        // Each document alone: the changed ones are refused, the others come back exactly as written.
        int refused = 0;
        foreach (var (path, json) in docs)
        {
            // One document per request, since an altered one fails the whole answer and would hide
            // the sound ones beside it.
            var (status, answer) = await again.Send(HttpMethod.Post, "/v1/sync/guest/ud/fetch", token, "{\"paths\":[\"" + path + "\"]}");
            if (status == 500) { refused++; continue; }
            Assert.Equal(200, status);
            Assert.Equal(json, answer.GetProperty("items")[0].GetProperty("json").GetString());
        }
        // Exactly the eight altered documents: fewer would mean that one was served changed, more
        // that a sound one was refused.
        Assert.Equal(8, refused);
        // The full download includes the altered documents, so it is refused as a whole and does
        // not leave them out silently.
        Assert.Equal(500, (await again.Send(HttpMethod.Get, "/v1/sync/guest/ud", token, null)).status);

        // IndexOf counts from the start of the slice, so the start is added back: a hit at 5 in a
        // slice from 100 is byte 105. Minus one is passed through unchanged, because the loop ends
        // on a negative value.
        static int Next(byte[] data, byte[] what, int from)
        {
            int at = data.AsSpan(from).IndexOf(what);
            return at < 0 ? -1 : from + at;
        }
    }
}
