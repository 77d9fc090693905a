using Sightline.Engine;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Content.Targets;
using Sightline.Game.Core;

namespace Sightline.Game.Scenes.MultiTarget;

/// <summary>
/// Scene 2, the multi-target mode: three targets stand at once in the same spawn volume as scene 1,
/// each hit one replaced at once. The range, HUD and player come from <see cref="TrainingScene"/>.
/// </summary>
public static class MultiTargetScene
{
    public const int BuildIndex = 2;
    public const string Name = "MultiTarget";
    public const string Title = "多目标";
    public const string Description = "同时出现多个目标，依次快速击中它们";

    public static void Build(GameHost host) =>
        TrainingScene.Build(host, GameModeType.MultiTarget, Title, Description, game => game.AddComponent<MultiTargetMode>(m =>
        {
            m.targetPrefab = TrainingDummyTemplate.Template;
            m.spawnCenter = TrainingRoom.SpawnCenter;
            m.xRange = TrainingRoom.SpawnHalfSize.X;
            m.yRange = TrainingRoom.SpawnHalfSize.Y;
            m.zRange = TrainingRoom.SpawnHalfSize.Z;
        }));
}
