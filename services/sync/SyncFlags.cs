namespace Korvo.Sync;

/// <summary>
/// The sync flags of the program, taken out of the arguments before the rest are parsed:
/// "--server URL" (the backend this run syncs with) and "--sync-check" (prove sync against it and exit).
/// </summary>
public sealed class SyncFlags
{
    public const string Usage =
        "  --server URL       sync the player's stores with the studio backend at URL\n" +
        "  --sync-check       with --server: register, upload, restore into a fresh store, compare, exit (0 ok, 3 not)";

    public string? Server { get; private set; }
    public bool Check { get; private set; }
    public string? Error { get; private set; }

    /// <summary>The arguments without the sync flags; the flags found go to <paramref name="flags"/>.</summary>
    public static string[] Take(string[] args, out SyncFlags flags)
    {
        flags = new SyncFlags();
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sync-check": flags.Check = true; break;
                case "--server" when i + 1 < args.Length && !args[i + 1].StartsWith("--"): flags.Server = args[++i]; break;
                case "--server": flags.Error = "--server needs a URL"; break;
                default: rest.Add(args[i]); break;
            }
        }
        if (flags.Server != null)
        {
            bool web = Uri.TryCreate(flags.Server, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https");
            if (!web) flags.Error ??= $"--server: '{flags.Server}' is not an http(s) address";
        }
        return rest.ToArray();
    }

    /// <summary>Runs the check when asked for (its exit code), else sets the server for the boot's driver and returns null.</summary>
    public int? Apply(Action<string>? print = null)
    {
        if (Error != null)
        {
            (print ?? Console.Error.WriteLine)("shooter: " + Error);
            return 2;
        }
        if (Check) return SyncCheck.Run(Server, print);
        return null;
    }
}
