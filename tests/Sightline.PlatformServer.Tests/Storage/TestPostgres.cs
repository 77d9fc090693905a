using Npgsql;

namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>
/// The PostgreSQL server of the storage tests, named by <see cref="Variable"/>: the connection
/// string of a role allowed to create databases (./test.sh starts a private server on loopback
/// and sets it). Unset, the PostgreSQL variants are skipped; set, they run, and fail when the
/// server cannot be reached.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "SIGHTLINE_TEST_POSTGRES";

    private static readonly Lazy<NpgsqlDataSource> s_admin = new(() => NpgsqlDataSource.Create(ConnectionString!));

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static string? SkipReason => ConnectionString is null
        ? $"PostgreSQL variant: {Variable} is not set (./test.sh starts a private server and sets it)"
        : null;

    /// <summary>A new, empty database of a unique name; returns its connection string.</summary>
    public static string CreateDatabase()
    {
        string name = "sightline_test_" + Guid.NewGuid().ToString("N");
        try
        {
            // An identifier cannot be a parameter; the name is a prefix and hex digits only.
            Execute($"CREATE DATABASE \"{name}\"");
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException)
        {
            throw new InvalidOperationException(
                $"{Variable} is set, so the PostgreSQL tests need that server ({Describe()}), but no test database could be created there: {e.Message} (./test.sh says why when its own server does not start)", e);
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ConnectionString;
    }

    /// <summary>Drops a database made by <see cref="CreateDatabase"/>, closing whatever is still connected to it.</summary>
    public static void DropDatabase(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        if (!name.StartsWith("sightline_test_", StringComparison.Ordinal)) throw new ArgumentException("not a test database: " + name);
        Execute($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)");
    }

    private static void Execute(string sql)
    {
        using NpgsqlConnection c = s_admin.Value.OpenConnection();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Host, port, database and user of the configured server, without the password.</summary>
    private static string Describe()
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(ConnectionString);
            return $"{b.Host}:{b.Port}/{b.Database} as {b.Username}";
        }
        catch (ArgumentException)
        {
            return "an unreadable connection string";
        }
    }
}
