using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

/// <summary>Writes every hit event of one target as a line, with the health the subscriber saw.</summary>
internal sealed class HitJournal
{
    public readonly List<string> Lines = new();

    public HitJournal(TargetDummy target)
    {
        target.OnTargetHit += d => Lines.Add($"hit {d} health {target.health}");
        target.OnTargetHitDetailed += (d, part, score) => Lines.Add($"detailed {d} {part} {score} health {target.health}");
    }
}

internal static class TargetFixture
{
    public static readonly Color BodyColor = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// A target of one body renderer and, per entry of <paramref name="zones"/>, a child sphere
    /// collider (radius 0.25, one metre apart along x) with a zone configured by the entry.
    /// </summary>
    public static TargetDummy Build(TestHost host, Action<TargetDummy>? configure = null, params Action<TargetHitbox>[] zones)
    {
        return host.Build(() => Create(Vector3.Zero, configure, zones));
    }

    /// <summary>The same target, built inside the caller's frame or build.</summary>
    public static TargetDummy Create(Vector3 position, Action<TargetDummy>? configure = null, params Action<TargetHitbox>[] zones)
    {
        var root = new GameObject("Dummy");
        root.Transform.Position = position;
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cube;
            r.Material = new Material(BodyColor);
        });
        TargetDummy dummy = root.AddComponent<TargetDummy>(configure);
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = new GameObject("Zone" + i, root.Transform);
            zone.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            zone.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
            zone.AddComponent(zones[i]);
        }
        return dummy;
    }

    public static Collider Zone(this TargetDummy dummy, int index) =>
        dummy.Transform.Children[index].GameObject.GetComponent<Collider>()!;

    public static MeshRenderer Renderer(this TargetDummy dummy) => dummy.GetComponent<MeshRenderer>()!;

    /// <summary>A controller with an aim-trainer mode on one object, woken together; the mode spawns <paramref name="template"/>.</summary>
    public static AimTrainerMode BuildMode(TestHost host, ObjectTemplate? template, Action<AimTrainerMode>? configure = null)
    {
        return host.Build(() =>
        {
            var go = new GameObject("GameController");
            AimTrainerMode mode = go.AddComponent<AimTrainerMode>(m =>
            {
                m.targetPrefab = template;
                configure?.Invoke(m);
            });
            go.AddComponent<GameController>(c =>
            {
                c.currentMode = mode;
                c.currentModeType = GameModeType.AimTrainer;
            });
            return mode;
        });
    }

    public static GameController Controller(this AimTrainerMode mode) => mode.GetComponent<GameController>()!;

    /// <summary>What the weapon does with a shot: the nearest collider on the ray, resolved to its target.</summary>
    public static bool Shoot(Vector3 origin, Vector3 towards, float damage, out TargetDummy? target)
    {
        target = null;
        if (!GameHost.Current.Physics.Raycast(origin, Vector3.Normalize(towards - origin), out RaycastHit hit, 100f)) return false;
        target = hit.Collider!.GetComponentInParent<TargetDummy>();
        if (target is null) return false;
        target.TakeDamage(damage, hit.Collider);
        return true;
    }
}
