/*
 * Checks what an ISyncStorage promises about revisions, deletions, limits, paging, damaged rows
 * and uploads that run at once. Nearly every case begins in Start, which opens a storage with one
 * registered player, then uploads through PutUd or PutUr and reads back page by page. Several
 * cases go beneath the storage with TestStorage.Sql, to damage rows or to compare the usage kept
 * in players with the rows themselves. The TestStorage is held in a using variable, so the folder
 * or database is removed when the case ends.
 */
using Studio.Backend;
using Studio.Wire;

namespace Backend.Tests;

/// <summary>One contract, both storages: the same cases and assertions on SQLite and on PostgreSQL.</summary>
public sealed class StorageContractTests
{
    private const string One = "AACAPw=="; // 1.0f

    /// <summary>
    /// The caller owns the returned TestStorage and must dispose it, which disposes the storage
    /// too. The token is the player's id plus "-token", so a case can rebuild it from the id.
    /// </summary>
    private static (TestStorage test, ISyncStorage storage, string player) Start(StorageKind kind, StorageLimits? limits = null)
    {
        var test = TestStorage.Create(kind);
        var storage = test.Open(limits);
        string player = TokenAuth.NewPlayerId();
        storage.CreatePlayer(player, TokenAuth.Hash(player + "-token"));
        return (test, storage, player);
    }

    private static UrItem Row(long id, long rev, string flags = "", string json = "{}") => new(id, "Money", "gold", One, json, flags, rev);

