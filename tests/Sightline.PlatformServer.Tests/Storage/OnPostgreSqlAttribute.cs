namespace Sightline.PlatformServer.Tests.Storage;

/// <summary>
/// Marks a test class as the PostgreSQL variant of the storage tests it inherits: its hosts and
/// stores run on a fresh PostgreSQL database, and its <see cref="StorageFactAttribute"/> and
/// <see cref="StorageTheoryAttribute"/> tests are skipped when no server is configured.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OnPostgreSqlAttribute : Attribute;
