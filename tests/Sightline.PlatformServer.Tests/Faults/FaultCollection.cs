namespace Sightline.PlatformServer.Tests.Faults;

/// <summary>
/// The fault tests run the service as a separate process under heavy submission load; they run
/// alone, so they neither slow the other tests' hosts nor wait on them for their own start-ups.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FaultCollection
{
    public const string Name = "Faults";
}
