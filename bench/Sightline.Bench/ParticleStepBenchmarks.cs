using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Bench;

/// <summary>
/// One host frame with the particle systems of held fire: three pooled systems standing idle (the
/// kill, break and muzzle effects between uses) and five impact bursts, one of them played again
/// every six frames, as shots land. Nothing else runs, so the frame is the particle step.
/// </summary>
[MemoryDiagnoser]
public class ParticleStepBenchmarks
{
    private GameHost _host = null!;
    private ParticleSystem[] _impacts = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        for (int i = 0; i < 3; i++)
        {
            new GameObject("Idle").AddComponent<ParticleSystem>(p =>
            {
                p.PlayOnAwake = false;
                p.MaxParticles = 40;
                p.AllocateBuffer();
            });
        }
        _impacts = new ParticleSystem[5];
        for (int i = 0; i < _impacts.Length; i++)
        {
            _impacts[i] = new GameObject("Impact").AddComponent<ParticleSystem>(p =>
            {
                p.PlayOnAwake = false;
                p.Loop = false;
                p.Duration = 0.45f;
                p.EmissionRate = 0f;
                p.BurstCount = 12;
                p.MaxParticles = 32;
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.StartLifetime = new MinMaxFloat(0.25f, 0.4f);
                p.StartSpeed = new MinMaxFloat(0.4f, 1.6f);
                p.StartSize = new MinMaxFloat(0.06f, 0.16f);
                p.ColorOverLifetime = new ColorGradient(Color.White, new Color(0.5f, 0.5f, 0.5f, 0f));
                p.SizeOverLifetime = new LinearCurve(0.6f, 1.6f);
                p.GravityModifier = 0.05f;
                p.ShapeAngle = 40f;
                p.ShapeRadius = 0.03f;
            });
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (_frame % 6 == 0) _impacts[_frame / 6 % _impacts.Length].Play();
        _frame++;
        _host.RunFrame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
