using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Effects;
using Sightline.Game.Content.Player;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;

namespace Sightline.Game.Scenes.AimTrainer;

/// <summary>
/// Scene 1, the static-target mode: the training room, the player on the stand facing the spawn
/// volume, the game controller with its mode and kill effect.
/// </summary>
public static class AimTrainerScene
{
    public const int BuildIndex = 1;
    public const string Name = "AimTrainer";

    public static void Build(GameHost host)
    {
        host.Time.TargetFrameRate = 120;
        SceneSingletons.Ensure();
        TrainingRoom.Build();

        GameObject effect = KillEffectTemplate.Template.Instantiate();
        var game = new GameObject("GameController");
        AimTrainerMode mode = game.AddComponent<AimTrainerMode>(m =>
        {
            m.targetPrefab = TrainingDummyTemplate.Template;
            m.spawnCenter = TrainingRoom.SpawnCenter;
            m.xRange = TrainingRoom.SpawnHalfSize.X;
            m.yRange = TrainingRoom.SpawnHalfSize.Y;
            m.zRange = TrainingRoom.SpawnHalfSize.Z;
        });
        game.AddComponent<GameController>(g =>
        {
            g.currentMode = mode;
            g.currentModeType = GameModeType.AimTrainer;
            g.killEffect = effect.GetComponent<ParticleSystem>();
            // Until the HUD with its start panel exists, the game starts by itself.
            g.debugMode = true;
        });

        PlayerParts player = PlayerRig.Build(TrainingRoom.PlayerStart);
        var (bullets, impacts) = EffectPools.Create();
        EffectPools.Assign(player.Weapons.weapons, bullets, impacts);
        TrainingRoom.PlaceBreakables();
        if (LaunchOverrides.BenchmarkFire) new GameObject("BenchmarkFire").AddComponent<BenchmarkFireScript>();
    }
}
