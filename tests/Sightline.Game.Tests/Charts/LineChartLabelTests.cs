using System.Numerics;
using Sightline.Engine.UI;
using Sightline.Game.Charts;

namespace Sightline.Game.Tests.Charts;

public sealed class LineChartLabelTests
{
    [Theory]
    // points -> step, labelled points (every step-th and the last)
    [InlineData(1, 1, 1)]
    [InlineData(15, 1, 15)]
    [InlineData(19, 1, 19)]
    [InlineData(20, 2, 11)]
    [InlineData(21, 2, 11)]
    [InlineData(30, 3, 11)]
    [InlineData(100, 10, 11)]
    [InlineData(105, 10, 12)]
    public void Thinning_labels_every_step_th_point_and_always_the_last(int count, int step, int labelled)
    {
        Assert.Equal(step, TimeLabelThinning.Step(count));
        int shown = 0;
        for (int i = 0; i < count; i++)
            if (TimeLabelThinning.IsLabelled(i, count)) shown++;
        Assert.Equal(labelled, shown);
        Assert.True(TimeLabelThinning.IsLabelled(count - 1, count));
    }

    [Fact]
    public void Labels_appear_the_frame_after_the_build_under_the_points_and_on_the_grid_rows()
    {
        using var scene = new ChartScene();
        scene.Chart.UpdateData([0f, 10f, 5f], ["0.5s", "", "2.0s"]);
        scene.Host.Step();
        Assert.True(scene.Chart.needUpdateLabels);
        Assert.Empty(scene.Chart.labelObjects);

        scene.Host.Step();

        Assert.False(scene.Chart.needUpdateLabels);
        // Empty texts make no label; the others sit 20 below the plot bottom (-110) under their points.
        Assert.Equal([("Label_0", "0.5s", new Vector2(-250f, -130f)), ("Label_2", "2.0s", new Vector2(280f, -130f))],
            ChartScene.Describe(scene.Chart.labelObjects));
        var values = ChartScene.Describe(scene.Chart.yLabelObjects);
        Assert.Equal(["0", "2", "4", "6", "8", "10"], values.ConvertAll(v => v.Text));
        for (int k = 0; k <= 5; k++)
        {
            Assert.Equal("YLabel_" + k, values[k].Name);
            Assert.Equal(-20f + 25f - 300f, values[k].Position.X, 1e-3f);
            Assert.Equal(-110f + k * 48f, values[k].Position.Y, 1e-3f);
        }

        Text time = scene.Chart.labelObjects[0], value = scene.Chart.yLabelObjects[0];
        Assert.Equal((TextAnchor.MiddleCenter, new Vector2(60f, 20f)), (time.Alignment, time.RectTransform.SizeDelta));
        Assert.Equal((TextAnchor.MiddleRight, new Vector2(80f, 20f)), (value.Alignment, value.RectTransform.SizeDelta));
        Assert.All([time, value], t =>
        {
            Assert.Equal(12f, t.FontSize);
            Assert.Equal((HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow), (t.HorizontalOverflow, t.VerticalOverflow));
            Assert.Equal(new Vector2(0.5f, 0.5f), t.RectTransform.Pivot);
            Assert.Same(scene.Chart.Transform, t.Transform.Parent);
        });
    }

    [Fact]
    public void A_rebuild_replaces_every_label_and_the_switches_leave_their_kind_out()
    {
        using var scene = new ChartScene();
        scene.Show([1f, 2f, 3f], ["a", "b", "c"]);
        Assert.Equal(3 + 6, scene.LiveChildLabels());

        scene.Show([1f, 2f], ["x", "y"]);
        Assert.Equal(["x", "y"], ChartScene.Describe(scene.Chart.labelObjects).ConvertAll(l => l.Text));
        Assert.Equal(2 + 6, scene.LiveChildLabels());

        scene.Chart.showLabels = false;
        scene.Chart.yLabelCount = 2;
        scene.Show([1f, 2f, 4f]);
        // Time labels are left as they were; the value labels follow the new count.
        Assert.Equal(["1.0", "2.5", "4.0"], ChartScene.Describe(scene.Chart.yLabelObjects).ConvertAll(l => l.Text));
        Assert.Equal(2 + 3, scene.LiveChildLabels());
    }

    public static TheoryData<float[], int, string[]> ValueAxes => new()
    {
        // Scores between 9 and 11: whole numbers would read 9, 9, 10, 10, 11, 11.
        { [9f, 11f, 10f], 5, ["9.0", "9.4", "9.8", "10.2", "10.6", "11.0"] },
        // A third of a unit apart, with ticks just either side of zero: never "-0".
        { [-1f, 0f, 1f], 3, ["-1.0", "-0.3", "0.3", "1.0"] },
        { [0.30f, 0.31f], 4, ["0.3000", "0.3025", "0.3050", "0.3075", "0.3100"] },
        // Whole labels where whole numbers are within a tenth of a step; a step of 1.5 is not.
        { [-5f, 20f], 5, ["-5", "0", "5", "10", "15", "20"] },
        { [0f, 3f], 2, ["0.0", "1.5", "3.0"] },
        // A flat series is widened to ±1.
        { [7f, 7f], 4, ["6.0", "6.5", "7.0", "7.5", "8.0"] },
    };

    [Theory]
    [MemberData(nameof(ValueAxes))]
    public void Value_labels_carry_the_fewest_decimals_that_tell_them_apart(float[] data, int intervals, string[] labels)
    {
        using var scene = new ChartScene(c => c.yLabelCount = intervals);
        scene.Show(data);

        Assert.Equal(labels, ChartScene.Describe(scene.Chart.yLabelObjects).ConvertAll(l => l.Text));
    }

    [Fact]
    public void Clear_removes_every_label_and_draws_nothing_until_new_data_arrives()
    {
        using var scene = new ChartScene();
        scene.Show([1f, 5f, 3f], ["a", "b", "c"]);

        scene.Chart.Clear();
        scene.Host.Step(2);
        Assert.Equal(0, scene.Mesh().VertexCount);
        Assert.Equal(0, scene.LiveChildLabels());
        Assert.Empty(scene.Chart.labelObjects);
        Assert.Empty(scene.Chart.xLabels);

        // Cleared between a build and its label update: the pending labels of the old data are dropped.
        scene.Chart.UpdateData([2f, 4f], ["p", "q"]);
        scene.Host.Step();
        scene.Chart.Clear();
        scene.Host.Step(2);
        Assert.Equal(0, scene.LiveChildLabels());
        Assert.Equal(0, scene.Mesh().VertexCount);

        scene.Show([2f, 4f], ["p", "q"]);
        Assert.Equal(2 + 6, scene.LiveChildLabels());
    }

    [Theory]
    // canvas scale (a 1920 x 1080 layout on 1920, 1280 and 3840 wide windows) -> label size in UI units
    [InlineData(1f, 12f)]
    [InlineData(2f / 3f, 16.5f)]
    [InlineData(2f, 12f)]
    public void Labels_never_draw_smaller_than_the_smallest_pixel_size(float scale, float fontSize)
    {
        using var scene = new ChartScene(scale: scale);
        scene.Show([1f, 2f], ["a", "b"]);

        Assert.Equal(fontSize, scene.Chart.labelObjects[0].FontSize, 1e-3f);
        Assert.Equal(fontSize, scene.Chart.yLabelObjects[0].FontSize, 1e-3f);
    }
}
