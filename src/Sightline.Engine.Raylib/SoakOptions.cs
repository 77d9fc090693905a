namespace Sightline.Engine.Raylib;

/// <summary>How long a soak runs, how often it samples and what it is told by the game.</summary>
public sealed record SoakOptions
{
    /// <summary>Length of the measured window (after the warm-up).</summary>
    public TimeSpan Duration { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Play before the measured window starts: the first scene's JIT and first frames.</summary>
    public TimeSpan WarmUp { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan SampleInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Rounds played so far, as the game counts them.</summary>
    public Func<int> Rounds { get; init; } = () => 0;

    /// <summary>Rounds after which every mode has been played once (the "warm" sample).</summary>
    public int WarmRounds { get; init; } = 3;

    /// <summary>Where the samples go as CSV, one row per sample, flushed as they are taken; null for none.</summary>
    public string? CsvPath { get; init; }
}
