/*
 * Plays a short scripted game through the controller and checks what the results panel of GameHUD
 * then shows. Scene builds the fixture with two evaluation thresholds, PlayGame drives the game
 * from countdown to end, and Cards reads the eight cards back in a fixed order. Tests that need a
 * comparison put a GameRecord into the sink before the game ends, because the change on each card
 * is measured against that stored game. The expected texts all follow from the numbers in
 * PlayGame, so changing those changes the expectations of several tests.
 */
using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Sightline.Game.Records;
using Sightline.Game.Widgets;
using Level = Sightline.Game.Hud.GameHUD.EvaluationLevel;

namespace Sightline.Game.Tests.Hud;

public sealed class ResultsTests
{
    private static readonly Color Gold = new(1f, 0.84f, 0.18f);

    private static HudFixture Scene(GameModeType mode = GameModeType.AimTrainer) => new(
        configureController: c => c.currentModeType = mode,
        configureHud: h =>
        {
            h.evaluationThresholds = [new(Level.Good, "不错", 100f), new(Level.God, "神", 400f)];
            // Only the last of the eight colours is gold, so a gold evaluation text shows that the
            // colour was picked for the level reached and not taken from the front of the list.
            h.evaluationColors = [Color.White, Color.White, Color.White, Color.White, Color.White, Color.White, Color.White, Gold];
        });

    /// <summary>Four shots: three hits (reaction 0.2, 0.3, 0.4 s; one on the head) worth 150 each, one miss; two kills.</summary>
    private static void PlayGame(HudFixture f)
    {
        // The order matters: a frame before the start, the countdown, the shots, a frame with the
        // game running, then the end and one more frame before the panel is read. Three hits at
        // 150 make 450 and the other calls together take off 5, giving the 445 on the score card,
        // which is above the 400 needed for the top evaluation.
        f.Host.Step();
        f.StartThroughCountdown();
        float[] reactions = [0.2f, 0.3f, 0.4f];
        foreach (float r in reactions)
        {
            f.Controller.RecordReactionTime(r);
            f.Controller.RegisterHit(150f);
            f.Controller.RegisterShot(true);
        }
        f.Controller.RegisterHeadshot();
        f.Controller.RegisterShot(false);
        f.Controller.RegisterKill();
        f.Controller.RegisterKill();
        f.Host.Step();
        f.Controller.EndGame();
        f.Host.Step();
    }

    /// <summary>
    /// The order is score, accuracy, hits, average reaction, fastest reaction, shots, kills,
    /// headshots. Tests compare the whole array or use an index into it, so a card inserted in the
    /// middle shifts them.
    /// </summary>
    private static string[] Cards(GameHUD h) =>
    [
        HudFixture.Shown(h.scoreDataItem), HudFixture.Shown(h.accuracyDataItem), HudFixture.Shown(h.hitsDataItem),
        HudFixture.Shown(h.avgReactionTimeDataItem), HudFixture.Shown(h.fastestReactionTimeDataItem),
        HudFixture.Shown(h.shotsDataItem), HudFixture.Shown(h.killsDataItem), HudFixture.Shown(h.headShotDataItem),
    ];

    [Fact]
    public void The_first_game_of_a_mode_shows_every_card_without_comparison_with_the_evaluation_and_training_time()
    {
        using HudFixture f = Scene();
        // The training time is expected to show this configured length, although the game is ended
        // by hand soon after it starts.
        f.Mode.Duration = 30f;

        PlayGame(f);

        Assert.True(HudFixture.Shown(f.Hud.endGamePanel));
        Assert.Equal(["445分", "75.0%", "3次", "0.300s", "0.200s", "4次", "2个", "(hidden)"], Cards(f.Hud));
        Assert.Equal("神", f.Hud.evaluationText!.Value);
        Assert.Equal(Gold, f.Hud.evaluationText.Color);
        Assert.Equal("训练用时：30.0s", f.Hud.trainTimeText!.Value);
        Assert.Contains("end", f.Sounds);
    }

