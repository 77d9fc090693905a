
namespace Sightline.PlatformServer.Tests.Fuzz;

/// <summary>The fuzz campaigns run alone: their slowest-input figure means nothing beside other tests' hosts.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FuzzCollection
{
    public const string Name = "Fuzz";
}
