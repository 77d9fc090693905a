
namespace Sightline.Engine.Rendering;

/// <summary>Where new particles start and which way they fly, in the system's local frame.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>The half of the sphere in front of the system (+Z), flying outward.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> facing +Z, spreading to <see cref="ParticleSystem.ShapeAngle"/> at the rim.</summary>
    Cone,
}
