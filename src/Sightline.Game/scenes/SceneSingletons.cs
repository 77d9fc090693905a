using Sightline.Engine;
using Sightline.Game.Audio;
using Sightline.Game.Content.Platform;
using Sightline.Game.Content.Sounds;
using Sightline.Game.Crosshair;
using Sightline.Game.Platform;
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
        EnsureLeaderboards();
    }

    /// <summary>
    /// The leaderboard service and panel. Without the sign-in service (a scene started directly)
    /// they stay offline: a new best is kept and sent once the lobby has signed the player in.
    /// </summary>
    public static void EnsureLeaderboards()
    {
        if (PlatformLeaderboardService.Instance is null)
            new GameObject("PlatformLeaderboardService").AddComponent<PlatformLeaderboardService>();
        if (LeaderboardPanel.Instance is null) LeaderboardPanelLayout.Build();
    }

    /// <summary>The sign-in and compliance service with its mask and forms (the lobby's: it starts the platform side).</summary>
    public static void EnsureLogin()
    {
        if (PlatformLoginService.Instance is null) LoginScreenLayout.Build();
    }

    /// <summary>The effect and interface sound manager.</summary>
    public static void EnsureAudio()
    {
        if (FXAudioManager.Instance is null)
            new GameObject("FXAudioManager").AddComponent<FXAudioManager>(m => GameSounds.Shared.AssignTo(m));
    }
}
