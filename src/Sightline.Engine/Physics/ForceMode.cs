namespace Sightline.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (N): acts over the next step, scaled by step time and divided by mass.</summary>
    Force = 0,

    /// <summary>An acceleration (m/s²): acts over the next step, ignoring mass.</summary>
    Acceleration = 5,

    /// <summary>An impulse (N·s): changes the velocity at once by impulse / mass.</summary>
    Impulse = 1,

    /// <summary>A velocity change (m/s): applied at once, ignoring mass.</summary>
    VelocityChange = 2,
}
