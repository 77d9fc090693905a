using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

internal static class ModeFixture
{
    /// <summary>A light target: a sphere collider on a root that carries the target.</summary>
    public static readonly ObjectTemplate Ball = new("Ball", root =>
    {
        root.AddComponent<TargetDummy>();
        root.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
    });

    /// <summary>A controller with a mode of type <typeparamref name="TMode"/> on one object, woken together, one frame run.</summary>
    public static TMode Build<TMode>(TestHost host, GameModeType type, Action<TMode>? configure = null)
        where TMode : GameModeBase, new()
    {
        TMode mode = host.Build(() =>
        {
            var go = new GameObject("GameController");
            TMode m = go.AddComponent(configure);
            go.AddComponent<GameController>(c =>
            {
                c.currentMode = m;
                c.currentModeType = type;
            });
            return m;
        });
        host.Step();
        return mode;
    }

    public static GameController Controller(this GameModeBase mode) => mode.GetComponent<GameController>()!;

    /// <summary>The targets still standing in the scene: active and not destroyed.</summary>
    public static List<TargetDummy> Standing(TestHost host)
    {
        var standing = new List<TargetDummy>();
        foreach (TargetDummy t in host.Host.Objects.FindAll<TargetDummy>())
            if (t && t.GameObject.ActiveInHierarchy) standing.Add(t);
        return standing;
    }
}
