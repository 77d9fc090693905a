/*
 * Runs the inherited replay submission tests on SQLite.
 */
namespace Sightline.PlatformServer.Tests.Leaderboards;

public sealed class SqliteSubmitReplaysTests : SubmitReplaysTests;
