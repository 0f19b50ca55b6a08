/*
 * Reads the backend's command line and one environment variable into the settings that BackendHost
 * starts from. Parse collects flags in a single pass, then fills in the default address and checks
 * the combinations that depend on several flags, since those may come in any order. Paths that
 * weren't given are worked out on each read from the data file's path or the program's folder.
 * CheckAddresses is the one rule used twice: Parse adds its findings to Errors, and
 * BackendHost.StartAsync runs it again, which covers options built without Parse.
 */
using System.Net;

namespace Studio.Backend;

/// <summary>
/// The backend's flags (see <see cref="Usage"/>; the events and the dashboard: --events-days, --events-quota,
/// --admin-token-file, --difficulty). Parse never throws: problems are collected, each naming its flag.
/// The PostgreSQL connection string is read from the environment variable STUDIO_PG only: a command line is visible
/// to every user of the machine, and the string holds a password.
/// </summary>
public sealed class BackendOptions
{
    /// <summary>
    /// A loopback address, so a start with no flags passes CheckAddresses without a proxy.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";
    /// <summary>
    /// Relative, so it resolves against the working directory, not the program's folder.
    /// </summary>
    public static string DefaultDb => Path.Combine("backend-data", "studio.db");

    public const string Usage =
        "usage: backend [--urls URL[;URL]] [--storage sqlite|postgres] [--db PATH] [--create] [--config PATH]\n" +
        "               [--behind-proxy --known-proxy ADDR...] [--register-limit N] [--player-quota BYTES] [--player-items N]\n" +
        "  --urls URL          where to listen (default " + DefaultUrl + "; port 0 picks a free one)\n" +
        "  --storage KIND      sqlite (default: one file, nothing to install) or postgres (connection string in STUDIO_PG)\n" +
        "  --db PATH           the SQLite data file (default backend-data/studio.db)\n" +
        "  --create            make a new database in an existing empty or schema-less file (else such a file is refused)\n" +
        "  --config PATH       the remote values served at /v1/config (default remote_config.json beside the data file)\n" +
        "  --behind-proxy      allow a non-loopback address: TLS ends at the proxy in front; needs --known-proxy\n" +
        "  --known-proxy ADDR  a proxy whose X-Forwarded-For is believed (repeatable); no other address's is\n" +
        "  --register-limit N  registrations a minute from one address (default 30)\n" +
        "  --player-quota B    bytes one player may store (default 16777216; suffixes KiB, MiB)\n" +
        "  --player-items N    documents and rows one player may store (default 10000)\n" +
        "  --events-days N     days of events kept (default 90); older ones are removed at start and every hour\n" +
        "  --events-quota N    events a player may send a day (default 20000)\n" +
        "  --admin-token-file PATH  the dashboard's admin token (one line); without it /dashboard is closed\n" +
        "  --difficulty FILE   the prover's --json findings the dashboard compares with (default: the shipped difficulty.json)";

    /// <summary>The environment variable that holds the PostgreSQL connection string.</summary>
    public const string PostgresVariable = "STUDIO_PG";

