using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Replays;
using Sightline.Game.Scenes.AimTrainer;
using Sightline.Game.Scenes.Lobby;
using Sightline.Game.Scenes.MultiTarget;
using Sightline.Game.Scenes.WindowCheck;
using Sightline.Game.Scenes.Tracking;

namespace Sightline.Game.Scenes;

/// <summary>Registers every scene of the game with a host, by build index.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameHost host)
    {
        LobbyScene.Register(host);
        host.Scenes.Register(AimTrainerScene.BuildIndex, AimTrainerScene.Name, AimTrainerScene.Build);
        host.Scenes.Register(MultiTargetScene.BuildIndex, MultiTargetScene.Name, MultiTargetScene.Build);
        host.Scenes.Register(TrackingPracticeScene.BuildIndex, TrackingPracticeScene.Name, TrackingPracticeScene.Build);
        host.Scenes.Register(WindowCheckScene.BuildIndex, WindowCheckScene.Name, WindowCheckScene.Build);
        RoundTestEvents.Attach(host);
        // Every game is recorded; the replays are kept beside the records when the host has a data folder.
        ReplayRecorder.Of(host).Store = ReplayStore.For(host);
    }
}
