/*
 * Tests the command-line side of syncing: the self-check that runs a whole exchange against a
 * server and reports by exit code and printed lines, and the parser that takes the sync flags out
 * of the program's arguments.
 */
using System.Diagnostics;
using Backend.Tests;
using Korvo.Sync;
using Xunit;

namespace Services.Tests.Sync;

public sealed class SyncCheckTests
{
    [Fact]
    public void The_check_passes_against_a_live_backend_and_fails_within_ten_seconds_without_one()
    {
        Engine.Log.ToConsole = false;
        var backend = BackendFixture.StartNow();
        var lines = new List<string>();
        try
        {
            Assert.Equal(0, SyncCheck.Run(backend.Host.Url, lines.Add));
        }
        finally { backend.Stop(); }
        Assert.Contains("upload: documents Success, rows Success", string.Join("\n", lines));
        Assert.Contains("compare: 3 documents and 2 rows identical", lines);
        Assert.Equal("sync-check: ok", lines[^1]);

        lines.Clear();
        var clock = Stopwatch.StartNew();
        // The URL is the one that worked a moment ago, but its backend is stopped. The check must
        // return 3 quickly instead of hanging.
        Assert.Equal(3, SyncCheck.Run(backend.Host.Url, lines.Add));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
        Assert.Contains("upload: documents Failed, rows Failed", lines);
        Assert.Contains("not synced: True/True (documents/rows); the rows stay in the outbox", lines);
    }

    [Theory]
    [InlineData(new[] { "--sync-check" }, 3, null)]
    [InlineData(new[] { "--server" }, 2, null)]
    [InlineData(new[] { "--server", "ftp://x" }, 2, "ftp://x")]
    [InlineData(new[] { "--level", "3", "--server", "http://127.0.0.1:5080" }, -1, "http://127.0.0.1:5080")]
    public void The_sync_flags_leave_the_other_arguments_to_the_program(string[] args, int exit, string? server)
    {
        var rest = SyncFlags.Take(args, out var flags);
        // Apply returns null when the program should carry on, shown here as -1. A check without a
        // server exits with 3; a missing or non-HTTP address exits with 2, though the rejected
        // text is still kept in Server.
        Assert.Equal(exit, flags.Apply(_ => { }) ?? -1);
        Assert.Equal(server, flags.Server);
        if (exit == -1) Assert.Equal(new[] { "--level", "3" }, rest);
    }
}
