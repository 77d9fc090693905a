using Sightline.Engine;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;

namespace Sightline.Game.Scenes.AimTrainer;

/// <summary>
/// Scene 1, the static-target mode: one target at a time somewhere in the spawn volume, points for
/// speed. The range, HUD and player come from <see cref="TrainingScene"/>.
/// </summary>
public static class AimTrainerScene
{
    public const int BuildIndex = 1;
    public const string Name = "AimTrainer";
    public const string Title = "定位练习";
    public const string Description = "击中出现的目标，越快得分越高";

    public static void Build(GameHost host) =>
        TrainingScene.Build(host, GameModeType.AimTrainer, Title, Description, game => game.AddComponent<AimTrainerMode>(m =>
        {
            m.targetPrefab = TrainingDummyTemplate.Template;
            m.spawnCenter = TrainingRoom.SpawnCenter;
            m.xRange = TrainingRoom.SpawnHalfSize.X;
            m.yRange = TrainingRoom.SpawnHalfSize.Y;
            m.zRange = TrainingRoom.SpawnHalfSize.Z;
        }));
}
