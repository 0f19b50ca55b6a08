/*
 * Drives the sync backend over HTTP and checks what it stores, returns, refuses and logs. xUnit
 * builds a new instance of the class for every test case and awaits InitializeAsync first, so
 * cases share no players or rows. A test registers a player, sends uploads built by UdBody or
 * UrBody through Put, then reads back through GetAll or a fetch route. The token decides whose
 * data is touched, while the user in the path only picks a space inside that player. Refusals
 * supplies the malformed uploads for the refusal theory.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Studio.Backend;
using Studio.Wire;

namespace Backend.Tests;

public sealed class SyncApiTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; the field initialiser only quiets the nullable check, so
    /// nothing may use it from a constructor.
    /// </summary>
    private BackendFixture server = null!;

    public async Task InitializeAsync() => server = await BackendFixture.Start();
    public async Task DisposeAsync() => await server.DisposeAsync();

    private static readonly string One = "AACAPw=="; // 1.0f

    /// <summary>
    /// The json of an item travels as a string inside the outer JSON, so it is escaped twice on the
    /// wire and compared as text when it comes back.
    /// </summary>
    private static string UdBody(params (string path, string json, long rev)[] items) =>
        BackendFixture.Json(new UdUpload(items.Select(i => new UdItem(i.path, i.json, i.rev)).ToList()));

    /// <summary>
    /// Package, resource and amount are fixed, so rows built here differ only in id, flags, json
    /// and revision. A delete is the same upload with the flag "deleted" and an empty json.
    /// </summary>
    private static string UrBody(params (long id, string flags, string json, long rev)[] items) =>
        BackendFixture.Json(new UrUpload(items.Select(i => new UrItem(i.id, "Money", "gold", One, i.json, i.flags, i.rev)).ToList()));

    /// <summary>
    /// Returns the status instead of throwing on a refusal, which lets the same helper serve the
    /// tests that expect 400 or 413.
    /// </summary>
    private Task<(int status, JsonElement body)> Put(string token, string user, string store, string body) =>
        server.Send(HttpMethod.Put, $"/v1/sync/{user}/{store}", token, body);

    private Task<(int status, JsonElement body)> GetAll(string token, string user, string store) =>
        server.Send(HttpMethod.Get, $"/v1/sync/{user}/{store}", token, null);

    private static List<string> Paths(JsonElement items) =>
        items.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("path").GetString()!).ToList();

    [Fact]
    public async Task Registration_shows_the_token_once_and_the_file_keeps_only_its_hash()
    {
        Assert.Equal(200, (await server.Send(HttpMethod.Get, "/v1/health", null, null)).status);
        var a = await server.Register();
        var b = await server.Register();
        Assert.NotEqual(a.PlayerId, b.PlayerId);
        Assert.Equal(43, a.Token.Length);
        // Only URL-safe base64 characters and no padding, so the token can stand in a header or a
        // path without escaping.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", a.Token);

        // Pooling is off so that closing this connection really releases the database file before
        // the files are read below.
        using var c = new SqliteConnection($"Data Source={server.DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", a.PlayerId);
        // The hash is taken over the UTF-8 text of the token, not over bytes decoded from it, and
        // is stored as a blob.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(a.Token)), (byte[])cmd.ExecuteScalar()!);
        c.Close();
        // Pooled connections in this process may still hold the file open after they are closed;
        // clearing the pools lets it be read.
        SqliteConnection.ClearAllPools();
        // Looks through every file directly in the folder, so side files of the database count
        // too. Latin-1 turns each byte into exactly one character, so an ASCII token inside binary
        // data would still be found.
        foreach (var file in Directory.GetFiles(server.Folder))
            Assert.DoesNotContain(a.Token, Encoding.Latin1.GetString(File.ReadAllBytes(file)));
    }

    /// <summary>
    /// The bodies are parseable JSON, so a 401 shows that the token is judged before the content. A
    /// new route that needs a player should get a row here.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/sync/guest/ud", null)]
    [InlineData("PUT", "/v1/sync/guest/ud", "{\"items\":[]}")]
    [InlineData("POST", "/v1/sync/guest/ud/fetch", "{\"paths\":[]}")]
    [InlineData("GET", "/v1/sync/guest/ur", null)]
    [InlineData("PUT", "/v1/sync/guest/ur", "{\"items\":[]}")]
    [InlineData("POST", "/v1/sync/guest/ur/fetch", "{\"ids\":[]}")]
    [InlineData("POST", "/v1/events", "{}")]
    [InlineData("GET", "/v1/config", null)]
    [InlineData("POST", "/v1/push", "{}")]
    public async Task Every_route_but_health_and_registration_needs_a_known_token(string method, string path, string? body)
    {
        // The last token has the length and alphabet of a real one, so it can only be refused
        // because no player owns it.
        foreach (var token in new[] { null, "", "not-a-token", new string('x', 43) })
        {
            var (status, answer) = await server.Send(new HttpMethod(method), path, token, body);
            Assert.Equal(401, status);
            Assert.Equal("unauthorized", answer.GetProperty("error").GetString());
        }
    }

    [Fact]
    public async Task One_players_token_can_neither_read_nor_change_another_players_data()
    {
        var alice = await server.Register();
        var bob = await server.Register();
        Assert.Equal(200, (await Put(alice.Token, "guest", "ud", UdBody(("Level", "{\"a\":1}", 1)))).status);
        Assert.Equal(200, (await Put(alice.Token, "guest", "ur", UrBody((5, "", "{}", 1)))).status);

        // Bob names the same user: it is a space inside his own player, empty.
        Assert.Equal(404, (await GetAll(bob.Token, "guest", "ud")).status);
        Assert.Equal(404, (await GetAll(bob.Token, "guest", "ur")).status);
        // A fetch by key leaves unknown keys out of the list, whereas reading a whole store that
        // was never written answers 404.
        var fetched = await server.Send(HttpMethod.Post, "/v1/sync/guest/ud/fetch", bob.Token, "{\"paths\":[\"Level\"]}");
        Assert.Empty(Paths(fetched.body));
        var rows = await server.Send(HttpMethod.Post, "/v1/sync/guest/ur/fetch", bob.Token, "{\"ids\":[5]}");
        Assert.Empty(rows.body.GetProperty("items").EnumerateArray());

        // Bob writes with a far higher revision: Alice's data does not move.
        Assert.Equal(200, (await Put(bob.Token, "guest", "ud", UdBody(("Level", "{\"bob\":1}", 999)))).status);
        Assert.Equal(200, (await Put(bob.Token, "guest", "ur", UrBody((5, "deleted", "", 999)))).status);
        // Had revisions been compared across players, 999 would have beaten Alice's 1: her json
        // would be Bob's, and her row 5 would be gone from the list.
        var mine = await GetAll(alice.Token, "guest", "ud");
        Assert.Equal("{\"a\":1}", mine.body.GetProperty("items")[0].GetProperty("json").GetString());
        Assert.Single((await GetAll(alice.Token, "guest", "ur")).body.GetProperty("items").EnumerateArray());
        // Alice's other user ids are spaces of their own as well.
        Assert.Equal(404, (await GetAll(alice.Token, "other", "ud")).status);
    }

    [Fact]
    public async Task An_item_is_written_only_when_its_revision_is_higher_than_the_stored_one()
    {
        var p = await server.Register();
        var first = await Put(p.Token, "guest", "ud", UdBody(("Level", "{\"n\":5}", 5), ("Guns", "{}", 6)));
        // The pair is (applied, stale). Both paths are new, so any revision wins.
        Assert.Equal((2, 0), (first.body.GetProperty("applied").GetInt32(), first.body.GetProperty("stale").GetInt32()));
        // A late, older upload (another letter case of the same path) and an equal revision: acknowledged, not applied.
        var late = await Put(p.Token, "guest", "ud", UdBody(("LEVEL", "{\"n\":3}", 3), ("guns", "{\"x\":1}", 6)));
        // Level arrives with 3 against a stored 5 and guns with 6 against 6. Equality counts as
        // stale, so sending the same upload again changes nothing.
        Assert.Equal((0, 2), (late.body.GetProperty("applied").GetInt32(), late.body.GetProperty("stale").GetInt32()));
        var newer = await Put(p.Token, "guest", "ud", UdBody(("level", "{\"n\":7}", 7)));
        Assert.Equal(1, newer.body.GetProperty("applied").GetInt32());

        // Lower-casing the keys makes ToDictionary throw if two spellings of a path were ever
        // stored as separate items.
        var all = (await GetAll(p.Token, "guest", "ud")).body.GetProperty("items").EnumerateArray()
            .ToDictionary(i => i.GetProperty("path").GetString()!.ToLowerInvariant(), i => (i.GetProperty("json").GetString(), i.GetProperty("rev").GetInt64()));
        Assert.Equal(("{\"n\":7}", 7L), all["level"]);
        Assert.Equal(("{}", 6L), all["guns"]);
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public async Task A_deleted_row_becomes_a_tombstone_that_is_never_returned_and_keeps_its_revision()
    {
        var p = await server.Register();
        await Put(p.Token, "guest", "ur", UrBody((1, "", "{\"g\":1}", 1), (2, "", "{}", 2)));
        await Put(p.Token, "guest", "ur", UrBody((1, "deleted", "", 3)));
        // Revision 2 beats the row's first revision 1 but not the tombstone's 3. If a delete
        // removed the row outright, this late upload would bring it back.
        var late = await Put(p.Token, "guest", "ur", UrBody((1, "", "{\"g\":1}", 2)));
        Assert.Equal(1, late.body.GetProperty("stale").GetInt32());

        var all = (await GetAll(p.Token, "guest", "ur")).body.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt64());
        Assert.Equal(new[] { 2L }, all);
        // Id 1 is deleted and id 3 was never stored; both are left out without an error, so a
        // client cannot tell them apart from this answer.
        var fetched = await server.Send(HttpMethod.Post, "/v1/sync/guest/ur/fetch", p.Token, "{\"ids\":[1,2,3]}");
        var row = Assert.Single(fetched.body.GetProperty("items").EnumerateArray());
        Assert.Equal((2L, One), (row.GetProperty("id").GetInt64(), row.GetProperty("amountBytes").GetString()));

        // Only tombstones left: the user has stored something, so the answer is an empty list, not "no-data".
        await Put(p.Token, "guest", "ur", UrBody((2, "deleted", "", 4)));
        var empty = await GetAll(p.Token, "guest", "ur");
        Assert.Equal(200, empty.status);
        Assert.Empty(empty.body.GetProperty("items").EnumerateArray());
    }

    /// <summary>
    /// Each row holds the store, the raw body, the expected status and the expected field. In
    /// nearly all of them a valid item comes first and the faulty one second, so the answer has to
    /// name index 1, and a server that wrote items while checking them would leave the first one
    /// behind.
    /// </summary>
    public static IEnumerable<object[]> Refusals()
    {
        string ok = "{\"path\":\"Level\",\"json\":\"{}\",\"rev\":1}";
        string Ud(string second) => "{\"items\":[" + ok + "," + second + "]}";
        string Ur(string fields) => "{\"items\":[{\"id\":1,\"package\":\"M\",\"resourceId\":\"g\",\"amountBytes\":\"" + One + "\",\"json\":\"\",\"flags\":\"\",\"rev\":1}," +
                                    "{" + fields + "}]}";
        // The arguments are raw JSON fragments with their own quotes, so a case can change the
        // type as well as the value: "\"one\"" puts a text where a number belongs. The amount is
        // written out again because a default argument must be a constant and One is a static
        // readonly field.
        string UrItem(string id = "1", string pkg = "\"M\"", string amount = "\"" + "AACAPw==" + "\"", string flags = "\"\"", string rev = "1") =>
            $"\"id\":{id},\"package\":{pkg},\"resourceId\":\"g\",\"amountBytes\":{amount},\"json\":\"\",\"flags\":{flags},\"rev\":{rev}";
        // Sizes sit just past what is accepted or clearly over it: 129 characters of path, 65 of
        // flags, 201 items. The large json is 262,144 letters plus two quotes. In the 413 row each
        // json has only 200,002 characters, less than that refused one, so it is the total of over
        // 1.2 million that is refused, and the field is "body" instead of an item.
        return new List<object[]>
        {
            new object[] { "ud", Ud("{\"path\":\"../x\",\"json\":\"\",\"rev\":2}"), 400, "items[1].path" },
            new object[] { "ud", Ud("{\"path\":\"/etc\",\"json\":\"\",\"rev\":2}"), 400, "items[1].path" },
            new object[] { "ud", Ud("{\"path\":\"a\\u0007b\",\"json\":\"\",\"rev\":2}"), 400, "items[1].path" },
            new object[] { "ud", Ud("{\"path\":\"\",\"json\":\"\",\"rev\":2}"), 400, "items[1].path" },
            new object[] { "ud", Ud("{\"path\":\"" + new string('a', 129) + "\",\"json\":\"\",\"rev\":2}"), 400, "items[1].path" },
            new object[] { "ud", Ud("{\"path\":\"Gun\",\"json\":\"{not json\",\"rev\":2}"), 400, "items[1].json" },
            new object[] { "ud", Ud("{\"path\":\"Gun\",\"json\":\"\\\"" + new string('a', 256 * 1024) + "\\\"\",\"rev\":2}"), 400, "items[1].json" },
            new object[] { "ud", Ud("{\"path\":\"Gun\",\"json\":\"\",\"rev\":0}"), 400, "items[1].rev" },
            new object[] { "ud", Ud("{\"path\":\"Gun\",\"json\":\"\",\"rev\":2,\"extra\":1}"), 400, "items[1].extra" },
            new object[] { "ud", "{\"items\":[" + string.Join(",", Enumerable.Repeat(ok, 201)) + "]}", 400, "items" },
            new object[] { "ud", "{\"items\":[" + ok + string.Concat(Enumerable.Range(0, 6).Select(n =>
                ",{\"path\":\"big" + n + "\",\"json\":\"\\\"" + new string('b', 200_000) + "\\\"\",\"rev\":2}")) + "]}", 413, "body" },
            new object[] { "ur", Ur(UrItem(id: "0")), 400, "items[1].id" },
            new object[] { "ur", Ur(UrItem(amount: "\"AACA\"")), 400, "items[1].amountBytes" },
            new object[] { "ur", Ur(UrItem(amount: "\"AADAfw==\"")), 400, "items[1].amountBytes" },
            new object[] { "ur", Ur(UrItem(pkg: "\"" + new string('p', 129) + "\"")), 400, "items[1].package" },
            new object[] { "ur", Ur(UrItem(flags: "\"" + new string('f', 65) + "\"")), 400, "items[1].flags" },
            new object[] { "ur", Ur(UrItem(id: "\"one\"")), 400, "items[1].id" },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_request_names_the_field_and_applies_nothing(string store, string body, int status, string field)
    {
        var p = await server.Register();
        var (got, answer) = await Put(p.Token, "guest", store, body);
        Assert.Equal(status, got);
        Assert.Equal(field, answer.GetProperty("field").GetString());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));
        // 404 means that nothing was ever stored for this user, not even a tombstone, so the valid
        // first item was not applied either.
        Assert.Equal(404, (await GetAll(p.Token, "guest", store)).status);
    }

    /// <summary>
    /// The last case reaches the server as a name with a leading space, since %20 is an encoded
    /// space.
    /// </summary>
    [Theory]
    [InlineData("a..b")]
    [InlineData("a:b")]
    [InlineData("%20lead")]
    public async Task A_user_id_that_is_not_a_plain_name_is_refused(string user)
    {
        var p = await server.Register();
        var (status, answer) = await GetAll(p.Token, user, "ud");
        Assert.Equal(400, status);
        Assert.Equal("user", answer.GetProperty("field").GetString());
        // Length is checked apart from the characters: 65 plain letters are refused too.
        Assert.Equal(400, (await GetAll(p.Token, new string('u', 65), "ud")).status);
    }

    [Fact]
    public async Task Request_lines_name_player_route_and_status_and_never_a_token_or_a_body()
    {
        var p = await server.Register();
        // The word "marker" is planted in this body and in the bad token of the next request, so
        // one search at the end covers both leaks.
        await Put(p.Token, "guest", "ud", UdBody(("Secret", "{\"marker\":\"body-marker-42\"}", 1)));
        await server.Send(HttpMethod.Get, "/v1/sync/guest/ud", "wrong-token-marker", null);
        var lines = server.Lines.ToList();
        // Doubled braces in an interpolated string give literal ones: the line holds the route
        // template {user}, not the name "guest".
        Assert.Contains($"PUT /v1/sync/{{user}}/ud player={p.PlayerId} status=200", string.Join("\n", lines));
        // A request whose token matches no player is still logged, with "-" in place of the player
        // id.
        Assert.Contains(lines, l => l.StartsWith("GET /v1/sync/{user}/ud player=- status=401"));
        Assert.All(lines, l => Assert.DoesNotContain(p.Token, l));
        Assert.All(lines, l => Assert.DoesNotContain("marker", l));
    }
}
