using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Content.Sounds;
using Sightline.Game.Crosshair;
using Sightline.Game.Records;

namespace Sightline.Game.Scenes;

/// <summary>
/// The run-long managers. The lobby creates them; a scene started directly (from the command line)
/// creates whichever is missing, so every scene works on its own.
/// </summary>
public static class SceneSingletons
{
    /// <summary>Every run-long manager a training scene needs.</summary>
    public static void Ensure()
    {
        EnsureAudio();
        if (ScoreRecordSystem.Instance is null)
            new GameObject("ScoreRecordSystem").AddComponent<ScoreRecordSystem>();
        if (CrosshairManager.Instance is null)
            new GameObject("CrosshairManager").AddComponent<CrosshairManager>();
    }

    /// <summary>The effect and interface sound manager.</summary>
    public static void EnsureAudio()
    {
        if (FXAudioManager.Instance is null)
            new GameObject("FXAudioManager").AddComponent<FXAudioManager>(m => GameSounds.Shared.AssignTo(m));
    }
}
