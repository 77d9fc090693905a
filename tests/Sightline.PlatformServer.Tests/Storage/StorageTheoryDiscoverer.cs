/*
 * Discovers a theory's cases as usual when its engine can run; otherwise returns a single
 * StorageTestCase, without reading the theory's data, to be reported as skipped.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Sightline.PlatformServer.Tests.Storage;

public sealed class StorageTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theoryAttribute) =>
        StorageTestCase.SkipReasonFor(method) is null
            ? base.Discover(options, method, theoryAttribute)
            : [new StorageTestCase(DiagnosticMessageSink, options, method)];
}
