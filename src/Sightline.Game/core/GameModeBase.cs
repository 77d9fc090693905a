using Sightline.Engine;

namespace Sightline.Game.Core;

/// <summary>
/// Base of the training modes. The scene's <see cref="GameController"/> calls
/// <see cref="StartMode"/> when a game starts and <see cref="EndMode"/> when it ends; the mode
/// spawns its targets, counts its own time down and calls <see cref="GameController.EndGame"/>
/// when that time runs out.
/// </summary>
public abstract class GameModeBase : GameBehaviour
{
    /// <summary>The weapon spends no ammunition in this mode (scene configuration).</summary>
    public bool infiniteAmmo;

    /// <summary>Begins the mode's play.</summary>
    public abstract void StartMode();

    /// <summary>Stops the mode's play and removes its targets.</summary>
    public abstract void EndMode();

    /// <summary>
    /// The configured length of one game in seconds, read by
    /// <see cref="GameController.GetTotalGameDuration"/>. The timed modes (AimTrainerMode,
    /// MultiTargetMode, TrackingPracticeMode) return their <c>gameDuration</c> field; a mode
    /// without a configured length keeps 0.
    /// </summary>
    public virtual float ConfiguredGameDuration => 0f;
}
