/*
 * Checks how the HUD turns a score into a level, a title and a colour. Most cases go through
 * Started, which hands a threshold table to the HUD before its first frame and then steps once,
 * because that frame is what sorts the rows. The tests then query CalculateEvaluation and
 * GetEvaluationTitle directly, or let UpdateEvaluation write the labels and read those back. The
 * last test needs no HUD and checks the tables that ship with the three game modes.
 */
using Sightline.Engine;
using Sightline.Game.Content.Hud;
using Sightline.Game.Core;
using Sightline.Game.Hud;
using Level = Sightline.Game.Hud.GameHUD.EvaluationLevel;
using Threshold = Sightline.Game.Hud.GameHUD.EvaluationThreshold;

namespace Sightline.Game.Tests.Hud;

public sealed class EvaluationTests
{
    /// <summary>
    /// The rows are out of order on purpose: a HUD that took them as given would meet 500 before
    /// 2000 and call a score of 5000 Good instead of God.
    /// </summary>
    private static Threshold[] ExampleTable() =>
    [
        new(Level.Good, "不错", 500f),
        new(Level.God, "神", 2000f),
        new(Level.Average, "一般", 100f),
    ];

    /// <summary>
    /// Null stands for a HUD without a table. The extra configure action runs after the table is
    /// set, still before the first frame, so it can change anything the HUD reads when it starts.
    /// The caller owns the fixture and disposes it.
    /// </summary>
    private static HudFixture Started(Threshold[]? table, Action<GameHUD>? configure = null)
    {
        var f = new HudFixture(configureHud: h =>
        {
            h.evaluationThresholds = table;
            configure?.Invoke(h);
        });
        // Runs the HUD's first frame. Without it the table would keep the order it was given in,
        // and the lookups below would depend on that order.
        f.Host.Step();
        return f;
    }

    [Fact]
    public void The_table_is_sorted_by_minimum_score_from_high_to_low_on_the_first_frame()
    {
        using HudFixture f = Started(ExampleTable());
        Assert.Equal([2000f, 500f, 100f], Array.ConvertAll(f.Hud.evaluationThresholds!, t => t.minScore));
    }

    [Theory]
    [InlineData(5000f, Level.God, "神")]
    [InlineData(2000f, Level.God, "神")]
    [InlineData(1999.9f, Level.Good, "不错")]
    [InlineData(500f, Level.Good, "不错")]
    [InlineData(100f, Level.Average, "一般")]
    [InlineData(99f, Level.Terrible, GameHUD.FallbackTitle)]
    [InlineData(-10f, Level.Terrible, GameHUD.FallbackTitle)]
    public void The_first_row_the_score_reaches_gives_the_level_and_its_title(float score, Level level, string title)
    {
        using HudFixture f = Started(ExampleTable());
        // A minimum counts as reached when the score equals it: 2000 is God, while 1999.9 drops to
        // the 500 row. Below 100 no row matches, and the result is Terrible.
        Assert.Equal(level, f.Hud.CalculateEvaluation(score, 0f));
        // Only the score decides.
        Assert.Equal(level, f.Hud.CalculateEvaluation(score, 100f));
        Assert.Equal(title, f.Hud.GetEvaluationTitle(level));
    }

    [Fact]
    public void A_table_row_for_the_lowest_level_replaces_the_fallback_title()
    {
        // The new row starts at 0, so 99 now matches a row of the table instead of falling
        // through; the level stays Terrible and only the title differs.
        Threshold[] table = [.. ExampleTable(), new(Level.Terrible, "再练练", 0f)];
        using HudFixture f = Started(table);
        Assert.Equal(Level.Terrible, f.Hud.CalculateEvaluation(99f, 50f));
        Assert.Equal("再练练", f.Hud.GetEvaluationTitle(Level.Terrible));
    }

    [Fact]
    public void Rows_of_equal_score_are_ordered_by_the_higher_accuracy_and_the_score_alone_then_picks_the_first()
    {
        // Three rows share the score 500 with accuracies 40, 90 and 60, so the sort must give 90,
        // 60, 40. The 100 row has the highest accuracy, 95, and still comes last, which shows that
        // score is compared first.
        Threshold[] table =
        [
            new(Level.Nice, "好", 500f, 40f),
            new(Level.Excellent, "很好", 500f, 90f),
            new(Level.Good, "行", 500f, 60f),
            new(Level.Average, "一般", 100f, 95f),
        ];
        using HudFixture f = Started(table);

        Assert.Equal([Level.Excellent, Level.Good, Level.Nice, Level.Average], Array.ConvertAll(f.Hud.evaluationThresholds!, t => t.level));
        // An accuracy below every row's minimum still gets the first row of its score.
        Assert.Equal(Level.Excellent, f.Hud.CalculateEvaluation(500f, 0f));
    }

