using Xunit.Sdk;

namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>A fact of a storage test class: runs on the class's engine, skipped when that is PostgreSQL and none is configured.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("Sightline.PlatformServer.Tests.Storage.StorageFactDiscoverer", "Sightline.PlatformServer.Tests")]
public sealed class StorageFactAttribute : FactAttribute;
