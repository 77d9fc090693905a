using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (its local space
/// or the world); <see cref="Color"/> and <see cref="Size"/> are the values at its current age.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>Age as a fraction 0–1 of the lifetime.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Mathf.Clamp01(Age / Lifetime) : 1f;
}
