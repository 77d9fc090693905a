using System.Data.Common;

namespace Sightline.PlatformServer.Storage;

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
    public ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) => Dialect.OpenAsync(cancellationToken);

    /// <inheritdoc cref="SqlDialect.BeginWriteAsync"/>
    public ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken) =>
        Dialect.BeginWriteAsync(connection, cancellationToken);

    /// <inheritdoc cref="SqlDialect.LockAsync"/>
    public Task LockAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken) =>
        Dialect.LockAsync(connection, transaction, key, cancellationToken);

    public bool IsUniqueViolation(DbException exception) => Dialect.IsUniqueViolation(exception);

    /// <summary>
    /// Applies every schema part in one transaction; instances starting together on one
    /// PostgreSQL database take turns.
    /// </summary>
    public async Task ApplySchemaAsync(IEnumerable<ISchemaPart> parts, CancellationToken cancellationToken = default)
    {
        await using DbConnection c = await OpenAsync(cancellationToken);
        await Dialect.PrepareAsync(c, cancellationToken);
        await using DbTransaction tx = await BeginWriteAsync(c, cancellationToken);
        await LockAsync(c, tx, "schema", cancellationToken);
        foreach (ISchemaPart part in parts)
        {
            foreach (string sql in part.Statements(Dialect))
            {
                await using DbCommand cmd = c.Command(tx, sql);
                await cmd.ExecuteNonQueryAsync(cancellationToken);
            }
            foreach (SchemaColumn column in part.AddedColumns(Dialect))
            {
                if (await Dialect.HasColumnAsync(c, tx, column.Table, column.Name, cancellationToken)) continue;
                // Names and definitions are the parts' own constants, never outside input.
                await using DbCommand cmd = c.Command(tx, $"ALTER TABLE {column.Table} ADD COLUMN {column.Name} {column.Definition}");
                await cmd.ExecuteNonQueryAsync(cancellationToken);
            }
        }
        await tx.CommitAsync(cancellationToken);
    }

    public void Dispose() => Dialect.Dispose();
}
