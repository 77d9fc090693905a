using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Engine.Rendering;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Effects;

/// <summary>
/// The impact effects of the shot pools, turned so that +Z is the surface normal: index 0, a hit
/// on a target, is a quick burst of bright sparks thrown back off the surface; index 1, any other
/// surface, is a puff of grey dust with a few duller sparks. Each plays one burst when the pool
/// plays it; its cycle (<see cref="ParticleSystem.Duration"/>, the pool's wait before taking the
/// effect back) outlasts every particle, so no burst is cut off. Impact sounds, when given, go
/// through a <see cref="BulletHit"/> on a positional source.
/// </summary>
public static class ImpactEffectTemplate
{
    public const string TargetHitName = "TargetHitEffect";
    public const string SurfaceHitName = "SurfaceHitEffect";

    /// <summary>Longest particle life, seconds; the cycle is a little longer.</summary>
    public const float TargetHitLifetime = 0.3f, SurfaceHitLifetime = 0.45f;

    /// <summary>The two templates in pool order (target, then other surface).</summary>
    public static ObjectTemplate?[] CreatePoolTemplates(IReadOnlyList<AudioClip>? targetSounds = null, IReadOnlyList<AudioClip>? surfaceSounds = null) =>
        new ObjectTemplate?[] { CreateTargetHit(targetSounds), CreateSurfaceHit(surfaceSounds) };

    public static ObjectTemplate CreateTargetHit(IReadOnlyList<AudioClip>? sounds = null) =>
        new(TargetHitName, root =>
        {
            root.AddComponent<ParticleSystem>(p =>
            {
                Configure(p, TargetHitLifetime);
                p.BurstCount = 18;
                p.StartLifetime = new MinMaxFloat(0.12f, TargetHitLifetime);
                p.StartSpeed = new MinMaxFloat(2f, 5.5f);
                p.StartSize = new MinMaxFloat(0.03f, 0.07f);
                p.StartColor = EffectPalette.TargetSparkStart;
                p.ColorOverLifetime = new ColorGradient(Color.White, EffectPalette.TargetSparkEnd);
                p.SizeOverLifetime = new LinearCurve(1f, 0.2f);
                p.GravityModifier = 0.6f;
                p.Shape = ParticleShape.Cone;
                p.ShapeAngle = 55f;
                p.ShapeRadius = 0.02f;
            });
            AddSound(root, sounds);
        });

    public static ObjectTemplate CreateSurfaceHit(IReadOnlyList<AudioClip>? sounds = null) =>
        new(SurfaceHitName, root =>
        {
            root.AddComponent<ParticleSystem>(p =>
            {
                Configure(p, SurfaceHitLifetime);
                p.BurstCount = 12;
                p.StartLifetime = new MinMaxFloat(0.25f, SurfaceHitLifetime);
                p.StartSpeed = new MinMaxFloat(0.4f, 1.6f);
                p.StartSize = new MinMaxFloat(0.06f, 0.16f);
                p.StartColor = EffectPalette.DustStart;
                p.ColorOverLifetime = new ColorGradient(Color.White, EffectPalette.DustEnd);
                p.SizeOverLifetime = new LinearCurve(0.6f, 1.6f);
                p.GravityModifier = 0.05f;
                p.Shape = ParticleShape.Cone;
                p.ShapeAngle = 40f;
                p.ShapeRadius = 0.03f;
            });
            var sparks = new GameObject("Sparks", root.Transform);
            sparks.AddComponent<ParticleSystem>(p =>
            {
                Configure(p, SurfaceHitLifetime);
                // Child systems are not played by the pool: these start with each activation, before
                // the pool has moved the effect, so they live in the effect's frame to follow it there.
                p.PlayOnAwake = true;
                p.SimulationSpace = ParticleSimulationSpace.Local;
                p.BurstCount = 5;
                p.StartLifetime = new MinMaxFloat(0.08f, 0.2f);
                p.StartSpeed = new MinMaxFloat(2.5f, 5f);
                p.StartSize = new MinMaxFloat(0.02f, 0.04f);
                p.StartColor = EffectPalette.SurfaceSparkStart;
                p.ColorOverLifetime = new ColorGradient(Color.White, EffectPalette.SurfaceSparkEnd);
                p.GravityModifier = 1f;
                p.Shape = ParticleShape.Cone;
                p.ShapeAngle = 60f;
                p.ShapeRadius = 0.01f;
            });
            AddSound(root, sounds);
        });

    private static void Configure(ParticleSystem p, float lifetime)
    {
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = lifetime + 0.05f;
        p.EmissionRate = 0f;
        p.MaxParticles = 32;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.RenderMode = ParticleRenderMode.Billboard;
    }

    private static void AddSound(GameObject root, IReadOnlyList<AudioClip>? sounds)
    {
        if (sounds is null || sounds.Count == 0) return;
        AudioSource source = root.AddComponent<AudioSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.PlayOnAwake = false;
        });
        root.AddComponent<BulletHit>(h =>
        {
            h.audioSource = source;
            h.hitSounds = new List<AudioClip?>(sounds);
        });
    }
}
