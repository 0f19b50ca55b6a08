using Korvo.App;

namespace App;

/// <summary>
/// The shooter's own flags, read after the framework's standard ones (<see cref="LaunchOptions"/>). Every flag that
/// takes a value takes it as the next argument; a refusal names the flag.
/// </summary>
public sealed class ShooterFlags
{
    public int? Level { get; private set; }
    public bool Records { get; private set; }
    public bool AnalyticsCheck { get; private set; }
    public Korvo.AdsSystem.ShowAdsResult AdsResult { get; private set; } = Korvo.AdsSystem.ShowAdsResult.Failed;
    /// <summary>--ads-result was given: every stand-in network answers that way (without it they follow services.json).</summary>
    public bool AdsResultGiven { get; private set; }
    public Game.Battle.GameSetup? Setup { get; private set; }
    public string? ReplayFile { get; private set; }
    public bool Version { get; private set; }
    /// <summary>The recording --replay named, once the program has loaded it against this build's levels.</summary>
    public Game.Replays.ShotRecording? Replay { get; set; }

    /// <summary>The flags in usage order; each reads into this instance.</summary>
    public IReadOnlyList<AppFlag> Table() => new[]
    {
        new AppFlag("--level", "N", "open the game at level N (\"--level sandbox\" opens the weapons sandbox)", ReadLevel),
        AppFlag.Switch("--records", "headless: log the guest in, start the records, run --frames N, print one name=value line per record, exit", _ => Records = true),
        AppFlag.Switch("--analytics-check", "headless: boot the analytics services, log each form of event, quit, check the recorded files (exit 4 on a fault)", _ => AnalyticsCheck = true),
        new AppFlag("--ads-result", "R", "what the stand-in ads answer: finished, skipped or failed (default failed: no ad, no reward)", (_, v) => ReadAdsResult(v!)),
        new AppFlag("--setup", "TEXT", "prepare a scratch player first, e.g. \"level=12,coins=900,gun=gun 2\" (needs --data-dir)", (o, v) => ReadSetup(o, v!)),
        AppFlag.Text("--replay", "FILE", "play a recorded battle (data folder \"replays\") on the stepped 60 Hz clock", (o, v) => { ReplayFile = v; o.FixedStep = true; }),
        AppFlag.Switch("--version", "print the program's version and exit", _ => Version = true),
    };

    /// <summary>Reads a command line as the host does: the standard flags, these, then <see cref="Check"/>.</summary>
    public static (LaunchOptions Options, ShooterFlags Flags) Parse(IReadOnlyList<string> args)
    {
        var flags = new ShooterFlags();
        var options = LaunchOptions.Parse(args, flags.Table());
        if (options.IsValid && flags.Check(options) is string refused) options.Errors.Add(refused);
        return (options, flags);
    }

    /// <summary>What only the whole command line can tell.</summary>
    public string? Check(LaunchOptions options) =>
        Setup != null && options.DataDir == null ? "--setup needs --data-dir: it prepares a scratch player, never the real one" : null;

    private string? ReadLevel(LaunchOptions options, string? text)
    {
        if (string.Equals(text, "sandbox", StringComparison.OrdinalIgnoreCase)) { options.Scene = SceneSetup.WeaponsSandbox; return null; }
        if (!AppFlag.TryInt(text, 1, out int level)) return AppFlag.IntError("--level", text, 1);
        Level = level;
        return null;
    }

    private string? ReadAdsResult(string text)
    {
        if (!Korvo.AdsSystem.StandInPopupAds.TryParse(text, out var r)) return $"--ads-result needs finished, skipped or failed, got '{text}'";
        AdsResult = r;
        AdsResultGiven = true;
        return null;
    }

    private string? ReadSetup(LaunchOptions options, string text)
    {
        Setup = Game.Battle.GameSetup.Parse(text);
        foreach (var e in Setup.Errors) options.Errors.Add("--setup: " + e);
        return null;
    }
}
