/*
 * Compares three physics queries along one shared ray with a reach of 100: Raycast as the
 * baseline, RaycastAll and SphereCast. Setup scatters the colliders, aims the ray and steps the
 * host once, so the queries start with shapes already cached. The benchmarks move nothing
 * afterwards, and Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// One ray cast into a room of 100 colliders (boxes, spheres, capsules; some rotated and scaled,
/// a few triggers). The memory column must read 0 B: a ray cast allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private TestHost _host = null!;
    private PhysicsWorld _world = null!;
    private Ray _ray;
    private readonly List<RaycastHit> _hits = new(128);

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _world = _host.Host.Physics;
        // The fixed seed gives the same room on each run, which keeps timings comparable; adding
        // or reordering a Range call shifts the values drawn after it.
        var random = new System.Random(7);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Collider " + i);
            go.Transform.Position = new Vector3(Range(random, -20f, 20f), Range(random, 0f, 6f), Range(random, 5f, 60f));
            go.Transform.Rotation = Rotation.Euler(Range(random, 0f, 360f), Range(random, 0f, 360f), 0f);
            go.Transform.LocalScale = new Vector3(Range(random, 0.5f, 2f), Range(random, 0.5f, 2f), Range(random, 0.5f, 2f));
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // Multiples of ten become triggers, 10 of the 100, spread over the three shapes: 0 is
            // a box, 10 a sphere, 20 a capsule.
            c.IsTrigger = i % 10 == 0;
        }
        _ray = new Ray(new Vector3(0f, 1.6f, 0f), new Vector3(0.05f, 0.02f, 1f));
        _host.Step(); // warm: every collider's world shape is cached
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool Raycast() => _world.Raycast(_ray, out _, 100f);

    [Benchmark]
    public int RaycastAll() => _world.RaycastAll(_ray, _hits, 100f);

    [Benchmark]
    public bool SphereCast() => _world.SphereCast(_ray, 0.25f, out _, 100f);

    private static float Range(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
