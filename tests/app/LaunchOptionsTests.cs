/*
 * Checks how a command line becomes settings, without starting the game. ShooterFlags.Parse
 * returns a pair, the general options (o) and the game's own flags (f); LaunchOptions.Parse is
 * called alone where only general options matter. Refused arguments come back as messages in
 * o.Errors, with o.IsValid as the verdict, so the tests compare texts and catch no exceptions. The
 * tests share no state and can run in any order.
 */
using App;
using Korvo.App;
using Xunit;

namespace App.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ReadsEveryFlag()
    {
        // The level lands in f and the other flags in o. "-3" counts as the value of --seed
        // although it starts with a dash; a word starting with two dashes does not count as a
        // value, as the "--screenshot --headless" case below shows.
        var (o, f) = ShooterFlags.Parse(new[] { "--headless", "--frames", "120", "--screenshot", "out/shots/a.png", "--input", "taps.txt",
            "--level", "7", "--seed", "-3", "--data-dir", "/tmp/d", "--scene", "Sandbox", "--language", "vi" });
        Assert.True(o.IsValid, string.Join("; ", o.Errors));
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shots/a.png", o.ScreenshotPath);
        Assert.Equal("taps.txt", o.InputFile);
        Assert.Equal(7, f.Level);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Sandbox", o.Scene);
        Assert.Equal("vi", o.Language);
    }

    [Fact]
    public void NoFlagsMeansAWindowRunUntilClosed()
    {
        var (o, _) = ShooterFlags.Parse(Array.Empty<string>());
        Assert.True(o.IsValid);
        Assert.False(o.Headless);
        // Null means the flag was not given. Zero could not stand for that in a seed, where it is
        // a whole number like any other.
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.False(o.FixedStep);
    }

    /// <summary>
    /// "99999999999" is beyond the int range (2,147,483,647) and gets the same message as a word,
    /// not an overflow. "3.0" and "1e3" are refused although their values are whole, so only plain
    /// digits pass. "level=12" is a good setup in itself and fails only because --data-dir is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number of at least 1, got '0'")]
    [InlineData("--frames", "ten", "--frames needs a whole number of at least 1, got 'ten'")]
    [InlineData("--frames", "1e3", "--frames needs a whole number of at least 1, got '1e3'")]
    [InlineData("--frames", "99999999999", "--frames needs a whole number of at least 1, got '99999999999'")]
    [InlineData("--level", "-1", "--level needs a whole number of at least 1, got '-1'")]
    [InlineData("--level", "3.0", "--level needs a whole number of at least 1, got '3.0'")]
    [InlineData("--seed", "1.5", "--seed needs a whole number, got '1.5'")]
    [InlineData("--screenshot", "--headless", "--screenshot needs a value")]
    [InlineData("--bogus", null, "unknown argument '--bogus'")]
    [InlineData("--ads-result", "maybe", "--ads-result needs finished, skipped or failed, got 'maybe'")]
    [InlineData("--setup", "level=12", "--setup needs --data-dir: it prepares a scratch player, never the real one")]
    [InlineData("--setup", "level=0", "--setup: level needs a whole number of at least 1, got '0'")]
    [InlineData("--setup", "coins=lots", "--setup: coins needs a whole number of at least 0, got 'lots'")]
    [InlineData("--setup", "gems=5", "--setup: unknown key 'gems' (known: level, coins, gun, guns, challenges)")]
    [InlineData("--setup", "level", "--setup: 'level' is not key=value")]
    [InlineData("--window", "1024", "--window needs WIDTHxHEIGHT in pixels, from 320x180 to 7680x7680, got '1024'")]
    [InlineData("--window", "100x100", "--window needs WIDTHxHEIGHT in pixels, from 320x180 to 7680x7680, got '100x100'")]
    [InlineData("--window", "-1024x768", "--window needs WIDTHxHEIGHT in pixels, from 320x180 to 7680x7680, got '-1024x768'")]
    [InlineData("--replay", null, "--replay needs a value")]
    public void BadArgumentsAreNamed(string flag, string? value, string error)
    {
        // A null value means the flag stands alone at the end of the command line, so no second
        // argument is passed.
        var args = value == null ? new[] { flag } : new[] { flag, value };
        var (o, _) = ShooterFlags.Parse(args);
        Assert.False(o.IsValid);
        // The named error may have others beside it: the "level=0" row, for one, also lacks
        // --data-dir.
        Assert.Contains(error, o.Errors);
    }

    [Fact]
    public void Ads_result_and_setup_are_read()
    {
        // The setup pairs are split at commas and the space after a comma is dropped, but the
        // space inside "gun 2" stays. "Finished" is accepted with a capital, though the error text
        // lists the words in lower case.
        var (o, f) = ShooterFlags.Parse(new[] { "--ads-result", "Finished", "--setup", "level=12, coins=900, gun=gun 2", "--data-dir", "/tmp/d" });
        Assert.True(o.IsValid, string.Join("; ", o.Errors));
        Assert.Equal(Korvo.AdsSystem.ShowAdsResult.Finished, f.AdsResult);
        Assert.Equal((12, 900, "gun 2"), (f.Setup!.Level, f.Setup.Coins, f.Setup.Gun));
        // Without the flag the result is Failed, so a run that says nothing about ads gets no
        // finished one.
        Assert.Equal(Korvo.AdsSystem.ShowAdsResult.Failed, ShooterFlags.Parse(Array.Empty<string>()).Flags.AdsResult);
    }

    /// <summary>
    /// Either case of the x separates width from height.
    /// </summary>
    [Theory]
    [InlineData("1024x768", 1024, 768)]
    [InlineData("2560X1080", 2560, 1080)]
    public void Window_takes_a_size_in_pixels(string text, int width, int height)
    {
        var o = LaunchOptions.Parse(new[] { "--window", text });
        Assert.True(o.IsValid, string.Join("; ", o.Errors));
        Assert.Equal((width, height), o.WindowSize);
    }

    [Fact]
    public void LevelSandboxOpensTheWeaponsSandboxScene()
    {
        // --level also takes this one word: it picks a scene in o and leaves the level number
        // null.
        var (o, f) = ShooterFlags.Parse(new[] { "--level", "Sandbox" });
        Assert.True(o.IsValid);
        Assert.Null(f.Level);
        Assert.Equal(SceneSetup.WeaponsSandbox, o.Scene);
    }

    [Fact]
    public void A_replay_steps_the_window_on_the_fixed_clock()
    {
        // No other flag asks for the fixed step here, so --replay alone must turn it on; without
        // flags it is false.
        var (o, f) = ShooterFlags.Parse(new[] { "--replay", "r.txt" });
        Assert.Equal(("r.txt", true), (f.ReplayFile, o.FixedStep));
    }

    [Fact]
    public void AFlagWithoutItsValueAtTheEndIsAnError()
    {
        var o = LaunchOptions.Parse(new[] { "--data-dir" });
        // The whole list is compared, so a second error about the same flag would fail the test.
        Assert.Equal(new[] { "--data-dir needs a value" }, o.Errors);
    }

    [Fact]
    public void The_usage_lists_the_standard_flags_then_the_games()
    {
        var usage = LaunchOptions.Usage("shooter", new ShooterFlags().Table());
        Assert.StartsWith("usage: shooter [--headless] [--frames N]", usage);
        Assert.Contains("[--level N]", usage);
        // The two leading spaces find each flag's own line in the list, not its bracketed mention
        // in the summary at the top.
        Assert.True(usage.IndexOf("  --store-check", StringComparison.Ordinal) < usage.IndexOf("  --level N", StringComparison.Ordinal));
    }
}
