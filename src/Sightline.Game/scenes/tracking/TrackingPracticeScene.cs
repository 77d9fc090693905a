using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Humanoid;
using Sightline.Game.Content.Rooms;
using Sightline.Game.Core;

namespace Sightline.Game.Scenes.Tracking;

/// <summary>
/// Scene 3, the tracking mode: a humanoid walks left and right on the range floor in front of the
/// player, its health bar over its head; head hits score double. The crates on the range floor
/// stand aside so the walking area is open. The range, HUD and player come from
/// <see cref="TrainingScene"/>.
/// </summary>
public static class TrackingPracticeScene
{
    public const int BuildIndex = 3;
    public const string Name = "TrackingPractice";
    public const string Title = "追踪练习";
    public const string Description = "跟住移动的人形目标持续射击，爆头双倍得分";

    public static void Build(GameHost host)
    {
        // The health bars live in the world, over the walkers' heads.
        Canvas bars = new GameObject("GameOverCanvas").AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        TrainingScene.Parts parts = TrainingScene.Build(host, GameModeType.TrackingPractice, Title, Description, game => game.AddComponent<TrackingPracticeMode>(m =>
        {
            m.humanoidTargetPrefab = HumanoidTargetTemplate.TemplateWithHealthBar;
            m.spawnCenter = TrainingRoom.WalkCenter;
            m.xRange = TrainingRoom.WalkHalfSize.X;
            m.zRange = TrainingRoom.WalkHalfSize.Z;
        }), clearWalkingArea: true, configure: g => g.gameOverCanvas = bars);
        ((TrackingPracticeMode)parts.Controller.currentMode!).gameController = parts.Controller;
    }
}