    [Fact]
    public void Without_a_table_every_score_is_terrible_with_the_fallback_title()
    {
        using HudFixture f = Started(null);
        Assert.Equal(Level.Terrible, f.Hud.CalculateEvaluation(1e6f, 100f));
        // Even the title of God falls back, since no row exists to supply one.
        Assert.Equal(GameHUD.FallbackTitle, f.Hud.GetEvaluationTitle(Level.God));
    }

    [Fact]
    public void UpdateEvaluation_writes_title_configured_training_time_and_level_colour()
    {
        Color gold = new(1f, 0.8f, 0.1f);
        // The level's value is the index into this list: 2500 reaches the 2000 row, God is 7, and
        // the eighth entry is the only one that isn't white.
        Color[] colors = [Color.White, Color.White, Color.White, Color.White, Color.White, Color.White, Color.White, gold];
        using HudFixture f = Started(ExampleTable(), h => h.evaluationColors = colors);
        // No game is played here, so the 45.0s in the label can come only from the mode's
        // configured length, not from time that has passed.
        f.Mode.Duration = 45f;

        f.Hud.UpdateEvaluation(2500f, 10f);

        Assert.Equal("神", f.Hud.evaluationText!.Value);
        Assert.Equal("训练用时：45.0s", f.Hud.trainTimeText!.Value);
        Assert.Equal(gold, f.Hud.evaluationText.Color);
    }

    [Theory]
    [InlineData(0)]  // an empty colour list
    [InlineData(3)]  // shorter than the level's value (God = 7)
    public void A_colour_list_without_an_entry_for_the_level_leaves_the_colour_unchanged(int colorCount)
    {
        Color before = new(0.3f, 0.3f, 0.3f);
        var colors = new Color[colorCount];
        // White differs from the grey set below, so picking some other entry, such as the last
        // one, would show up as a changed colour.
        Array.Fill(colors, Color.White);
        using HudFixture f = Started(ExampleTable(), h => h.evaluationColors = colors);
        f.Hud.evaluationText!.Color = before;

        f.Hud.UpdateEvaluation(2500f, 10f);

        Assert.Equal("神", f.Hud.evaluationText.Value);
        Assert.Equal(before, f.Hud.evaluationText.Color);
    }

    [Fact]
    public void Without_an_evaluation_label_nothing_is_written_not_even_the_training_time()
    {
        using HudFixture f = Started(ExampleTable(), h => h.evaluationText = null);
        // A marker text: if UpdateEvaluation got as far as the time label, it would be
        // overwritten.
        f.Hud.trainTimeText!.Value = "untouched";

        f.Hud.UpdateEvaluation(2500f, 10f);

        Assert.Equal("untouched", f.Hud.trainTimeText.Value);
    }

    [Theory]
    [InlineData(GameModeType.AimTrainer)]
    [InlineData(GameModeType.MultiTarget)]
    [InlineData(GameModeType.TrackingPractice)]
    public void Each_scene_table_gives_every_level_once_with_rising_scores_and_a_colour_each(GameModeType mode)
    {
        Threshold[] table = EvaluationTable.For(mode);
        Assert.Equal(8, table.Length);
        Assert.Equal(8, EvaluationTable.Colors().Length);
        for (int i = 0; i < table.Length; i++)
        {
            // Scene tables run from the lowest level up, the reverse of the HUD's sorted order,
            // and the row index must equal the level's value.
            Assert.Equal((Level)i, table[i].level);
            Assert.False(string.IsNullOrEmpty(table[i].title));
            if (i > 0) Assert.True(table[i].minScore > table[i - 1].minScore);
        }
        // With the lowest row at 0, a score of zero already finds a row.
        Assert.Equal(0f, table[0].minScore);
        // A shortened game keeps the levels reachable.
        Assert.Equal(table[7].minScore / 2f, EvaluationTable.For(mode, 30f)[7].minScore, 0.5f);
    }
}
