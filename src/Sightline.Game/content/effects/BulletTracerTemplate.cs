using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Effects;

/// <summary>
/// The projectile of a shot: a thin glowing streak (a stretched unlit box, the visible part that
/// hides on arrival) whose tip is the projectile's position, and a short tapering trail behind
/// it that fades out after the streak has gone.
/// </summary>
public static class BulletTracerTemplate
{
    public const string TemplateName = "BulletTracer";
    public const string VisualName = "Tracer";

    /// <summary>Length and thickness of the streak, world units.</summary>
    public const float StreakLength = 0.9f, StreakWidth = 0.025f;

    /// <summary>Lifetime of a trail point, seconds (the return waits this plus a margin).</summary>
    public const float TrailTime = 0.12f;

    public static ObjectTemplate Create(EffectPalette? palette = null)
    {
        EffectPalette p = palette ?? EffectPalette.Create();
        return new ObjectTemplate(TemplateName, root => Build(root, p));
    }

    public static void Build(GameObject root, EffectPalette palette)
    {
        var visual = new GameObject(VisualName, root.Transform);
        // The streak trails behind the tip, along the flight's −Z.
        visual.Transform.LocalPosition = new Vector3(0f, 0f, -StreakLength * 0.5f);
        visual.Transform.LocalScale = new Vector3(StreakWidth, StreakWidth, StreakLength);
        visual.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cube;
            r.Material = palette.Tracer;
            r.ShadowCasting = ShadowCastingMode.Off;
        });
        TrailRenderer trail = root.AddComponent<TrailRenderer>(t =>
        {
            t.Time = TrailTime;
            t.MinVertexDistance = 0.2f;
            t.StartWidth = StreakWidth * 1.2f;
            t.EndWidth = 0f;
            t.StartColor = EffectPalette.TracerTrailStart;
            t.EndColor = EffectPalette.TracerTrailEnd;
            t.MaxPoints = 32;
        });
        root.AddComponent<BulletProjectile>(b =>
        {
            b.bulletObjs = visual;
            b.trailRenderer = trail;
        });
    }
}
