using Microsoft.Data.Sqlite;

namespace Sightline.PlatformServer.Storage;

/// <summary>A part of the schema, applied at start-up in registration order (idempotent DDL).</summary>
public interface ISchemaPart
{
    string Name { get; }
    IEnumerable<string> Statements { get; }
}

/// <summary>
/// The service's database: a SQLite file in the data folder, in WAL mode. Every query is
/// parameterised. Each feature registers its own <see cref="ISchemaPart"/>; the schema is applied
/// once when the service starts.
/// </summary>
public sealed class PlatformDatabase
{
    private readonly string _connectionString;

    public PlatformDatabase(string filePath)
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

    /// <summary>An open connection with foreign keys on and a busy timeout, ready for use.</summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        // In WAL mode NORMAL syncs at checkpoints rather than on every commit: the file cannot be
        // corrupted, and only the last commits before a power cut (not a process crash) may be lost,
        // which a score or a session can afford; a sync per commit capped writes near 1 000/s.
        cmd.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>Switches the file to WAL and applies every schema part.</summary>
    public void ApplySchema(IEnumerable<ISchemaPart> parts)
    {
        using SqliteConnection c = Open();
        using (SqliteCommand wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        foreach (ISchemaPart part in parts)
        foreach (string sql in part.Statements)
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }
}
