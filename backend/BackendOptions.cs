using System.Net;

namespace Studio.Backend;

/// <summary>
/// The backend's flags: --urls URL[;URL], --db PATH, --config PATH, --behind-proxy, --register-limit N (registrations a
/// minute from one address), --events-days N, --events-quota N, --admin-token-file PATH, --difficulty FILE. Parse never
/// throws: problems are collected, each naming its flag.
/// </summary>
public sealed class BackendOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public static string DefaultDb => Path.Combine("backend-data", "studio.db");

    public const string Usage =
        "usage: backend [--urls URL[;URL]] [--db PATH] [--config PATH] [--behind-proxy] [--register-limit N]\n" +
        "  --urls URL          where to listen (default " + DefaultUrl + "; port 0 picks a free one)\n" +
        "  --db PATH           the SQLite data file (default backend-data/studio.db)\n" +
        "  --config PATH       the remote values served at /v1/config (default remote_config.json beside the data file)\n" +
        "  --behind-proxy      allow a non-loopback address: TLS ends at the proxy in front\n" +
        "  --register-limit N  registrations a minute from one address (default 30)\n" +
        "  --events-days N     days of events kept (default 90); older ones are removed at start and every hour\n" +
        "  --events-quota N    events a player may send a day (default 20000)\n" +
        "  --admin-token-file PATH  the dashboard's admin token (one line); without it /dashboard is closed\n" +
        "  --difficulty FILE   the prover's --json findings the dashboard compares with (default: the shipped difficulty.json)";

    public List<string> Urls { get; } = new();
    public string DbPath { get; set; } = DefaultDb;
    /// <summary>The remote values' file; null means "remote_config.json" beside the data file.</summary>
    public string? ConfigFile { get; set; }
    public string ConfigPath => ConfigFile ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(DbPath)) ?? ".", "remote_config.json");
    public bool BehindProxy { get; set; }
    public int RegisterLimitPerMinute { get; set; } = 30;
    public int EventsDays { get; set; } = 90;
    public int EventsQuotaPerDay { get; set; } = 20_000;
    public string? AdminTokenFile { get; set; }
    /// <summary>The prover's findings; null means the difficulty.json shipped beside the backend.</summary>
    public string? DifficultyFile { get; set; }
    public string DifficultyPath => DifficultyFile ?? Path.Combine(AppContext.BaseDirectory, "difficulty.json");
    /// <summary>The events file: beside the sync data file.</summary>
    public string EventsDbPath => SqliteEventStorage.PathBeside(DbPath);
    /// <summary>Where the per-request lines go; null keeps them out (benchmarks).</summary>
    public Action<string>? RequestLog { get; set; } = Console.WriteLine;
    public bool Help { get; private set; }
    public List<string> Errors { get; } = new();

    public static BackendOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BackendOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--behind-proxy": o.BehindProxy = true; break;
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
                    if (!int.TryParse(Next(), out int quota) || quota < 1) o.Errors.Add("--events-quota needs a whole number from 1");
                    else o.EventsQuotaPerDay = quota;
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
        if (o.Urls.Count == 0) o.Urls.Add(DefaultUrl);
        o.Errors.AddRange(o.CheckAddresses());
        return o;
    }

    /// <summary>Addresses that are not loopback are refused unless a proxy in front ends TLS.</summary>
    public IEnumerable<string> CheckAddresses()
    {
        foreach (var url in Urls)
        {
            if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri) ||
                (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                yield return $"--urls: '{url}' is not an http address";
                continue;
            }
            bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback && !BehindProxy)
                yield return $"--urls: '{url}' is not a loopback address; the backend speaks plain HTTP and listens beyond this machine only with --behind-proxy (TLS ends at the proxy)";
        }
    }
}
