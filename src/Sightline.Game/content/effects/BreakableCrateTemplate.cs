using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Weapons;

namespace Sightline.Game.Content.Effects;

/// <summary>
/// A wooden crate that bursts apart when it is shot. The root (its origin at the crate's centre, so
/// it stands on the floor placed <see cref="Size"/> / 2 above it) carries
/// the whole crate's box, its collider and a <see cref="FragmentEffect"/>; the child "Fragments"
/// holds <see cref="PiecesPerAxis"/>³ smaller blocks that fill the crate, each with its own box
/// and a kinematic rigid body, hidden until the break; the child "BreakParticle" throws
/// splinters from the hit point.
/// </summary>
public static class BreakableCrateTemplate
{
    public const string TemplateName = "BreakableCrate";
    public const string ParticleName = "BreakParticle";
    public const int PiecesPerAxis = 3;
    public const int PieceCount = PiecesPerAxis * PiecesPerAxis * PiecesPerAxis;

    /// <summary>Edge of the crate, world units.</summary>
    public const float Size = 0.8f;

    public const float PieceMass = 0.4f;

    public static ObjectTemplate Create(EffectPalette? palette = null, AudioClip? breakSound = null)
    {
        EffectPalette p = palette ?? EffectPalette.Create();
        Mesh crate = MeshFactory.CreateBox(new Vector3(Size));
        return new ObjectTemplate(TemplateName, root => Build(root, p, crate, breakSound));
    }

    public static void Build(GameObject root, EffectPalette palette, Mesh crateMesh, AudioClip? breakSound)
    {
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = crateMesh;
            r.Material = palette.Crate;
        });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Center = Vector3.Zero;
            b.Size = new Vector3(Size);
        });

        var fragments = new GameObject(FragmentEffect.FragmentsName, root.Transform);
        float piece = Size / PiecesPerAxis;
        int n = 0;
        for (int x = 0; x < PiecesPerAxis; x++)
        for (int y = 0; y < PiecesPerAxis; y++)
        for (int z = 0; z < PiecesPerAxis; z++)
        {
            var block = new GameObject("Piece " + n, fragments.Transform);
            block.Transform.LocalPosition = new Vector3((x + 0.5f) * piece, (y + 0.5f) * piece, (z + 0.5f) * piece) - new Vector3(Size * 0.5f);
            // Slightly smaller than its cell, so the seams show as the crate comes apart.
            block.Transform.LocalScale = new Vector3(piece * 0.97f);
            Material material = ((x + y + z) & 1) == 0 ? palette.Crate : palette.CrateBand;
            block.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Cube;
                r.Material = material;
            });
            block.AddComponent<BoxCollider>();
            block.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.Mass = PieceMass;
            });
            block.SetActive(false);
            n++;
        }

        var particleObject = new GameObject(ParticleName, root.Transform);
        ParticleSystem splinters = particleObject.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 0.6f;
            p.EmissionRate = 0f;
            p.BurstCount = 30;
            p.MaxParticles = 40;
            p.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
            p.StartSpeed = new MinMaxFloat(1.5f, 4.5f);
            p.StartSize = new MinMaxFloat(0.02f, 0.06f);
            p.StartColor = EffectPalette.SplinterStart;
            p.ColorOverLifetime = new ColorGradient(Color.White, EffectPalette.SplinterEnd);
            p.GravityModifier = 1f;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Cube;
        });

        root.AddComponent<FragmentEffect>(f =>
        {
            f.fragmentsParent = fragments.Transform;
            f.breakParticle = splinters;
            f.breakSound = breakSound;
        });
    }
}
