using System.Numerics;

namespace Sightline.Engine.Physics;

/// <summary>What a ray or sphere cast struck. The default value (no hit) has no collider.</summary>
public struct RaycastHit
{
    /// <summary>World point of contact (on the collider's surface).</summary>
    public Vector3 Point { get; set; }

    /// <summary>Unit surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance travelled along the ray (for a sphere cast, by the sphere's centre).</summary>
    public float Distance { get; set; }

    public Collider? Collider { get; set; }

    public readonly Transform? Transform => Collider is null ? null : Collider.Transform;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider is null ? null : Collider.AttachedRigidbody;
}
