/*
 * Times GameHost.RunFrame with many rotating objects: Setup builds the host and its objects once
 * for each Behaviours value, and Frame then advances that same host on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;

namespace Sightline.Bench;

/// <summary>One engine frame with a few hundred updating behaviours: time and allocations (goal 0 B).</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private GameHost _host = null!;

    private sealed class Spinner : GameBehaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
    }

    [Params(100, 500)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("spinner");
            go.AddComponent<Spinner>();
        }
        // Ten unmeasured frames keep first-use costs, such as JIT compilation of Update, out of
        // the measured ones.
        for (int i = 0; i < 10; i++) _host.RunFrame(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
