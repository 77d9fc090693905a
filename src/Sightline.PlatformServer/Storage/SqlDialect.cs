using System.Data.Common;

namespace Sightline.PlatformServer.Storage;

/// <summary>
/// Everything that differs between the two storage engines, kept in one place so that the stores
/// send the same parameterised SQL to both: how a connection is opened and set up, what a write
/// transaction is, how writers of one key are made to wait for each other, the column type of a
/// generated key and how a unique-key violation shows.
/// </summary>
public abstract class SqlDialect : IDisposable
{
    /// <summary>"SQLite" or "PostgreSQL".</summary>
    public abstract string Engine { get; }

    /// <summary>Where the data lives, for the log: a file path, or host, port and database (never credentials).</summary>
    public abstract string Location { get; }

    /// <summary>Column definition of a 64-bit primary key the database assigns on insert (read back with RETURNING).</summary>
    public abstract string GeneratedKey { get; }

    /// <summary>Column type of a byte string (a replay).</summary>
    public abstract string BinaryType { get; }

    /// <summary>An open connection, set up for use. Waiting for a pooled connection does not hold a thread.</summary>
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>A transaction for changes.</summary>
    public abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken);

    /// <summary>
    /// Makes every other write transaction that locks <paramref name="key"/> wait until this one
    /// ends, for read-modify-write sequences that a row lock cannot cover (a row that does not exist
    /// yet, or several rows that must move together).
    /// </summary>
    public abstract Task LockAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken);

    public abstract bool IsUniqueViolation(DbException exception);

    /// <summary>SQL counting the columns named @column of the table @table (0 or 1).</summary>
    protected abstract string ColumnCountSql { get; }

    /// <summary>Whether the table already has the column.</summary>
    public async Task<bool> HasColumnAsync(DbConnection connection, DbTransaction transaction, string table, string column,
        CancellationToken cancellationToken)
    {
        await using DbCommand cmd = connection.Command(transaction, ColumnCountSql);
        cmd.AddParameter("@table", table);
        cmd.AddParameter("@column", column);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Once per start, before the schema: engine-wide settings of the database itself.</summary>
    public virtual Task PrepareAsync(DbConnection connection, CancellationToken cancellationToken) => Task.CompletedTask;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
