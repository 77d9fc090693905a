
/*
 * Runs the tests inherited from PaymentLimitTests, without an engine attribute.
 */
namespace Sightline.PlatformServer.Tests.Compliance;

public sealed class SqlitePaymentLimitTests : PaymentLimitTests;
