
/*
 * Names the database engine a storage test runs on, SQLite or PostgreSQL.
 */
namespace Sightline.PlatformServer.Tests.Storage;

public enum TestEngine
{
    Sqlite,
    PostgreSql,
}
