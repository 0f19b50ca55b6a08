/*
 * Hands the shooter's settings and callbacks to the framework's host. One ShooterFlags instance
 * ties them together: its table fills it from the command line, then the command, preparation and
 * scene callbacks read it. Preparation stores the loaded replay there, and scene registration uses
 * that to choose the first scene, so it has to come first.
 */
using Korvo.App;

namespace App;

/// <summary>The shooter's entry point: its options over the framework's host (exit codes: <see cref="ExitCodes"/>).</summary>
public static class Program
{
    public const string ProductName = "BazookaRagdoll";
    public const string DataDirVariable = "SHOOTER_DATA_DIR";

    public static int Main(string[] args)
    {
        // The sync flags are taken out first and the remaining arguments replace args, so the
        // host's parser works on what is left.
        args = Korvo.Sync.SyncFlags.Take(args, out var sync);
        // A number from Apply is an exit code and ends the program before the host starts; null
        // lets it continue.
        if (sync.Apply() is int syncExit) return syncExit;
        var flags = new ShooterFlags();
        return KorvoApp.Run(args, new AppOptions
        {
            ProductName = ProductName,
            DataDirVariable = DataDirVariable,
            ProgramName = "shooter",
            WindowTitle = "Bazooka Ragdoll",
            Flags = flags.Table(),
            Check = flags.Check,
            BootScene = Game.Boot.BootScene.SceneName,
            Command = o =>
                flags.Version ? PrintVersion()
                : flags.AnalyticsCheck ? Game.Analytics.AnalyticsCheck.Run(o.DataDir, o.Seed, Console.Out)
                : flags.Records ? Game.Records.RecordsCommand.Run(o.DataDir, o.Frames ?? 0, o.Seed, Console.Out)
                : null,
            Prepare = (_, o) =>
            {
                Korvo.Sync.SyncDriver.Configure(sync.Server);
                // The remote config is replaced only when a sync server was named.
                if (sync.Server != null) Korvo.ServiceProviders.OutsideServices.Current.RemoteConfig = new Korvo.ServiceProviders.HttpRemoteConfig(sync.Server);
                if (flags.ReplayFile == null) return null;
                // A refused recording prints its reason and returns the bad-arguments code; null
                // reports that preparation succeeded.
                if (Game.Replays.ShotRecording.TryLoadForPlay(flags.ReplayFile, out var replay, out var refused)) { flags.Replay = replay; return null; }
                Console.Error.WriteLine("shooter: " + refused);
                return ExitCodes.BadArguments;
            },
            RegisterScenes = (runtime, o) => SceneSetup.Register(runtime, o, flags),
            BeforeWindow = Game.Boot.StartupWarmUp.Begin,
            WindowOpened = _ => Game.Audio.GameAudio.Install(),
        });
    }

    private static int PrintVersion()
    {
        Console.WriteLine("shooter " + Engine.ProductVersion.Read(typeof(Program).Assembly));
        return ExitCodes.Ok;
    }
}
