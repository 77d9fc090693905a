/*
 * Checks the leaderboard line on the aim trainer's result screen when that scene runs without the
 * lobby and no platform client is installed by the test. A recorded best travels from the score
 * store to the leaderboard service's pending list, and the line reports it as waiting.
 */
using Sightline.Engine.UI;
using Sightline.Game.Core;
using Sightline.Game.Platform;
using Sightline.Game.Records;
using Sightline.Game.Scenes.AimTrainer;
using Sightline.Game.Tests.Scenes;

namespace Sightline.Game.Tests.Platform;

public class ResultBoardLineTests
{
    [Fact]
    public void A_scene_started_on_its_own_keeps_a_new_best_for_later_says_so_and_its_board_button_explains_the_missing_platform()
    {
        // A unique folder keeps earlier records out, so the score below counts as a new best.
        string folder = Path.Combine(Path.GetTempPath(), "sightline-results-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var run = new TrainingSceneRun(AimTrainerScene.BuildIndex, autostart: false, dataDirectory: folder);
            run.Test.Step();
            ResultBoardLine line = run.Hud.GetComponent<ResultBoardLine>()!;
            Assert.Equal("", line.Text);

            // What the game's end does: the record store takes the game and reports the new best.
            ScoreRecordSystem.Instance!.RecordGameResult(GameModeType.AimTrainer, 640.5f, 40, 30, 10, 60f, 0.5f, 0.3f, 5, 16.7f, 30);
            Assert.Equal("离线：稍后提交", line.Text);
            // The score of 640.5 is queued as the whole number 640.
            Assert.Equal([new PendingScore(PlatformConfiguration.Default.AimTrainerLeaderboardId, 640)], PlatformLeaderboardService.Instance!.Pending.Items);

            Button board = run.Hud.endGamePanel!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "LeaderboardButton");
            board.OnClick.Invoke();
            Assert.True(LeaderboardPanel.Instance!.IsOpen);
            Assert.Equal(LeaderboardPanel.NotConnectedMessage, LeaderboardPanel.Instance.Message);

            // A game that sets no new best shows no board line.
            GameController.Instance!.StartGame();
            run.Test.Step();
            Assert.Equal("", line.Text);
        }
        finally
        {
            // The run is disposed on leaving the try block, before this deletes its folder.
            Directory.Delete(folder, recursive: true);
        }
    }
}
