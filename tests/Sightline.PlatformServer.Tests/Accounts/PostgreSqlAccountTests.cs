using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Accounts;

[OnPostgreSql]
public sealed class PostgreSqlAccountTests : AccountTests;
