using Sightline.Game.Content.Lobby;
using Sightline.Game.Content.Sounds;
using Sightline.Game.Core;

namespace Sightline.Game.Content;

/// <summary>
/// Makes the process-wide content the lobby's build waits for (the synthesized sound library, the
/// painted mode pictures) on a worker thread, so it is made while the window opens instead of
/// after it. Each piece is a thread-safe lazy value that holds no host state: whoever asks first
/// makes it, a build that asks before the worker is done waits for the same value, and the result
/// is the same, sample for sample and pixel for pixel, whichever thread made it.
/// </summary>
public static class ContentPreparation
{
    /// <summary>Starts the work and returns at once; call it at start-up, before the window opens.</summary>
    public static Task StartInBackground() => Task.Run(static () =>
    {
        foreach (GameModeType mode in Enum.GetValues<GameModeType>()) ModeIcons.For(mode);
        _ = GameSounds.Shared;
    });
}
