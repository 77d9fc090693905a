namespace Sightline.Engine.Tests.Core;

/// <summary>
/// Tests that count the process's garbage collections: a collection run by a test beside them
/// would be counted too.
/// </summary>
[CollectionDefinition(nameof(GarbageCollectionCollection), DisableParallelization = true)]
public sealed class GarbageCollectionCollection
{
}
