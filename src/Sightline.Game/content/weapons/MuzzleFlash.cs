using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// The flash at the muzzle: a particle burst of hot white-yellow sparks that turn orange and
/// shrink within a few hundredths of a second. It plays only when the weapon fires (never on
/// awake) and simulates in the weapon's frame, so a flash stays on the muzzle while the view turns.
/// </summary>
public static class MuzzleFlash
{
    private static readonly Color s_hot = new(1.0f, 0.95f, 0.75f, 1f);
    private static readonly Color s_fade = new(1.0f, 0.45f, 0.1f, 0f);

    /// <summary>Adds the flash under <paramref name="muzzlePoint"/>; <paramref name="scale"/> 1 suits a pistol, larger a rifle.</summary>
    public static ParticleSystem Create(Transform muzzlePoint, float scale)
    {
        var go = new GameObject("MuzzleFlash", muzzlePoint);
        return go.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Loop = false;
            ps.Duration = 0.02f;
            ps.EmissionRate = 0f;
            ps.BurstCount = 14;
            ps.MaxParticles = 40;
            ps.StartLifetime = new MinMaxFloat(0.04f, 0.07f);
            ps.StartSpeed = new MinMaxFloat(0.3f * scale, 1.4f * scale);
            ps.StartSize = new MinMaxFloat(0.05f * scale, 0.12f * scale);
            ps.StartColor = s_hot;
            ps.ColorOverLifetime = new ColorGradient(Color.White, s_fade);
            ps.SizeOverLifetime = new LinearCurve(1f, 0.35f);
            ps.Shape = ParticleShape.Cone;
            ps.ShapeAngle = 18f;
            ps.ShapeRadius = 0.004f * scale;
            ps.SimulationSpace = ParticleSimulationSpace.Local;
            ps.RenderMode = ParticleRenderMode.Billboard;
        });
    }
}
