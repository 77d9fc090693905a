
namespace Sightline.Game.Weapons;

/// <summary>What a shot ray met.</summary>
public enum ShotOutcomeKind
{
    /// <summary>Nothing within range.</summary>
    Miss,

    /// <summary>A hit zone of a target, which has taken the damage.</summary>
    Target,

    /// <summary>Anything else (walls, props, breakable objects).</summary>
    Obstacle,
}
