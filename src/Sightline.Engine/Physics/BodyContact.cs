using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>One contact between a body and a static collider, with the solver's accumulated impulses.</summary>
internal struct BodyContact
{
    /// <summary>World point on the body where the contact acts.</summary>
    public Vector3 Point;

    /// <summary>Unit normal from the static collider toward the body.</summary>
    public Vector3 Normal;

    /// <summary>Separation along the normal: negative when penetrating.</summary>
    public float Gap;

    public float Friction;
    public float Bounce;
    public float TargetSpeed;
    public float NormalMass;
    public float NormalImpulse;
    public Vector3 TangentImpulse;
}
