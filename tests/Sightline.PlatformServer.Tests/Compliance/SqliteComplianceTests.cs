
/*
 * Runs the tests inherited from ComplianceTests, without an engine attribute.
 */
namespace Sightline.PlatformServer.Tests.Compliance;

public sealed class SqliteComplianceTests : ComplianceTests;
