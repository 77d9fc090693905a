using BenchmarkDotNet.Attributes;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// Verifying a 60 s game recorded at about 240 frames per second (14 400 frames): the whole
/// headless re-run, from the file's checks to the end of the round. Budget: under 1 s of CPU.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private byte[] _replay = [];

    [Params(GameModeType.AimTrainer, GameModeType.MultiTarget, GameModeType.TrackingPractice)]
    public GameModeType Mode { get; set; }

    [GlobalSetup]
    public void Setup() => _replay = ReplayGames.RecordAt240(Mode, 60f);

    [Benchmark]
    public long Verify() => ReplayVerifier.Verify(_replay, CancellationToken.None).Score;
}
