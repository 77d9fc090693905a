
namespace Sightline.PlatformServer.Storage;

/// <summary>A part of the schema, applied at start-up in registration order (idempotent DDL).</summary>
public interface ISchemaPart
{
    string Name { get; }

    /// <summary>The part's statements; the dialect supplies what the engines spell differently.</summary>
    IEnumerable<string> Statements(SqlDialect dialect);
}
