
namespace Sightline.PlatformServer.Tests.Accounts;

public sealed class SqliteSessionCleanupTests : SessionCleanupTests;
