/*
 * Exercises the analytics journal from recording a call to reading it back from disk. Record
 * queues a line for a service, Flush waits up to a limit and tells whether the lines reached the
 * file, and JournalReader parses the current and the rotated files in order. The cases cover
 * escaping, a folder that cannot be written, rotation by size, draining on pause and quit, and a
 * half-written last line. The tests work on StandInJournal.Current and lower its limits to reach
 * the edge cases quickly.
 */
using Engine;
using Korvo.StandIns;
using Xunit;

namespace Services.Tests.StandIns;

public sealed class StandInJournalTests : ServicesFixture
{
    private static JournalParam P(string n, object? v) => new(n, v);

    [Fact]
    public void Control_characters_quotes_and_line_breaks_stay_inside_one_line_per_call()
    {
        var j = StandInJournal.Current;
        // "\b" is one backspace character, so the name has 14 + 1 + 9 = 24 characters. The length
        // check below shows that it comes back as that one character and not as a two-character
        // escape.
        string tricky = "prepare_level_\bchallenge";
        j.Record("firebase", "event", tricky, new[] { P("text", "say \"hi\"\nthen\r\tgo"), P("vi", "Xem quảng cáo") });
        j.Record("firebase", "event", "second");
        Assert.True(j.Flush(TimeSpan.FromSeconds(5)));
        var lines = File.ReadAllLines(StandInJournal.FileOf(JournalFolder, "firebase"));
        // The first text holds both \n and \r. Two calls must still give two physical lines, since
        // the reader takes one record per line.
        Assert.Equal(2, lines.Length);
        var read = JournalReader.Read(JournalFolder, "firebase");
        Assert.Equal(24, read[0].Name.Length);
        Assert.Equal(tricky, read[0].Name);
        Assert.Equal("say \"hi\"\nthen\r\tgo", read[0].Parameters[0].Value.GetString());
        Assert.Equal("Xem quảng cáo", read[0].Parameters[1].Value.GetString());
        Assert.Equal(new long[] { 1, 2 }, read.Select(r => r.Sequence));
        Assert.All(read, r => Assert.Equal(j.RunId, r.Run));
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_its_lines_held_within_a_bound_and_written_when_it_heals()
    {
        var j = StandInJournal.Current;
        // With room for 3 lines and 5 recorded, e0 to e2 are held and e3 and e4 are dropped. The
        // oldest lines win, and Dropped becomes 2.
        j.MaxHeldLines = 3;
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(JournalFolder, "in the way");
        for (int i = 0; i < 5; i++) j.Record("firebase", "event", "e" + i);
        Assert.False(j.Flush(TimeSpan.FromSeconds(5)));
        string file = StandInJournal.FileOf(JournalFolder, "firebase");
        Assert.Single(Errors, e => e.StartsWith($"Analytics journal: cannot write '{file}'", StringComparison.Ordinal));
        Assert.Equal(2, j.Dropped);
        File.Delete(JournalFolder);
        // The first flush after the obstacle is gone may still return false, so it is tried again
        // for a while.
        Assert.True(SpinUntil(() => j.Flush(TimeSpan.FromSeconds(1))));
        var read = JournalReader.Read(JournalFolder, "firebase");
        // The gap is written into the file itself: a notice follows the held lines, and its first
        // parameter is the number of lines lost.
        Assert.Equal(new[] { "e0", "e1", "e2", "lines dropped while the file could not be written" }, read.Select(r => r.Name));
        Assert.Equal(2, read[3].Parameters[0].Value.GetInt64());
        // Several failed writes and the recovery still leave a single error in the log.
        Assert.Single(Errors, e => e.StartsWith("Analytics journal: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_file_is_rotated_and_every_line_is_read_back_in_order()
    {
        var j = StandInJournal.Current;
        j.MaxFileBytes = 600;
        for (int i = 0; i < 40; i++)
        {
            j.Record("firebase", "event", "event_" + i, new[] { P("level", i) });
            // Flushing after every fifth record spreads the 40 records over eight writes, which
            // gives the journal repeated occasions to rotate.
            if (i % 5 == 4) Assert.True(j.Flush(TimeSpan.FromSeconds(5)));
        }
        Assert.True(j.Flush(TimeSpan.FromSeconds(5)));
        var files = JournalReader.FilesOf(JournalFolder, "firebase");
        Assert.Equal(4, files.Count);
        // The limit is not a hard cap. A file may end somewhat above 600 bytes, and the test
        // grants it 200 more.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 600 + 200, f));
        // How many lines survive depends on their length, so the expected range is built from the
        // count: if 18 remained, they would have to be event_22 to event_39.
        var names = JournalReader.Read(JournalFolder, "firebase").Select(r => r.Name).ToList();
        // Three older files are kept: the oldest lines are gone, the rest are in order.
        Assert.Equal(Enumerable.Range(40 - names.Count, names.Count).Select(i => "event_" + i), names);
        Assert.Equal(new[] { "firebase" }, JournalReader.Services(JournalFolder));
    }

    /// <summary>
    /// Records from a component's quit callback, which runs after the Quitting subscribers, to show
    /// that the journal is not closed before such late calls.
    /// </summary>
    private sealed class QuitLogger : Component
    {
        protected override void OnApplicationQuit() => StandInJournal.Current.Record("firebase", "event", "quit_seen");
    }

    [Fact]
    public void Pause_flushes_and_quit_drains_after_every_other_quit_listener()
    {
        var j = StandInJournal.Current;
        new GameObject("q").AddComponent<QuitLogger>();
        host.Step();
        j.Record("firebase", "event", "before_pause");
        host.Runtime.NotifyPause(true);
        // No Flush is called here: the line must be on disk by the time NotifyPause returns.
        Assert.Single(File.ReadAllLines(StandInJournal.FileOf(JournalFolder, "firebase")));
        host.Runtime.Application.Quitting += () => j.Record("firebase", "event", "quitting_seen");
        for (int i = 0; i < 2000; i++) j.Record("firebase", "event", "queued", new[] { P("i", i) });
        host.Runtime.NotifyQuit();
        var names = File.ReadAllLines(StandInJournal.FileOf(JournalFolder, "firebase"));
        // One line from before the pause, 2000 queued, one from the Quitting handler and one from
        // the component make 2003. All of them must be in the file when NotifyQuit returns.
        Assert.Equal(2003, names.Length);
        Assert.Contains("quit_seen", names[^1]);
    }

    [Fact]
    public void A_truncated_last_line_is_named_and_reading_goes_on()
    {
        var j = StandInJournal.Current;
        j.Record("push", "start", "start");
        Assert.True(j.Flush(TimeSpan.FromSeconds(5)));
        string file = StandInJournal.FileOf(JournalFolder, "push");
        // Leaves a record cut off in the middle of a key, as when a process dies while writing.
        // The whole line before it must still be returned, and the fragment is reported through
        // the errors list.
        File.AppendAllText(file, "{\"run\":\"x\",\"seq\":9,\"ti");
        var errors = new List<string>();
        var read = JournalReader.Read(JournalFolder, "push", errors);
        Assert.Single(read);
        Assert.Equal($"{file} line 2: not a whole record (broken JSON)", Assert.Single(errors));
    }

    /// <summary>
    /// Makes up to 50 attempts with 20 ms pauses, so about one second plus the time the condition
    /// itself takes, then gives up with false.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        for (int i = 0; i < 50; i++) { if (condition()) return true; Thread.Sleep(20); }
        return false;
    }
}
