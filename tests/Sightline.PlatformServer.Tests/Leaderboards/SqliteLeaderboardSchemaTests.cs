/*
 * Runs the inherited leaderboard schema tests on SQLite.
 */
namespace Sightline.PlatformServer.Tests.Leaderboards;

public sealed class SqliteLeaderboardSchemaTests : LeaderboardSchemaTests;
