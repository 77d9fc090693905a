namespace Sightline.Game.Core;

/// <summary>
/// The training mode a scene plays. The value names are part of the stored record keys
/// ("ScoreRecord_" + name), so they must never be renamed; the values are stored as integers.
/// </summary>
public enum GameModeType
{
    AimTrainer = 0,
    MultiTarget = 1,
    TrackingPractice = 2,
}
