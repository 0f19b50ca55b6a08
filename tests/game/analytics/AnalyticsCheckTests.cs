/*
 * Runs the whole analytics check against a temporary folder, then damages the journal it wrote and
 * verifies it again. The run id taken from the first output ties the second verification to the
 * same run.
 */
using Engine;
using Game.Analytics;
using Korvo.SaveUltraSystem;
using Korvo.StandIns;
using Tests.Support;
using Xunit;

namespace Game.Tests.Analytics;

public sealed class AnalyticsCheckTests : IDisposable
{
    private readonly TempDataFolder data = new("analytics-check");

    public void Dispose()
    {
        // The player store is logged out before its folder is removed, and only if a login is
        // still open.
        if (SaveUltra.IsLoggedIn()) SaveUltra.Logout();
        data.Dispose();
    }

    private (int Exit, string Output, string RunId) Check()
    {
        Log.ToConsole = false;
        var previous = SynchronizationContext.Current;
        var output = new StringWriter();
        int exit;
        // The synchronization context from before the run is put back even if the run throws, so
        // the test does not carry on under a context left by it.
        try { exit = AnalyticsCheck.Run(data.Path, 1, output); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        string text = output.ToString();
        // A line such as "analytics-check: ... (run abc)" yields "abc". Single makes the test fail
        // if there is no such line or more than one.
        string run = text.Split('\n').Single(l => l.StartsWith("analytics-check: ", StringComparison.Ordinal)).Split("(run ")[1].TrimEnd(')', '\r');
        return (exit, text, run);
    }

    [Fact]
    public void A_whole_run_passes_and_a_lost_or_broken_line_is_a_fault()
    {
        var (exit, output, run) = Check();
        Assert.True(exit == 0, output);
        string folder = Path.Combine(data.Path, StandInJournal.Folder);
        string firebase = StandInJournal.FileOf(folder, "firebase");

        // Lose the money event and break the last line, as a crash mid-write would.
        var lines = File.ReadAllLines(firebase).Where(l => !l.Contains("\"plus_coin\"")).ToList();
        // Half a JSON object has no closing brace and cannot be parsed. It stays the last line of
        // the rewritten file, so the report must name line lines.Count, counted after the money
        // event was removed.
        lines[^1] = lines[^1][..(lines[^1].Length / 2)];
        File.WriteAllLines(firebase, lines);
        var again = new StringWriter();
        Assert.Equal(AnalyticsCheck.FaultExit, AnalyticsCheck.Verify(folder, run, again));
        string report = again.ToString();
        Assert.Contains("FAULT firebase: \"plus_coin\" is missing", report);
        Assert.Contains($"FAULT {firebase} line {lines.Count}: not a whole record (broken JSON)", report);
    }
}
