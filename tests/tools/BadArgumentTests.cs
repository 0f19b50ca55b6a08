/*
 * Starts each command-line tool as a child process with one bad argument list and checks how it
 * ends. Run launches the tool's dll through dotnet and returns its exit code and error text, and
 * the test judges both. The dlls must lie beside the test assembly.
 */
using System.Diagnostics;
using Xunit;

namespace Tools.Tests;

/// <summary>
/// A number a tool cannot read, a flag it does not know or a value left out: the tool names the problem,
/// prints its usage line and exits 2, never a stack trace (an unhandled exception exits 134 on Linux).
/// </summary>
public class BadArgumentTests
{
    [Theory]
    [InlineData("prover", "--try 1 abc")]
    [InlineData("prover", "--try 1 90,NaN")]
    [InlineData("prover", "--try x 90")]
    [InlineData("prover", "--shot 3 out.png --angles 10,ten")]
    [InlineData("prover", "--shot 3 out.png --frames abc")]
    [InlineData("prover", "--levels 1-x")]
    [InlineData("prover", "--jobs 0")]
    [InlineData("prover", "--window 240-180")]
    [InlineData("prover", "--directions")]
    [InlineData("prover", "--bogus")]
    [InlineData("events", "--data-dir")]
    [InlineData("events", "--bogus")]
    [InlineData("language", "--bogus")]
    [InlineData("backend", "--player-items abc")]
    [InlineData("backend", "--register-limit -3")]
    [InlineData("backend", "--player-quota 12abc")]
    [InlineData("syncload", "--servers http://127.0.0.1:9 --clients many")]
    [InlineData("syncload", "--servers http://127.0.0.1:9 --seconds NaN")]
    [InlineData("syncload", "--servers not-a-url")]
    [InlineData("storechild", "--data d --content c --flush-every x")]
    public void A_bad_argument_prints_the_usage_and_exits_with_two(string tool, string arguments)
    {
        var (exit, errors) = Run(tool, arguments);
        // The message carries the tool's error text, so a failing case can be understood without
        // running it by hand.
        Assert.True(exit == 2, $"{tool} {arguments}: exit {exit}\n{errors}");
        Assert.Contains("usage: " + tool, errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    private static (int Exit, string Errors) Run(string tool, string arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, tool + ".dll"));
        // Arguments are split at single spaces without regard to quotes, so a case cannot hold a
        // value with a space in it.
        foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained at once: reading one to its end first could block forever if
        // the tool filled the other's pipe.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        // Killing the whole tree leaves no children behind, and -1 can't match the expected 2, so
        // a hanging tool fails its case.
        if (!process.WaitForExit(60_000)) { process.Kill(true); return (-1, "did not exit within a minute"); }
        return (process.ExitCode, errors.Result);
    }
}
