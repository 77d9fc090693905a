using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Humanoid;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// The player's character standing on the floor while four walking humanoids (six hit-zone
/// colliders each, four of them on swinging limbs) move every frame, as in the tracking mode:
/// one frame's walk and limb swing, then one character move. Goal: 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class CharacterMoveBenchmarks
{
    private TestHost _host = null!;
    private CharacterController _player = null!;
    private readonly List<Transform> _walkers = new();
    private readonly List<Transform> _limbs = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(0f, 1.08f, 0f);
        _player = player.AddComponent<CharacterController>();
        for (int i = 0; i < 4; i++)
        {
            GameObject walker = HumanoidTargetTemplate.Template.Instantiate(new Vector3(-6f + 4f * i, 0f, 12f), Quaternion.Identity);
            _walkers.Add(walker.Transform);
            for (int k = 0; k < walker.Transform.ChildCount; k++)
            {
                Transform child = walker.Transform.GetChild(k);
                if (child.GetComponent<MeshRenderer>() is not null) _limbs.Add(child);
            }
        }
        _host.Step(2);
    }

    [Benchmark]
    public CollisionFlags Frame()
    {
        float phase = (_frame++ % 120) / 120f;
        for (int i = 0; i < _walkers.Count; i++)
        {
            Vector3 p = _walkers[i].LocalPosition;
            _walkers[i].LocalPosition = new Vector3(-6f + 4f * i + phase, p.Y, p.Z);
        }
        Quaternion swing = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * phase);
        for (int i = 0; i < _limbs.Count; i++) _limbs[i].LocalRotation = swing;
        return _player.Move(new Vector3(0f, -0.01f, 0f));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
