using System.Data.Common;

namespace Sightline.PlatformServer.Storage;

/// <summary>A part of the schema, applied at start-up in registration order (idempotent DDL).</summary>
public interface ISchemaPart
{
    string Name { get; }

    /// <summary>The part's statements; the dialect supplies what the engines spell differently.</summary>
    IEnumerable<string> Statements(SqlDialect dialect);
}

/// <summary>
/// The service's database: a SQLite file in the data folder (WAL mode) or a PostgreSQL database,
/// behind one <see cref="SqlDialect"/>. Every query is parameterised and the same text on both
/// engines. Each feature registers its own <see cref="ISchemaPart"/>; the schema is applied once
/// when the service starts.
/// </summary>
public sealed class PlatformDatabase(SqlDialect dialect) : IDisposable
{
    public static PlatformDatabase Sqlite(string filePath) => new(new SqliteDialect(filePath));

    public static PlatformDatabase PostgreSql(string connectionString) => new(new PostgreSqlDialect(connectionString));

    public SqlDialect Dialect { get; } = dialect;

    /// <summary>Engine and location, safe to log.</summary>
    public string Description => $"{Dialect.Engine} at {Dialect.Location}";

    /// <summary>An open connection, ready for use (SQLite: foreign keys on, busy timeout set).</summary>
    public DbConnection Open() => Dialect.Open();

    /// <inheritdoc cref="SqlDialect.BeginWrite"/>
    public DbTransaction BeginWrite(DbConnection connection) => Dialect.BeginWrite(connection);

    /// <inheritdoc cref="SqlDialect.Lock"/>
    public void Lock(DbConnection connection, DbTransaction transaction, string key) => Dialect.Lock(connection, transaction, key);

    public bool IsUniqueViolation(DbException exception) => Dialect.IsUniqueViolation(exception);

    /// <summary>
    /// Applies every schema part in one transaction; instances starting together on one
    /// PostgreSQL database take turns.
    /// </summary>
    public void ApplySchema(IEnumerable<ISchemaPart> parts)
    {
        using DbConnection c = Open();
        Dialect.Prepare(c);
        using DbTransaction tx = BeginWrite(c);
        Lock(c, tx, "schema");
        foreach (ISchemaPart part in parts)
        foreach (string sql in part.Statements(Dialect))
        {
            using DbCommand cmd = c.Command(tx, sql);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Dispose() => Dialect.Dispose();
}
