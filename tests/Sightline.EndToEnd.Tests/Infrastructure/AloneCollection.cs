namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// Tests that listen to the game in real time (the sound server records what the game plays while
/// it runs). They run alone, after the parallel ones: a machine busy with five other games starves
/// the game's audio stream, and what is then missing from the recording says nothing of the game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
