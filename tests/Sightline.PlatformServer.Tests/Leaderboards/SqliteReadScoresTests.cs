
/*
 * Runs the inherited paging and read tests on SQLite.
 */
namespace Sightline.PlatformServer.Tests.Leaderboards;

public sealed class SqliteReadScoresTests : ReadScoresTests;
