/*
 * Runs the inherited leaderboard schema tests with PostgreSQL as the engine.
 */
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Leaderboards;

[OnPostgreSql]
public sealed class PostgreSqlLeaderboardSchemaTests : LeaderboardSchemaTests;
