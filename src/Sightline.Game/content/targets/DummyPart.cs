using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Content.Targets;

/// <summary>
/// One body part of the training dummy: a sphere (<see cref="Start"/> = <see cref="End"/>) or a
/// capsule between two points, with its radius, in the dummy's own space. The visible mesh and the
/// hit-zone collider are both made from this one description, so they cannot drift apart.
/// </summary>
public readonly record struct DummyPart(
    string Name,
    TargetHitbox.BodyPart BodyPart,
    float DamageMultiplier,
    Vector3 Start,
    Vector3 End,
    float Radius,
    Color Color)
{
    public bool IsSphere => Start == End;

    /// <summary>Middle of the part: the local position of its collider object.</summary>
    public Vector3 Center => (Start + End) * 0.5f;

    /// <summary>Distance between the two cap centres (0 for a sphere).</summary>
    public float Length => Vector3.Distance(Start, End);

    /// <summary>Full capsule height, caps included (the engine capsule's Height).</summary>
    public float Height => Length + 2f * Radius;

    /// <summary>The rotation that turns +Y (the capsule's axis) onto the part's axis.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (IsSphere) return Quaternion.Identity;
            Vector3 dir = Vector3.Normalize(End - Start);
            float dot = Vector3.Dot(Vector3.UnitY, dir);
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
        }
    }
}
