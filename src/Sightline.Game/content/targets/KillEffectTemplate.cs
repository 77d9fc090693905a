using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Targets;

/// <summary>
/// The burst shown where a target is destroyed: about fifty white-hot sparks flying out in every
/// direction, turning orange, shrinking and fading within half a second while they fall. It waits
/// until played (<see cref="Sightline.Game.Core.GameController.ShowKillEffect"/> moves it and plays it) and
/// simulates in world space, so a burst stays where the target was when the effect moves on.
/// </summary>
public static class KillEffectTemplate
{
    public const string TemplateName = "KillEffect";

    public const int SparkCount = 48;

    /// <summary>Longest life of a spark, seconds: the burst is over after this.</summary>
    public const float MaxLifetime = 0.55f;

    /// <summary>The template: one scene object per scene, referenced by the game controller's kill effect.</summary>
    public static ObjectTemplate Template { get; } = new(TemplateName, Build);

    /// <summary>Adds the configured particle system to <paramref name="root"/>.</summary>
    public static void Build(GameObject root)
    {
        root.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 0.05f;
            p.EmissionRate = 0f;
            p.BurstCount = SparkCount;
            // Room for a few overlapping bursts when kills follow each other quickly.
            p.MaxParticles = SparkCount * 4;
            p.StartLifetime = new MinMaxFloat(0.3f, MaxLifetime);
            p.StartSpeed = new MinMaxFloat(2.5f, 7f);
            p.StartSize = new MinMaxFloat(0.1f, 0.2f);
            p.StartColor = TargetPalette.SparkStart;
            p.ColorOverLifetime = new ColorGradient(Color.White, TargetPalette.SparkEnd);
            p.SizeOverLifetime = new LinearCurve(1f, 0.25f);
            p.GravityModifier = 1f;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.2f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Billboard;
        });
    }
}
