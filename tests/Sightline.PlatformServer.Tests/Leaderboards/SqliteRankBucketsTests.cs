
/*
 * Runs the inherited rank and bucket tests on SQLite.
 */
namespace Sightline.PlatformServer.Tests.Leaderboards;

public sealed class SqliteRankBucketsTests : RankBucketsTests;
