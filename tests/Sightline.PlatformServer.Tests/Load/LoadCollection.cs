namespace Sightline.PlatformServer.Tests.Load;

/// <summary>The load test runs alone, so the other tests' hosts do not share its cores and skew the figure.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoadCollection
{
    public const string Name = "Load";
}
