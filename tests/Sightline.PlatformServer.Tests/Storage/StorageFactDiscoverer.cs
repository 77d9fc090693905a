/*
 * Builds a StorageTestCase for a fact, so that its skip reason is worked out from the test class.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Sightline.PlatformServer.Tests.Storage;

public sealed class StorageFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo factAttribute) =>
        new StorageTestCase(DiagnosticMessageSink, options, method);
}
