using System.Numerics;

namespace Sightline.Engine;

/// <summary>The gyroscope as the device reports it. A desktop has none unless a driver or test says so.</summary>
public sealed class Gyroscope
{
    /// <summary>Whether the device has a gyroscope.</summary>
    public bool Supported { get; set; }

    /// <summary>Whether the game asked for gyroscope updates.</summary>
    public bool Enabled { get; set; }

    /// <summary>Bias-corrected rotation rate, radians per second, device axes.</summary>
    public Vector3 RotationRateUnbiased { get; set; }
    public Vector3 RotationRate { get; set; }
    public Quaternion Attitude { get; set; } = Quaternion.Identity;
}
