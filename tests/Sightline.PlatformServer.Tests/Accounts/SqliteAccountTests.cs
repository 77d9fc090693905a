
namespace Sightline.PlatformServer.Tests.Accounts;

public sealed class SqliteAccountTests : AccountTests;
