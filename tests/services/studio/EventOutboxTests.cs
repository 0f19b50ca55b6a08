/*
 * Checks EventOutbox, a queue of studio events kept in a SQLite file, on a fresh temp folder per
 * test. Events go in with Add, reach the file with Flush, are read by Peek without being taken
 * out, and leave through Remove. The tests cover a restart on the same file, a full queue and a
 * damaged file.
 */
using System.Text.Json;
using Korvo.Studio;
using Studio.Wire;
using Tests.Support;
using Xunit;

namespace Services.Tests.Studio;

public sealed class EventOutboxTests : IDisposable
{
    private readonly TempDataFolder folder = new("outbox");
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written with
    /// their full name.
    /// </summary>
    private string File => folder.Combine("studio", "outbox.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Gives each n its own id and the time 1000 + n, so a test gets n back by subtracting 1000.
    /// The text sets the event's size.
    /// </summary>
    private static StudioEvent E(int n, string text = "x") =>
        new(n.ToString("x32"), "run", 1000 + n, "buy_gun", new() { new("gun_id", "string", JsonSerializer.SerializeToElement(text)) });

    [Fact]
    public void Flushed_events_outlive_the_process_in_order_and_leave_only_when_answered()
    {
        var first = new EventOutbox(File);
        for (int i = 1; i <= 5; i++) first.Add(E(i));
        // Count leaves out events that are added but not yet flushed.
        Assert.Equal(0, first.Count);
        first.Flush();
        first.Add(E(6)); // never flushed: a killed process loses it, and only it
        // A new process on the same file, as after a kill: the old object is simply abandoned.
        using var next = new EventOutbox(File);
        var peeked = next.Peek(3, 1 << 20);
        Assert.Equal(new[] { 1, 2, 3 }, peeked.Select(p => (int)p.e.At - 1000));
        next.Remove(peeked.Select(p => p.seq).ToList(), 0);
        Assert.Equal(new[] { 4, 5 }, next.Peek(10, 1 << 20).Select(p => (int)p.e.At - 1000));
        Assert.Equal(2, next.Count);
    }

    [Fact]
    public void A_full_outbox_drops_the_oldest_counts_them_until_reported_and_batches_keep_to_their_bytes()
    {
        using var box = new EventOutbox(File, maxEvents: 4);
        for (int i = 1; i <= 7; i++) box.Add(E(i, new string('a', 90)));
        box.Flush();
        // Seven events into room for four: 1, 2 and 3 are dropped.
        Assert.Equal(3, box.Dropped);
        var all = box.Peek(10, 1 << 20);
        Assert.Equal(new[] { 4, 5, 6, 7 }, all.Select(p => (int)p.e.At - 1000));
        // These events serialize to the same length, so a budget of two sizes plus one byte holds
        // two of them and not a third.
        int one = JsonSerializer.Serialize(all[0].e, WireJson.Options).Length + 1;
        Assert.Equal(2, box.Peek(10, 2 * one + 1).Count);
        Assert.Single(box.Peek(10, 1)); // an event larger than the budget still goes, alone

        // The second argument is how many drops have now been reported; it is taken off Dropped, 3
        // - 3 = 0.
        box.Remove(new[] { all[0].seq }, 3);
        Assert.Equal(0, box.Dropped);
        Assert.Equal(3, box.Count);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut short")]
    public void A_damaged_outbox_is_kept_aside_and_a_new_one_takes_its_place(string damage)
    {
        using (var good = new EventOutbox(File))
        {
            for (int i = 1; i <= 50; i++) good.Add(E(i, new string('z', 90)));
            good.Flush();
        }
        // Pooled connections can keep the file open after Dispose and would get in the way of
        // overwriting it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        byte[] bytes = damage == "garbage" ? System.Text.Encoding.ASCII.GetBytes("this is not a database at all, just text") : System.IO.File.ReadAllBytes(File)[..5000];
        System.IO.File.WriteAllBytes(File, bytes);
        // SQLite could otherwise bring back content from a leftover write-ahead log.
        foreach (var side in new[] { "-wal", "-shm" }) System.IO.File.Delete(File + side);

        using var log = Engine.Log.Capture();
        using var fresh = new EventOutbox(File);
        Assert.Equal(0, fresh.Count);
        fresh.Add(E(99));
        fresh.Flush();
        Assert.Equal(1, fresh.Count);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File)!, "outbox.db.damaged-*"));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        Assert.True(log.ContainsPart("could not be read"));
    }
}