    /// <summary>
    /// Empty until Parse runs; code that builds the options by hand has to add its own address.
    /// </summary>
    public List<string> Urls { get; } = new();
    public string DbPath { get; set; } = DefaultDb;
    /// <summary>The remote values' file; null means "remote_config.json" beside the data file.</summary>
    public string? ConfigFile { get; set; }
    /// <summary>
    /// Follows DbPath, even when PostgreSQL is the storage: with --db /srv/data/studio.db it gives
    /// /srv/data/remote_config.json. GetFullPath comes first so that a bare file name also has a
    /// folder.
    /// </summary>
    public string ConfigPath => ConfigFile ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(DbPath)) ?? ".", "remote_config.json");
    public bool BehindProxy { get; set; }
    public List<IPAddress> KnownProxies { get; } = new();
    public bool Postgres { get; set; }
    /// <summary>From STUDIO_PG; never printed.</summary>
    public string? PostgresConnection { get; set; }
    public bool Create { get; set; }
    /// <summary>
    /// Replaced through "with" rather than changed in place, so --player-quota and --player-items
    /// each keep what the other has set.
    /// </summary>
    public StorageLimits Limits { get; set; } = new();
    public int RegisterLimitPerMinute { get; set; } = 30;
    /// <summary>
    /// The range of 1 to 3650 is enforced in Parse, not by this setter. BackendHost passes today -
    /// days + 1 as the cutoff when pruning, so 1 gives today itself.
    /// </summary>
    public int EventsDays { get; set; } = 90;
    public int EventsQuotaPerDay { get; set; } = 20_000;
    public string? AdminTokenFile { get; set; }
    /// <summary>The prover's findings; null means the difficulty.json shipped beside the backend.</summary>
    public string? DifficultyFile { get; set; }
    /// <summary>
    /// Looks beside the program, unlike ConfigPath and EventsDbPath, which stay beside the data.
    /// </summary>
    public string DifficultyPath => DifficultyFile ?? Path.Combine(AppContext.BaseDirectory, "difficulty.json");
    /// <summary>The events file: beside the sync data file.</summary>
    public string EventsDbPath => SqliteEventStorage.PathBeside(DbPath);
    /// <summary>Where the per-request lines go; null keeps them out (benchmarks).</summary>
    public Action<string>? RequestLog { get; set; } = Console.WriteLine;
    public bool Help { get; private set; }
    public List<string> Errors { get; } = new();

    public static BackendOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BackendOptions { PostgresConnection = Environment.GetEnvironmentVariable(PostgresVariable) };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Captures the loop's index and advances it, so each call consumes an argument. A case
            // must call it once and keep the result. At the end of the line it returns null, which
            // each case's own test then turns into that flag's error.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--behind-proxy": o.BehindProxy = true; break;
                case "--create": o.Create = true; break;
                case "--storage":
                    // A missing value is null and lands in the default branch, so it gets the same
                    // error as an unknown kind.
                    switch (Next())
                    {
                        // Assigned explicitly so that the last --storage on the line wins.
                        case "sqlite": o.Postgres = false; break;
                        case "postgres": o.Postgres = true; break;
                        default: o.Errors.Add("--storage is sqlite or postgres"); break;
                    }
                    break;
                case "--known-proxy":
                    // Each use adds one address, so several proxies need the flag several times.
                    if (IPAddress.TryParse(Next(), out var proxy)) o.KnownProxies.Add(proxy);
                    else o.Errors.Add("--known-proxy needs an IP address");
                    break;
                case "--player-quota":
                    if (Bytes(Next()) is { } quota) o.Limits = o.Limits with { PlayerBytes = quota };
                    else o.Errors.Add("--player-quota needs a number of bytes from 1024 (suffixes KiB, MiB)");
                    break;
                case "--player-items":
                    if (!int.TryParse(Next(), out int items) || items < 1) o.Errors.Add("--player-items needs a whole number from 1");
                    else o.Limits = o.Limits with { PlayerItems = items };
                    break;
                case "--urls":
                    var urls = Next();
                    if (urls == null) o.Errors.Add("--urls needs a value");
                    else o.Urls.AddRange(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--db":
                    var db = Next();
                    if (string.IsNullOrWhiteSpace(db)) o.Errors.Add("--db needs a path");
                    else o.DbPath = db;
                    break;
                case "--config":
                    var config = Next();
                    if (string.IsNullOrWhiteSpace(config)) o.Errors.Add("--config needs a path");
                    else o.ConfigFile = config;
                    break;
                case "--register-limit":
                    if (!int.TryParse(Next(), out int n) || n < 1) o.Errors.Add("--register-limit needs a whole number from 1");
                    else o.RegisterLimitPerMinute = n;
                    break;
                case "--events-days":
                    if (!int.TryParse(Next(), out int days) || days < 1 || days > 3650) o.Errors.Add("--events-days needs a whole number from 1 to 3650");
                    else o.EventsDays = days;
                    break;
                case "--events-quota":
                    if (!int.TryParse(Next(), out int eventsQuota) || eventsQuota < 1) o.Errors.Add("--events-quota needs a whole number from 1");
                    else o.EventsQuotaPerDay = eventsQuota;
                    break;
                case "--admin-token-file":
                    var admin = Next();
                    if (string.IsNullOrWhiteSpace(admin)) o.Errors.Add("--admin-token-file needs a path");
                    else o.AdminTokenFile = admin;
                    break;
                case "--difficulty":
                    var difficulty = Next();
                    if (string.IsNullOrWhiteSpace(difficulty)) o.Errors.Add("--difficulty needs a path");
                    else o.DifficultyFile = difficulty;
                    break;
                default: o.Errors.Add($"unknown argument '{a}'"); break;
            }
        }
        // Applied only when no address was given, so an explicit --urls replaces the default
        // instead of joining it.
        if (o.Urls.Count == 0) o.Urls.Add(DefaultUrl);
        // The variable is read on every run but required only for PostgreSQL. The message names
        // the variable and never its contents.
        if (o.Postgres && string.IsNullOrWhiteSpace(o.PostgresConnection))
            o.Errors.Add($"--storage postgres needs the connection string in the environment variable {PostgresVariable}");
        // The two proxy flags are accepted only together. BackendHost clears the framework's lists
        // of believed proxies and fills them from KnownProxies alone, so an empty list would leave
        // nothing to say whose forwarded addresses count. The registration limit is counted by
        // client address and depends on that.
        if (o.BehindProxy && o.KnownProxies.Count == 0)
            o.Errors.Add("--behind-proxy needs the proxy's address with --known-proxy ADDR: forwarded addresses are believed only from it");
        if (!o.BehindProxy && o.KnownProxies.Count > 0)
            o.Errors.Add("--known-proxy is for --behind-proxy");
        // Has to follow the loop, because --behind-proxy may come after --urls and changes what is
        // allowed.
        o.Errors.AddRange(o.CheckAddresses());
        return o;
    }

    /// <summary>
    /// Turns a size into bytes, or null when it is malformed, too large or below 1024; the caller
    /// words the error. "16MiB" gives 16 * 1048576 = 16777216, "1KiB" is just enough, and "512" is
    /// refused. Suffixes are case-sensitive.
    /// </summary>
    private static long? Bytes(string? text)
    {
        if (text == null) return null;
        long unit = 1;
        if (text.EndsWith("MiB", StringComparison.Ordinal)) { unit = 1 << 20; text = text[..^3]; }
        else if (text.EndsWith("KiB", StringComparison.Ordinal)) { unit = 1 << 10; text = text[..^3]; }
        // Digits only: signs and spaces are refused, so "16 MiB" fails on the space left once the
        // suffix is cut.
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n)) return null;
        long bytes = n * unit;
        // Dividing back detects a product that wrapped round. "17592186044416MiB" is 2^44 * 2^20 =
        // 2^64, which wraps to 0; 0 / unit is not n, so the result is null.
        return n > 0 && bytes / unit == n && bytes >= 1024 ? bytes : null;
    }

    /// <summary>Addresses that are not loopback are refused unless a proxy in front ends TLS.</summary>
    public IEnumerable<string> CheckAddresses()
    {
        // An iterator, so nothing is checked until the caller enumerates it; both callers do so at
        // once, with AddRange and ToList. Each bad address yields one message, and none means they
        // all passed.
        foreach (var url in Urls)
        {
            if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri) ||
                (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                yield return $"--urls: '{url}' is not an http address";
                continue;
            }
            // Either test is enough. Brackets are stripped so that an IPv6 host such as [::1] is
            // read as a plain address. No name is looked up, so an ordinary host name is not
            // loopback, wherever it points.
            bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            // The scheme makes no difference here: an https address beyond loopback also needs
            // --behind-proxy.
            if (!loopback && !BehindProxy)
                yield return $"--urls: '{url}' is not a loopback address; the backend speaks plain HTTP and listens beyond this machine only with --behind-proxy (TLS ends at the proxy)";
        }
    }
}
