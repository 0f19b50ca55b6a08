using Npgsql;

namespace Studio.Backend;

/// <summary>
/// What both PostgreSQL storages (sync and events) share: reading the connection string from <c>STUDIO_PG</c> with
/// the backend's time limits, the name a database goes by in logs (never its password), and one rule for which
/// failures mean the database cannot be reached (answered 503 as <see cref="StorageUnavailableException"/>) rather
/// than a fault in a statement.
/// </summary>
public static class PostgresDatabase
{
    /// <summary>The connection string's settings with the backend's limits; a text that is not one names no part of it.</summary>
    /// <param name="commandSeconds">How long a statement may run before it counts as unreachable.</param>
    public static NpgsqlConnectionStringBuilder Settings(string connectionString, int commandSeconds)
    {
        NpgsqlConnectionStringBuilder b;
        try { b = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
        {
            // The text may hold a password: say what is wrong, never what it says.
            throw new BackendStartException("STUDIO_PG is not a PostgreSQL connection string (Host=...;Port=...;Username=...;Password=...;Database=...)");
        }
        b.Timeout = PostgresSyncStorage.ConnectSeconds;
        b.CommandTimeout = commandSeconds;
        b.CancellationTimeout = 1000;
        if (!connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase) && !connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase))
            b.MaxPoolSize = PostgresSyncStorage.DefaultPoolSize;
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
        // No session state is ever changed, so a returned connection needs no reset (one statement less a request).
        b.NoResetOnClose = true;
        return b;
    }

    /// <summary>"postgres host:port/database", for logs and errors.</summary>
    public static string Location(NpgsqlConnectionStringBuilder b) => $"postgres {b.Host}:{b.Port}/{b.Database}";

    /// <summary>Runs <paramref name="work"/> on a pooled connection; an unreachable database becomes <see cref="StorageUnavailableException"/>.</summary>
    public static T Run<T>(NpgsqlDataSource data, string location, Func<NpgsqlConnection, T> work)
    {
        try
        {
            using var c = data.OpenConnection();
            return work(c);
        }
        catch (NpgsqlException e) when (Unreachable(e))
        {
            throw new StorageUnavailableException($"the database {location} cannot be reached ({e.GetType().Name})", e);
        }
        catch (InvalidOperationException e) when (e.InnerException is NpgsqlException or TimeoutException)
        {
            throw new StorageUnavailableException($"the database {location} cannot be reached ({e.GetType().Name})", e);
        }
    }

    /// <summary>Network and connection failures, timeouts and the server's own shutting-down or overloaded answers; not a fault in a statement.</summary>
    public static bool Unreachable(NpgsqlException e) => e is not PostgresException pg
        ? true
        : e.IsTransient || pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) ||
          pg.SqlState.StartsWith("53", StringComparison.Ordinal);

    /// <summary>A statement with its values as positional parameters ($1, $2, ...).</summary>
    public static NpgsqlCommand Command(NpgsqlConnection c, string sql, params object[] args)
    {
        var cmd = new NpgsqlCommand(sql, c);
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        return cmd;
    }
}
