using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Sightline.PlatformServer.Storage;

/// <summary>
/// A SQLite file in WAL mode. A write transaction starts with BEGIN IMMEDIATE, which takes the
/// file's single write lock at once, so writers already run one at a time and
/// <see cref="LockAsync"/> has nothing left to do; readers run beside the writer, each statement on
/// its own snapshot. SQLite itself has no asynchronous calls: its work is short and local, but a
/// writer that found the file locked would sleep on its thread in the busy handler. So writers of
/// this process queue for the write lock on <see cref="_writeGate"/> first, where waiting holds no
/// thread, and the busy handler is left for other processes on the same file.
/// </summary>
public sealed class SqliteDialect : SqlDialect
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    static SqliteDialect()
    {
        // SQLite keeps memory statistics, which nothing here reads, by counting every allocation
        // under one process-wide mutex. Preparing a statement allocates hundreds of times (a rank
        // statement more), so under concurrent requests that mutex serialised the readers: reads
        // ran no faster on sixteen threads than on one. The switch only works before SQLite
        // starts; where something in the process started it first, the call changes nothing.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    public SqliteDialect(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Private caches: WAL already lets readers run beside the writer, whereas a shared
            // cache locks whole tables across connections and serialised every call under load.
            Cache = SqliteCacheMode.Private,
            Pooling = true,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Engine => "SQLite";

    public override string Location => FilePath;

    // The rowid alias: only this exact spelling makes the column the table's own 64-bit row id.
    public override string GeneratedKey => "INTEGER PRIMARY KEY";

    public override string BinaryType => "BLOB";

    protected override string ColumnCountSql => "SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @column";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            await c.OpenAsync(cancellationToken);
            await using SqliteCommand cmd = c.CreateCommand();
            // In WAL mode NORMAL syncs at checkpoints rather than on every commit: the file cannot be
            // corrupted, and only the last commits before a power cut (not a process crash) may be lost,
            // which a score or a session can afford; a sync per commit capped writes near 1 000/s.
            cmd.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL;";
            await cmd.ExecuteNonQueryAsync(cancellationToken);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Waits for this process's turn to write, then begins; the turn passes on when the
    /// connection closes (every store closes it right after its transaction ends).
    /// </summary>
    public override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken);
        int released = 0;
        void Release()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) _writeGate.Release();
        }
        void OnClosed(object? sender, StateChangeEventArgs e)
        {
            if (e.CurrentState != ConnectionState.Closed) return;
            connection.StateChange -= OnClosed;
            Release();
        }
        connection.StateChange += OnClosed;
        try
        {
            return ((SqliteConnection)connection).BeginTransaction(deferred: false);
        }
        catch
        {
            connection.StateChange -= OnClosed;
            Release();
            throw;
        }
    }

    public override Task LockAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    // SQLITE_CONSTRAINT: the only constraints an insert can break here are the unique keys.
    public override bool IsUniqueViolation(DbException exception) => exception is SqliteException { SqliteErrorCode: 19 };

    public override async Task PrepareAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await using DbCommand cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL;";
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    public override void Dispose()
    {
        // Closes this file's idle pooled connections, so the file can be moved or deleted.
        using (var c = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(c);
        _writeGate.Dispose();
        base.Dispose();
    }
}
