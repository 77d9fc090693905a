/*
 * Checks how a chart manager carries shot events from the game controller into a line chart. The
 * scene registers hits, the manager stores their times and scores in two caches, and the chart
 * gets the latest scores with a text per point. Label objects appear a frame after the chart is
 * built, so tests that read them step the host twice first. Each test opens and disposes its own
 * scene, so no state passes between them.
 */
using System.Globalization;
using Sightline.Engine;
using Sightline.Game.Core;

namespace Sightline.Game.Tests.Charts;

public sealed class LineChartManagerTests
{
    /// <summary>
    /// The invariant culture keeps the decimal separator a dot on any machine: 12.34 seconds reads
    /// "12.3s".
    /// </summary>
    private static string Label(float seconds) => seconds.ToString("F1", CultureInfo.InvariantCulture) + "s";

    [Fact]
    public void Of_150_events_the_last_100_are_shown_with_their_own_times_every_10th_and_the_last_labelled()
    {
        using var scene = new ManagedChartScene();
        scene.Hits(150, i => i);
        scene.Host.Step(2);

        // The caches keep the full 150 events and only the chart is cut to 100, so event 50
        // becomes point 0 and event 149 becomes point 99.
        Assert.Equal(150, scene.Manager.cachedTimeData.Count);
        Assert.Equal(150, scene.Manager.cachedScoreData.Count);
        Assert.Equal(100, scene.Chart.dataPoints.Count);
        Assert.Equal(50f, scene.Chart.dataPoints[0]);
        Assert.Equal(149f, scene.Chart.dataPoints[99]);
        Assert.Equal(100, scene.Chart.xLabels.Count);
        for (int i = 0; i < 100; i++)
        {
            // For 100 points the label step is 10, giving indices 0 to 90; 99 is not a multiple of
            // 10 and is added as the last point, which makes 11 labels. The other points keep an
            // empty text, so texts and points still match by index.
            bool labelled = i % 10 == 0 || i == 99;
            Assert.Equal(labelled ? Label(scene.Controller.timeHistory[50 + i]) : "", scene.Chart.xLabels[i]);
        }
        Assert.Equal(["Label_0", "Label_10", "Label_20", "Label_30", "Label_40", "Label_50", "Label_60", "Label_70", "Label_80", "Label_90", "Label_99"],
            scene.Chart.labelObjects.ConvertAll(t => t.GameObject.Name));
        Assert.NotEqual(scene.Chart.xLabels[0], scene.Chart.xLabels[10]);
    }

    [Fact]
    public void A_hidden_chart_is_rebuilt_once_when_it_is_shown_with_every_event()
    {
        using var scene = new ManagedChartScene();
        scene.Host.Step();
        scene.Chart.GameObject.SetActive(false);
        scene.Hits(12, i => i);
        scene.Host.Step(2);
        // Caching goes on while the chart is hidden; that is what lets the later rebuild show the
        // full series.
        Assert.Equal(12, scene.Manager.cachedScoreData.Count);
        Assert.Empty(scene.Chart.dataPoints); // nothing drawn while nobody can see it

        scene.Chart.GameObject.SetActive(true);
        scene.Host.Step(2);
        Assert.Equal(scene.Controller.singleShotScores, scene.Chart.dataPoints);
        Assert.Equal(12, scene.Chart.xLabels.Count);
    }

    [Fact]
    public void With_15_events_every_point_is_labelled()
    {
        using var scene = new ManagedChartScene();
        // Fifteen points stay below the 20 at which thinning starts, so the step is 1 and
        // neighbouring points are labelled too.
        scene.Hits(15);
        scene.Host.Step(2);

        Assert.Equal(15, scene.Chart.xLabels.Count);
        Assert.All(scene.Chart.xLabels, l => Assert.EndsWith("s", l));
        Assert.Equal(15, scene.Chart.labelObjects.Count);
    }

    [Fact]
    public void A_miss_is_a_point_below_zero_and_the_value_labels_start_at_the_penalty()
    {
        using var scene = new ManagedChartScene();
        scene.Hits(1, _ => 10f);
        // The miss enters the series as −5. With a maximum of 20 the range is 25, and five
        // intervals of 5 give the six value labels.
        scene.Controller.RegisterShot(false);
        scene.Hits(1, _ => 20f);
        scene.Host.Step(2);

        Assert.Equal([10f, -5f, 20f], scene.Chart.dataPoints);
        Assert.Equal((-5f, 20f), (scene.Chart.minValue, scene.Chart.maxValue));
        Assert.Equal(["-5", "0", "5", "10", "15", "20"], scene.Chart.yLabelObjects.ConvertAll(t => t.Value));
        Assert.True(scene.Chart.pendingPositions[1].Y < scene.Chart.pendingPositions[0].Y);
    }

    [Fact]
    public void The_chart_starts_empty_and_a_new_game_replaces_the_old_one_at_its_first_event()
    {
        using var scene = new ManagedChartScene();
        Assert.Empty(scene.Chart.dataPoints);
        scene.Hits(5, _ => 7f);
        scene.Controller.EndGame();
        // Ending the game leaves its five points on the chart; they go only when the next game's
        // first hit arrives.
        scene.Host.Step();
        Assert.Equal(5, scene.Chart.dataPoints.Count);

        scene.Hits(1, _ => 3f);
        Assert.Equal([3f], scene.Chart.dataPoints);
        Assert.Equal([Label(scene.Controller.timeHistory[0])], scene.Chart.xLabels);
    }

    [Fact]
    public void Without_auto_update_events_are_ignored_but_a_refresh_draws_the_controllers_history()
    {
        using var scene = new ManagedChartScene(m => m.autoUpdate = false);
        scene.Hits(3, i => i + 1f);
        Assert.Empty(scene.Chart.dataPoints);
        Assert.Empty(scene.Manager.cachedScoreData);

        // The events left nothing in the caches, so the refresh has to take its data from the
        // controller's history.
        scene.Manager.RefreshChart();

        Assert.Equal([1f, 2f, 3f], scene.Chart.dataPoints);
        Assert.Equal(scene.Controller.timeHistory, scene.Manager.cachedTimeData);
    }

    [Fact]
    public void ClearChart_empties_the_chart_and_both_caches()
    {
        using var scene = new ManagedChartScene();
        scene.Hits(4);
        scene.Host.Step(2);

        scene.Manager.ClearChart();
        // Two frames give a label update that was still pending the chance to run and bring labels
        // back.
        scene.Host.Step(2);

        Assert.Empty(scene.Manager.cachedTimeData);
        Assert.Empty(scene.Manager.cachedScoreData);
        Assert.Empty(scene.Chart.dataPoints);
        Assert.Empty(scene.Chart.labelObjects);
        Assert.Empty(scene.Chart.yLabelObjects);
    }

    [Fact]
    public void A_destroyed_manager_stops_listening_also_when_the_controller_went_first()
    {
        using var scene = new ManagedChartScene();
        scene.Hits(2);
        // The controller goes first, so the manager has to detach from an object that is already
        // destroyed.
        EngineObject.Destroy(scene.Controller.GameObject);
        scene.Host.Step();
        EngineObject.Destroy(scene.Manager.GameObject);
        scene.Host.Step();

        GameController next = scene.Host.Build(() => new GameObject("GameController 2").AddComponent<GameController>());
        next.StartGame();
        next.RegisterHit(99f);

        // The 99 of the second controller must not arrive; the two default hits of 10 remain.
        Assert.Equal([10f, 10f], scene.Chart.dataPoints);
    }
}