    [Fact]
    public void A_previous_game_gives_each_card_its_change_except_where_it_measured_nothing()
    {
        using HudFixture f = Scene();
        // The changes are this game minus the stored one: 445 - 500 = -55, 75 - 60 = +15, 0.200 -
        // 0.250 = -0.050. Equal hits (3 and 3) show no change, and the stored average of 0 counts
        // as not measured, so that card has none either.
        f.Sink.Stored.Add(new GameRecord
        {
            modeType = GameModeType.AimTrainer, score = 500f, accuracy = 60f, hits = 3, shots = 5, kills = 1,
            averageReactionTime = 0f, fastestReactionTime = 0.25f,
        });

        PlayGame(f);

        Assert.Equal(["445分 -55", "75.0% +15.0", "3次", "0.300s", "0.200s -0.050", "4次 -1", "2个 +1", "(hidden)"], Cards(f.Hud));
        Assert.Equal(DataItem.WorseColor, f.Hud.scoreDataItem!.scoreDiffText!.Color);
        // For reaction time a lower number is the better one, so the negative change carries the
        // better colour, unlike the score above.
        Assert.Equal(DataItem.BetterColor, f.Hud.fastestReactionTimeDataItem!.scoreDiffText!.Color);
        // Fewer shots than the previous game's five: "-1", its sign from the number itself.
        Assert.Equal(DataItem.WorseColor, f.Hud.shotsDataItem!.scoreDiffText!.Color);
    }

    [Fact]
    public void A_game_without_kills_compares_no_reaction_time()
    {
        using HudFixture f = Scene();
        // Both stored times are real measurements, so it is the current game's zero that must
        // suppress the comparison; otherwise the cards would read like an improvement of 0.500 and
        // 0.400.
        f.Sink.Stored.Add(new GameRecord
        {
            modeType = GameModeType.AimTrainer, score = 100f, averageReactionTime = 0.5f, fastestReactionTime = 0.4f,
        });
        f.Host.Step();
        f.StartThroughCountdown();
        f.Controller.RegisterShot(false);
        f.Host.Step();
        f.Controller.EndGame();
        f.Host.Step();

        string[] cards = Cards(f.Hud);
        Assert.Equal("0.000s", cards[3]);
        Assert.Equal("0.000s", cards[4]);
    }

    [Theory]
    [InlineData(0f, "33.3%")]
    [InlineData(50f, "33.3% -16.7")]
    public void The_tracking_scene_shows_and_fills_the_headshot_card(float previousRate, string expected)
    {
        using HudFixture f = Scene(GameModeType.TrackingPractice);
        // One headshot in three hits is 33.3%, and 33.3 - 50 = -16.7. A stored rate of 0 gives no
        // change text.
        f.Sink.Stored.Add(new GameRecord { modeType = GameModeType.TrackingPractice, headshotRate = previousRate });
        f.Host.Step();
        // Checked before any game is played: the card belongs to the mode, not to the result.
        Assert.True(f.Hud.headShotDataItem!.GameObject.ActiveSelf);

        PlayGame(f);

        Assert.Equal(expected, HudFixture.Shown(f.Hud.headShotDataItem));
    }

    [Fact]
    public void The_headshot_card_is_hidden_from_the_first_frame_in_the_other_modes()
    {
        using HudFixture f = Scene(GameModeType.MultiTarget);
        f.Host.Step();
        Assert.False(f.Hud.headShotDataItem!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Missing_cards_are_skipped_and_the_rest_still_filled()
    {
        using var f = new HudFixture(configureHud: h =>
        {
            // Two cards are taken away, one from the start of the row and one from the middle, so
            // a fill that stopped at either would leave the later ones empty. No thresholds are
            // configured here, hence the fallback title.
            h.scoreDataItem = null;
            h.avgReactionTimeDataItem = null;
        });

        PlayGame(f);

        Assert.Equal("75.0%", HudFixture.Shown(f.Hud.accuracyDataItem));
        Assert.Equal(GameHUD.FallbackTitle, f.Hud.evaluationText!.Value);
    }
}
