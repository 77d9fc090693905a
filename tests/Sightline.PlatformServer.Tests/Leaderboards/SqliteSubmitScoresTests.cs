
/*
 * Runs the tests inherited from SubmitScoresTests on SQLite.
 */
namespace Sightline.PlatformServer.Tests.Leaderboards;

public sealed class SqliteSubmitScoresTests : SubmitScoresTests;
