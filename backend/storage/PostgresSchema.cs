using Npgsql;

namespace Studio.Backend;

/// <summary>
/// The backend's tables in PostgreSQL, versioned in <c>schema_version</c> and migrated step by step by the backend at
/// its start. Several servers may start at once: a migration runs under a transaction-scoped advisory lock and reads
/// the version again inside it, so each step runs once. A database already current is only read, never written.
/// Every table is keyed by player first, so it can later be partitioned by player.
/// </summary>
public static class PostgresSchema
{
    public const int Version = 1;
    /// <summary>The advisory lock key the migrations share ("studio" in ASCII).</summary>
    private const long MigrationLock = 0x73747564696f;

    /// <summary>Each step brings the schema from version i to i + 1.</summary>
    private static readonly string[][] Steps =
    {
        new[]
        {
            "CREATE TABLE schema_version(version integer NOT NULL)",
            "INSERT INTO schema_version(version) VALUES (0)",
            "CREATE TABLE players(id text PRIMARY KEY, token_hash bytea NOT NULL UNIQUE, created bigint NOT NULL, " +
            "bytes bigint NOT NULL DEFAULT 0, items bigint NOT NULL DEFAULT 0)",
            "CREATE TABLE ud(player text NOT NULL, user_id text NOT NULL, path_key text COLLATE \"C\" NOT NULL, path text NOT NULL, " +
            "json text NOT NULL, rev bigint NOT NULL, size bigint NOT NULL, sha bytea NOT NULL, PRIMARY KEY(player, user_id, path_key))",
            "CREATE TABLE ur(player text NOT NULL, user_id text NOT NULL, id bigint NOT NULL, package text NOT NULL, " +
            "resource_id text NOT NULL, amount bytea NOT NULL, json text NOT NULL, flags text NOT NULL, deleted boolean NOT NULL, " +
            "rev bigint NOT NULL, size bigint NOT NULL, sha bytea NOT NULL, PRIMARY KEY(player, user_id, id))",
        },
    };

    /// <summary>Migrates the database to <see cref="Version"/>; raises <see cref="BackendStartException"/> naming the database (never its password).</summary>
    public static void Prepare(NpgsqlDataSource data, string location)
    {
        using var c = data.OpenConnection();
        int version = Read(c);
        if (version > Version)
            throw new BackendStartException($"the database {location} has schema {version}, newer than this backend's {Version}");
        if (version == Version) return;
        using var tx = c.BeginTransaction();
        Exec(c, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        version = Read(c);
        for (int step = version; step < Version; step++)
            foreach (var sql in Steps[step]) Exec(c, sql);
        if (version < Version) Exec(c, $"UPDATE schema_version SET version = {Version}");
        tx.Commit();
    }

    private static int Read(NpgsqlConnection c)
    {
        // A scan of the catalog under this statement's snapshot: a name lookup (to_regclass) may answer from the
        // session's cache, which a migration committed by another server while this one waited does not reach.
        using var exists = new NpgsqlCommand("SELECT EXISTS(SELECT 1 FROM pg_catalog.pg_tables WHERE schemaname = current_schema() AND tablename = 'schema_version')", c);
        if (!(bool)exists.ExecuteScalar()!) return 0;
        using var cmd = new NpgsqlCommand("SELECT version FROM schema_version", c);
        return Convert.ToInt32(cmd.ExecuteScalar() ?? 0);
    }

    private static void Exec(NpgsqlConnection c, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
