using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Scenes;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// One headless frame of a training scene in play (the round running, the HUD, the targets, the
/// player's movement and look, the UI rebuild and the audio mix; no drawing), the player standing
/// still or walking back and forth. Goal: 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class TrainingSceneFrameBenchmarks
{
    private TestHost _test = null!;
    private int _frame;

    [Params(GameModeType.AimTrainer, GameModeType.TrackingPractice)]
    public GameModeType Mode { get; set; }

    [Params(false, true)]
    public bool Walking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestHost(seed: 5);
        new LaunchOptions { Autostart = true, GameDuration = 1_000_000f }.ApplyTo(_test.Host);
        GameScenes.RegisterAll(_test.Host);
        _test.Host.Scenes.LoadSceneNow((int)Mode + 1);
        _test.Step(600);
    }

    [Benchmark]
    public void Frame()
    {
        if (Walking)
        {
            // Forward for a second, back for a second: the player keeps moving over the stand.
            int phase = _frame++ % 120;
            if (phase == 0) { _test.ReleaseKey(KeyCode.S); _test.PressKey(KeyCode.W); }
            else if (phase == 60) { _test.ReleaseKey(KeyCode.W); _test.PressKey(KeyCode.S); }
        }
        _test.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();
}
