/*
 * Runs the tests inherited from ComplianceTests, with the attribute selecting PostgreSQL.
 */
using Sightline.PlatformServer.Tests.Storage;

namespace Sightline.PlatformServer.Tests.Compliance;

[OnPostgreSql]
public sealed class PostgreSqlComplianceTests : ComplianceTests;
