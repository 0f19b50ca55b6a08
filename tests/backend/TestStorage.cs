using System.Reflection;
using Npgsql;
using Studio.Backend;
using Tests.Support;
using Xunit.Sdk;

namespace Backend.Tests;

/// <summary>The storages the contract runs on; a test takes one as its argument.</summary>
public enum StorageKind { Sqlite, Postgres }

/// <summary>Runs the theory on the SQLite storage (a file in a temporary folder).</summary>
public sealed class SqliteStorageAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { StorageKind.Sqlite } };
}

/// <summary>
/// Runs the theory on the PostgreSQL storage: a fresh database in the cluster that STUDIO_PG names (tools/pg/start.sh).
/// Without STUDIO_PG the case skips with a reason that says so, unless STUDIO_PG_REQUIRED is set (CI), where it fails.
/// </summary>
public sealed class PostgresStorageAttribute : DataAttribute
{
    public const string SkipReason = "PostgreSQL case: STUDIO_PG is not set (start a cluster with: eval \"$(bash tools/pg/start.sh)\")";

    public PostgresStorageAttribute()
    {
        if (!TestStorage.PostgresAvailable && Environment.GetEnvironmentVariable("STUDIO_PG_REQUIRED") is null or "") Skip = SkipReason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { StorageKind.Postgres } };
}

/// <summary>
/// A storage of either kind that removes itself: SQLite in a temporary folder, PostgreSQL as a database of its own
/// (created from STUDIO_PG's cluster and dropped at the end). <see cref="Sql"/> reaches underneath the storage, for
/// damaging rows and reading what was written.
/// </summary>
public sealed class TestStorage : IDisposable
{
    private readonly TempDataFolder? folder;
    private readonly string? database;

    private TestStorage(StorageKind kind, TempDataFolder? folder, string? database, string? connection)
    {
        Kind = kind;
        this.folder = folder;
        this.database = database;
        Connection = connection;
    }

    public StorageKind Kind { get; }
    /// <summary>The PostgreSQL connection string of this test's database (null for SQLite).</summary>
    public string? Connection { get; }
    public string DbPath => folder!.Combine("studio.db");
    public ISyncStorage? Storage { get; private set; }

    public static bool PostgresAvailable => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(BackendOptions.PostgresVariable));

    public static TestStorage Create(StorageKind kind)
    {
        if (kind == StorageKind.Sqlite) return new TestStorage(kind, new TempDataFolder("storage"), null, null);
        var admin = Environment.GetEnvironmentVariable(BackendOptions.PostgresVariable);
        if (string.IsNullOrWhiteSpace(admin)) throw new InvalidOperationException("STUDIO_PG_REQUIRED is set but STUDIO_PG is not: the PostgreSQL cases cannot run");
        string name = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return new TestStorage(kind, null, name, new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = false }.ConnectionString);
    }

    /// <summary>Opens (or reopens) the storage over this test's data.</summary>
    public ISyncStorage Open(StorageLimits? limits = null)
    {
        Storage?.Dispose();
        Storage = Kind == StorageKind.Sqlite ? SqliteSyncStorage.Open(DbPath, limits) : PostgresSyncStorage.Open(Connection!, limits);
        return Storage;
    }

    /// <summary>The backend's arguments and environment for this storage.</summary>
    public BackendOptions Options(params string[] args)
    {
        var all = Kind == StorageKind.Sqlite ? args.Concat(new[] { "--db", DbPath }) : args.Concat(new[] { "--storage", "postgres" });
        var o = BackendOptions.Parse(all.ToList());
        if (Kind == StorageKind.Postgres) o.PostgresConnection = Connection;
        return o;
    }

    /// <summary>Runs one statement under the storage (SQLite: the file; PostgreSQL: this database), for a test's own reading or damage.</summary>
    public object? Sql(string sql)
    {
        if (Kind == StorageKind.Sqlite)
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return cmd.ExecuteScalar();
        }
        using var pg = new NpgsqlConnection(Connection);
        pg.Open();
        using var command = new NpgsqlCommand(sql, pg);
        return command.ExecuteScalar();
    }

    /// <summary>The user column's name differs: "user" is a reserved word in PostgreSQL.</summary>
    public string UserColumn => Kind == StorageKind.Sqlite ? "user" : "user_id";

    public void Dispose()
    {
        Storage?.Dispose();
        folder?.Dispose();
        if (database == null) return;
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(BackendOptions.PostgresVariable));
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
        cmd.ExecuteNonQuery();
    }
}