    /// <summary>
    /// Follows Next until it is null. A user with nothing stored is answered with null instead of a
    /// page, and that gives an empty list here.
    /// </summary>
    private static List<UdItem> AllUd(ISyncStorage s, string player, string user)
    {
        var all = new List<UdItem>();
        string? after = null;
        do
        {
            var page = s.AllUd(player, user, after);
            if (page == null) break;
            all.AddRange(page.Items);
            after = page.Next;
        } while (after != null);
        return all;
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void An_item_is_written_only_when_its_revision_is_above_the_stored_one_also_within_one_upload(StorageKind kind)
    {
        var (test, s, p) = Start(kind);
        using var _ = test;
        Assert.Equal(s.PlayerOf(TokenAuth.Hash(p + "-token")), p);
        Assert.Null(s.PlayerOf(TokenAuth.Hash("other")));

        Assert.Equal(new UploadAnswer(2, 0), s.PutUd(p, "guest", new[] { new UdItem("Level", "{\"n\":5}", 5), new UdItem("Guns", "{}", 6) }));
        // Older, equal, and within one upload a later item of the same key with a lower revision than an earlier one.
        Assert.Equal(new UploadAnswer(2, 3), s.PutUd(p, "guest", new[]
        {
            new UdItem("LEVEL", "{\"n\":3}", 3), new UdItem("guns", "{\"x\":1}", 6),
            new UdItem("level", "{\"n\":9}", 9), new UdItem("Level", "{\"n\":8}", 8), new UdItem("New", "{}", 1),
        }));
        // Keys ignore case, so LEVEL, level and Level are one item: revision 3 loses to the stored
        // 5, 9 replaces 5, then 8 loses to 9. With guns passed over at an equal 6 and New added,
        // that makes two written and three not.
        var all = AllUd(s, p, "guest").ToDictionary(i => i.Path.ToLowerInvariant());
        Assert.Equal(("{\"n\":9}", 9L), (all["level"].Json, all["level"].Rev));
        Assert.Equal(("{}", 6L), (all["guns"].Json, all["guns"].Rev));
        Assert.Equal(3, all.Count);
        Assert.Equal(new[] { "level" }, s.FetchUd(p, "guest", new[] { "LEVEL", "missing" }, null).Items.Select(i => i.Path.ToLowerInvariant()));

        // Another player, and another user of the same player, see nothing of it.
        string q = TokenAuth.NewPlayerId();
        s.CreatePlayer(q, TokenAuth.Hash("q"));
        Assert.Null(s.AllUd(q, "guest", null));
        Assert.Null(s.AllUd(p, "other", null));
        Assert.Empty(s.FetchUd(q, "guest", new[] { "level" }, null).Items);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void A_deleted_row_becomes_a_tombstone_never_returned_that_keeps_its_revision(StorageKind kind)
    {
        var (test, s, p) = Start(kind);
        using var _ = test;
        Assert.Null(s.AllUr(p, "guest", 0));
        s.PutUr(p, "guest", new[] { Row(1, 1, json: "{\"g\":1}"), Row(2, 2) });
        s.PutUr(p, "guest", new[] { Row(1, 3, "deleted", "") });
        // Row 1 stands at revision 3 since its deletion, so this late upload at 2 is passed over.
        // If the revision went away with the row, the old content would come back.
        Assert.Equal(new UploadAnswer(0, 1), s.PutUr(p, "guest", new[] { Row(1, 2, json: "{\"g\":1}") }));
        Assert.Equal(new[] { 2L }, s.AllUr(p, "guest", 0)!.Items.Select(i => i.Id));
        var row = Assert.Single(s.FetchUr(p, "guest", new long[] { 1, 2, 3 }, 0).Items);
        Assert.Equal(Row(2, 2), row);
        s.PutUr(p, "guest", new[] { Row(2, 4, "DELETED", "") });
        // With both rows deleted the user still gets a page, an empty one, and not the null of a
        // user who never uploaded.
        Assert.Empty(s.AllUr(p, "guest", 0)!.Items);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void An_upload_past_the_players_bytes_or_items_stores_nothing_and_one_that_shrinks_passes(StorageKind kind)
    {
        var (test, s, p) = Start(kind, new StorageLimits(PlayerBytes: 4096, PlayerItems: 3));
        using var _ = test;
        string big = "\"" + new string('a', 1500) + "\"";
        s.PutUd(p, "guest", new[] { new UdItem("a", big, 1), new UdItem("b", big, 1) });

        // An upload is taken or refused whole: c would fit alone, but d takes the total past 4096
        // bytes and keeps c out too. Four items would also break the limit of three, and the
        // refusal names the bytes.
        var bytes = Assert.Throws<QuotaExceededException>(() => s.PutUd(p, "guest", new[] { new UdItem("c", "{}", 1), new UdItem("d", big, 1) }));
        Assert.Equal(("bytes", 4096L), (bytes.Limit, bytes.Allowed));
        Assert.Equal(new[] { "a", "b" }, AllUd(s, p, "guest").Select(i => i.Path));

        // Rewriting an item counts only the difference; the other user of the player shares the budget.
        s.PutUd(p, "guest", new[] { new UdItem("a", "{}", 2), new UdItem("c", big, 1) });
        // With a cut down to two characters, c fits in the bytes. Now a, b and c fill the three
        // places, so a row of the other user would be a fourth item.
        var items = Assert.Throws<QuotaExceededException>(() => s.PutUr(p, "other", new[] { Row(1, 1) }));
        Assert.Equal(("items", 3L), (items.Limit, items.Allowed));
        Assert.Null(s.AllUr(p, "other", 0));

        // Deleting frees an item (its tombstone keeps only a few bytes), so the row then fits.
        s.PutUd(p, "guest", new[] { new UdItem("b", "", 2) });
        Assert.Throws<QuotaExceededException>(() => s.PutUr(p, "other", new[] { Row(1, 1) }));
        s.PutUd(p, "guest", new[] { new UdItem("c", "{}", 2) });
        Assert.Equal(new UploadAnswer(0, 0), s.PutUd(p, "guest", Array.Empty<UdItem>()));
        Assert.Throws<QuotaExceededException>(() => s.PutUr(p, "other", new[] { Row(1, 1) }));

        // The stored usage is what the items add up to.
        long sum = Convert.ToInt64(test.Sql("SELECT (SELECT COALESCE(SUM(size),0) FROM ud) + (SELECT COALESCE(SUM(size),0) FROM ur)"));
        Assert.Equal(sum, Convert.ToInt64(test.Sql($"SELECT bytes FROM players WHERE id = '{p}'")));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void Answers_come_in_pages_of_at_most_a_mebibyte_that_together_hold_every_item_once_in_key_order(StorageKind kind)
    {
        var (test, s, p) = Start(kind, new StorageLimits(PlayerBytes: 64L << 20));
        using var _ = test;
        // 40 documents of about 100 KiB (quotes escape to 6 bytes each in an answer) and 1200 small ones.
        var docs = Enumerable.Range(0, 40).Select(i => new UdItem($"big/{i:D2}", "\"" + new string('"', 2).Replace("\"", "\\\"") + new string('x', 100_000) + "\"", 1))
            .Concat(Enumerable.Range(0, 1200).Select(i => new UdItem($"small/{i:D4}", "{\"i\":" + i + "}", 1))).ToList();
        foreach (var chunk in docs.Chunk(100)) s.PutUd(p, "guest", chunk);

        var pages = new List<UdItems>();
        string? after = null;
        // The cap of 100 pages ends the loop if the cursor never advances; the comparison of paths
        // below then fails instead of the test hanging.
        do
        {
            var page = s.AllUd(p, "guest", after)!;
            pages.Add(page);
            after = page.Next;
        } while (after != null && pages.Count < 100);
        // The limit is measured on the serialized page, escapes included, and not on the stored
        // JSON. Up to 64 bytes above MaxPageBytes are allowed.
        Assert.All(pages, page => Assert.True(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(page, WireJson.Options).Length <= WireLimits.MaxPageBytes + 64));
        Assert.True(pages.Count >= 5);
        Assert.Equal(docs.Select(d => d.Path).Order(StringComparer.Ordinal), pages.SelectMany(x => x.Items).Select(i => i.Path));

        // A fetch of named keys pages the same way.
        var names = docs.Where((_, i) => i % 2 == 0).Select(d => d.Path.ToUpperInvariant()).ToList();
        var fetched = new List<UdItem>();
        after = null;
        do
        {
            var page = s.FetchUd(p, "guest", names, after);
            fetched.AddRange(page.Items);
            after = page.Next;
        } while (after != null);
        Assert.Equal(names.Select(n => n.ToLowerInvariant()).Order(StringComparer.Ordinal), fetched.Select(i => i.Path));

        // Rows page by id, tombstones passed over.
        for (int i = 0; i < 3; i++) s.PutUr(p, "guest", Enumerable.Range(i * 200 + 1, 200).Select(id => Row(id, 1, id % 3 == 0 ? "deleted" : "", "\"" + new string('r', 4000) + "\"")).ToList());
        var ids = new List<long>();
        // Ids start at 1, so 0 asks from the beginning. The loop also turns a null Next into 0,
        // which is its signal to stop.
        long cursor = 0;
        int rowPages = 0;
        do
        {
            var page = s.AllUr(p, "guest", cursor)!;
            ids.AddRange(page.Items.Select(r => r.Id));
            cursor = page.Next == null ? 0 : long.Parse(page.Next);
            rowPages++;
        } while (cursor != 0);
        // The 400 live rows of about 4000 characters come to some 1.6 MB, more than one page of a
        // mebibyte can hold.
        Assert.True(rowPages >= 2);
        Assert.Equal(Enumerable.Range(1, 600).Where(id => id % 3 != 0).Select(id => (long)id), ids);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void An_item_changed_underneath_the_storage_is_never_served(StorageKind kind)
    {
        var (test, s, p) = Start(kind);
        using var _ = test;
        s.PutUd(p, "guest", new[] { new UdItem("Level", "{\"coins\":100}", 1), new UdItem("Other", "{}", 1) });
        s.PutUr(p, "guest", new[] { Row(1, 1), Row(2, 1) });
        // Only the JSON changes here and only the revision in the next statement, so the check
        // made on reading has to cover both.
        test.Sql("UPDATE ud SET json = '{\"coins\":999}' WHERE path_key = 'level'");
        test.Sql("UPDATE ur SET rev = 7 WHERE id = 2");

        var e = Assert.Throws<DamagedItemException>(() => s.AllUd(p, "guest", null));
        Assert.Contains(p, e.Message);
        Assert.Contains("key=level", e.Message);
        Assert.DoesNotContain("999", e.Message);
        Assert.Throws<DamagedItemException>(() => s.FetchUd(p, "guest", new[] { "level" }, null));
        // Damage to one item does not block the others: a fetch that does not name it succeeds,
        // while AllUd, which meets it, throws.
        Assert.Single(s.FetchUd(p, "guest", new[] { "other" }, null).Items);
        Assert.Contains("key=2", Assert.Throws<DamagedItemException>(() => s.FetchUr(p, "guest", new long[] { 2 }, 0)).Message);
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void Concurrent_uploads_of_one_player_keep_the_highest_revision_of_each_key_and_a_true_usage(StorageKind kind)
    {
        var (test, s, p) = Start(kind);
        using var _ = test;
        // Holds the highest revision sent for each key, noted once its PutUd has returned. An
        // upload that throws surfaces from Parallel.For and fails the case.
        var acknowledged = new System.Collections.Concurrent.ConcurrentDictionary<string, long>();
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 16 }, n =>
        {
            var random = new Random(n);
            // Three draws from ten keys often repeat a key, within one upload and between several.
            // The JSON carries its own revision, so a row that joined one upload's text to
            // another's revision would fail the StartsWith check below.
            var items = Enumerable.Range(0, 3).Select(_ =>
            {
                int key = random.Next(10);
                long rev = random.Next(1, 1000);
                return new UdItem($"doc{key}", "{\"rev\":" + rev + ",\"pad\":\"" + new string('p', random.Next(200)) + "\"}", rev);
            }).ToList();
            s.PutUd(p, "guest", items);
            foreach (var it in items) acknowledged.AddOrUpdate(it.Path, it.Rev, (_, old) => Math.Max(old, it.Rev));
        });
        var stored = AllUd(s, p, "guest");
        Assert.Equal(acknowledged.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => (k.Key, k.Value)), stored.Select(i => (i.Path, i.Rev)));
        Assert.All(stored, i => Assert.StartsWith("{\"rev\":" + i.Rev + ",", i.Json));
        long sum = Convert.ToInt64(test.Sql("SELECT SUM(size) FROM ud"));
        Assert.Equal(sum, Convert.ToInt64(test.Sql($"SELECT bytes FROM players WHERE id = '{p}'")));
        Assert.Equal(stored.Count, Convert.ToInt64(test.Sql($"SELECT items FROM players WHERE id = '{p}'")));
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void Uploads_refused_among_concurrent_ones_store_nothing_while_the_others_are_stored(StorageKind kind)
    {
        var (test, s, _) = Start(kind, new StorageLimits(PlayerBytes: 8192));
        using var _t = test;
        var players = Enumerable.Range(0, 8).Select(_ => TokenAuth.NewPlayerId()).ToList();
        foreach (var p in players) s.CreatePlayer(p, TokenAuth.Hash(p));
        var refused = new System.Collections.Concurrent.ConcurrentBag<(string player, string path)>();
        // Dividing n by 2 gives uploads 2k and 2k + 1 to the same player, so each of the 8 players
        // gets 10 that fit and 10 that do not. For n = 17: 17 / 2 = 8 and 8 % 8 = 0, so the first
        // player sends 9000 characters and is refused.
        Parallel.For(0, 160, new ParallelOptions { MaxDegreeOfParallelism = 16 }, n =>
        {
            // Every other upload is far over the budget on its own.
            string player = players[n / 2 % players.Count], path = $"doc{n}";
            // Ten short texts stay near 1 KB, well under 8192 bytes, and a long one exceeds that
            // alone, so the outcome does not depend on the order in which uploads arrive.
            var json = "\"" + new string('z', n % 2 == 0 ? 100 : 9000) + "\"";
            try { s.PutUd(player, "guest", new[] { new UdItem(path, json, 1) }); }
            catch (QuotaExceededException) { refused.Add((player, path)); }
        });
        Assert.Equal(80, refused.Count);
        Assert.All(refused, r => Assert.Equal(1, int.Parse(r.path[3..]) % 2));
        foreach (var p in players)
        {
            var held = AllUd(s, p, "guest");
            Assert.Equal(10, held.Count);
            Assert.All(held, i => Assert.Equal(0, int.Parse(i.Path[3..]) % 2));
            Assert.Equal(held.Sum(ItemSize.Ud), Convert.ToInt64(test.Sql($"SELECT bytes FROM players WHERE id = '{p}'")));
        }
    }

    [Theory, SqliteStorage, PostgresStorage]
    public void Reopening_a_current_schema_writes_nothing(StorageKind kind)
    {
        var (test, s, p) = Start(kind);
        using var _ = test;
        s.PutUd(p, "guest", new[] { new UdItem("Level", "{}", 1) });
        if (kind == StorageKind.Sqlite)
        {
            // Closed first, so that the comparison covers the reopening alone. test.Open disposes
            // this same storage again, so Dispose has to bear a second call.
            s.Dispose();
            byte[] before = File.ReadAllBytes(test.DbPath);
            var written = File.GetLastWriteTimeUtc(test.DbPath);
            test.Open();
            test.Storage!.Dispose();
            Assert.Equal(before, File.ReadAllBytes(test.DbPath));
            // The write time would also reveal a rewrite that put back the same bytes.
            Assert.Equal(written, File.GetLastWriteTimeUtc(test.DbPath));
        }
        else
        {
            // A row's xmin is the transaction that last wrote it: unchanged means not written.
            object? before = test.Sql("SELECT xmin::text FROM schema_version");
            test.Open();
            Assert.Equal(before, test.Sql("SELECT xmin::text FROM schema_version"));
            Assert.Equal(1L, Convert.ToInt64(test.Sql("SELECT COUNT(*) FROM schema_version")));
        }
        Assert.Single(AllUd(test.Storage!, p, "guest"));
    }

    [Theory, PostgresStorage]
    public void Servers_starting_at_once_on_a_new_database_migrate_it_once(StorageKind kind)
    {
        using var test = TestStorage.Create(kind);
        for (int round = 0; round < 3; round++)
        {
            // Six opens race on a database without tables. One that throws surfaces from
            // Parallel.For, so getting past it is itself a check. PostgresSyncStorage.Open is
            // called directly because test.Open keeps one storage and disposes the one before.
            var opened = new ISyncStorage[6];
            Parallel.For(0, opened.Length, i => opened[i] = PostgresSyncStorage.Open(test.Connection!));
            foreach (var s in opened) s.Dispose();
            test.Sql("DROP TABLE IF EXISTS schema_version, players, ud, ur");
        }
        test.Open();
        Assert.Equal(1L, Convert.ToInt64(test.Sql("SELECT COUNT(*) FROM schema_version")));
    }
}
