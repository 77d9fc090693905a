using Xunit.Abstractions;
using Xunit.Sdk;

namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>
/// A test of a storage test class. The skip reason is worked out from the class each time the
/// case is built or read back: a PostgreSQL variant without a configured server is skipped.
/// </summary>
public sealed class StorageTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer", error: true)]
    public StorageTestCase()
    {
    }

    public StorageTestCase(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method)
        : base(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method)
    {
    }

    /// <summary>Why the method's tests cannot run on their class's engine here; null when they can.</summary>
    public static string? SkipReasonFor(ITestMethod method) =>
        method.TestClass.Class.GetCustomAttributes(typeof(OnPostgreSqlAttribute).AssemblyQualifiedName).Any()
            ? TestPostgres.SkipReason
            : null;

    protected override string GetSkipReason(IAttributeInfo factAttribute) => SkipReasonFor(TestMethod) ?? base.GetSkipReason(factAttribute);
}
