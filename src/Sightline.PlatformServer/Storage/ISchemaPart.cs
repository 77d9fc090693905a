
namespace Sightline.PlatformServer.Storage;

/// <summary>A part of the schema, applied at start-up in registration order (idempotent DDL).</summary>
public interface ISchemaPart
{
    string Name { get; }

    /// <summary>The part's statements; the dialect supplies what the engines spell differently.</summary>
    IEnumerable<string> Statements(SqlDialect dialect);

    /// <summary>
    /// Columns the part's tables gained after they were first created. CREATE TABLE IF NOT EXISTS
    /// leaves an existing table as it is, so a database made before gets each one it lacks, added
    /// after the part's statements; the CREATE statements list them too, for new databases.
    /// </summary>
    IEnumerable<SchemaColumn> AddedColumns(SqlDialect dialect) => [];
}
