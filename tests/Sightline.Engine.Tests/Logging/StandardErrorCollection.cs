
namespace Sightline.Engine.Tests.Logging;

/// <summary>Tests that redirect the process's standard error must not run beside each other.</summary>
[CollectionDefinition(nameof(StandardErrorCollection), DisableParallelization = true)]
public sealed class StandardErrorCollection
{
}
