using System.Text.Json;
using Korvo.Studio;
using Studio.Wire;
using Tests.Support;
using Xunit;

namespace Services.Tests.Studio;

public sealed class EventOutboxTests : IDisposable
{
    private readonly TempDataFolder folder = new("outbox");
    private string File => folder.Combine("studio", "outbox.db");

    public void Dispose() => folder.Dispose();

    private static StudioEvent E(int n, string text = "x") =>
        new(n.ToString("x32"), "run", 1000 + n, "buy_gun", new() { new("gun_id", "string", JsonSerializer.SerializeToElement(text)) });

    [Fact]
    public void Flushed_events_outlive_the_process_in_order_and_leave_only_when_answered()
    {
        var first = new EventOutbox(File);
        for (int i = 1; i <= 5; i++) first.Add(E(i));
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
        Assert.Equal(3, box.Dropped);
        var all = box.Peek(10, 1 << 20);
        Assert.Equal(new[] { 4, 5, 6, 7 }, all.Select(p => (int)p.e.At - 1000));
        int one = JsonSerializer.Serialize(all[0].e, WireJson.Options).Length + 1;
        Assert.Equal(2, box.Peek(10, 2 * one + 1).Count);
        Assert.Single(box.Peek(10, 1)); // an event larger than the budget still goes, alone

        box.Remove(new[] { all[0].seq }, 3);
        Assert.Equal(0, box.Dropped);
        Assert.Equal(3, box.Count);
    }
}
