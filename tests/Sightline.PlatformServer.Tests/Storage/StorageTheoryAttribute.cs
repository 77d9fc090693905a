using Xunit.Sdk;

namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>A theory of a storage test class: runs on the class's engine, skipped (as one case) when that is PostgreSQL and none is configured.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("Sightline.PlatformServer.Tests.Storage.StorageTheoryDiscoverer", "Sightline.PlatformServer.Tests")]
public sealed class StorageTheoryAttribute : TheoryAttribute;
