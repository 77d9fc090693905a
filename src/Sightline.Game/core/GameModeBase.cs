using System.Collections;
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

    /// <summary>
    /// The modes' own countdown as a coroutine: checked once when started and then once per frame
    /// after the updates, it ends the game on the first frame on which <paramref name="timeLeft"/>
    /// has run out, and stops quietly as soon as <paramref name="isActive"/> turns false.
    /// </summary>
    protected static IEnumerator EndGameWhenTimeRunsOut(Func<float> timeLeft, Func<bool> isActive)
    {
        while (timeLeft() > 0f)
        {
            if (!isActive()) yield break;
            yield return null;
        }
        if (isActive())
        {
            GameController? controller = GameController.Instance;
            if (controller is not null) controller.EndGame();
        }
    }
}
