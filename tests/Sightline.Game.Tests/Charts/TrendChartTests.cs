/*
 * Checks the training trend chart from its input to its mesh and labels: the value range, point
 * positions, vertex layout, axis texts, pooling and the enable cycle. SetData copies the input and
 * computes the range at once, BuildGeometry normalises the settings and emits the mesh, and
 * stepping the rig's host lays out the text objects. Range and geometry can therefore be asserted
 * straight after SetData, while label assertions need a step first. Mesh tests index vertices
 * directly and depend on the order grid, fill, line, dots.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;

namespace Sightline.Game.Tests.Charts;

public sealed class TrendChartTests
{
    private static readonly string[] s_days = ["周一", "周二", "周三", "周四", "周五", "周六", "周日"];

    /// <summary>
    /// Worked through for 50: the pad is max(10, 10) = 10, so the range is 50 − 10.5 = 39.5 to 50 +
    /// 11 = 61. For 1 and 201 the spread is 200: 1 − 10 is held at 0, and 201 + 20 gives 221. For
    /// 3.2 and 3.4 the padded 3.19 to 3.42 is too narrow, so its middle 3.305 gets 0.5 on either
    /// side.
    /// </summary>
    public static TheoryData<float[], float, float> Ranges => new()
    {
        // Flat series: pad = max(|v| × 0.2, 10), 1.1 of it above and 1.05 below, never below 0.
        { new[] { 0f, 0f, 0f }, 0f, 11f },
        { new[] { 50f, 50f }, 39.5f, 61f },
        { new[] { 1000f }, 790f, 1220f },
        // Equal within a millionth counts as flat.
        { new[] { 100f, 100.00001f }, 79f, 122f },
        // 5 % of the range below, 10 % above.
        { new[] { 10f, 30f, 20f }, 9f, 32f },
        { new[] { 1f, 201f }, 0f, 221f },
        // 0.19 … 0.42 is narrower than 1: widened about its middle 0.305, the lower end held at 0.
        { new[] { 0.2f, 0.4f }, 0f, 0.805f },
        { new[] { 3.2f, 3.4f }, 2.805f, 3.805f },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_auto_range_pads_the_data_and_never_goes_below_zero(float[] values, float min, float max)
    {
        using var rig = new TrendChartRig();
        rig.Chart.SetData(null, values, "命中率");

        // Read before any frame or geometry build, because a build can raise the maximum further
        // to keep the range at least 1 wide.
        Assert.Equal(min, rig.Chart.minValue, 4);
        Assert.Equal(max, rig.Chart.maxValue, 4);
        Assert.True(rig.T.LogContains("[TrainingTrendChart] Auto range calculated: min="));
    }

    [Fact]
    public void Without_auto_range_or_without_values_the_range_is_kept()
    {
        using var rig = new TrendChartRig();
        rig.Chart.minValue = 5f;
        rig.Chart.maxValue = 60f;
        // Automatic ranging is still on here; it is the empty series that leaves the range alone.
        // The second half passes values and turns ranging off, so the two conditions are tested
        // separately.
        rig.Chart.SetData(s_days, Array.Empty<float>(), "x");
        Assert.Equal((5f, 60f), (rig.Chart.minValue, rig.Chart.maxValue));

        rig.Chart.autoCalculateRange = false;
        rig.Chart.SetData(s_days, [1f, 2f], "x");
        Assert.Equal((5f, 60f), (rig.Chart.minValue, rig.Chart.maxValue));
        // The missing log line shows that the calculation was skipped in both calls, not that it
        // happened to give 5 and 60.
        Assert.False(rig.T.LogContains("Auto range calculated"));
    }

    [Fact]
    public void SetData_copies_its_inputs_names_the_title_and_keeps_or_replaces_the_format()
    {
        using var rig = new TrendChartRig();
        RawImage swatch = rig.T.Build(() => UiBuilder.CreateRect(rig.Area, "Swatch").GameObject.AddComponent<RawImage>());
        Text titleLabel = rig.T.Build(() => UiBuilder.Label(rig.Area, "", name: "Title"));
        rig.Chart.colorBlock = swatch;
        rig.Chart.titleName = titleLabel;
        rig.Chart.primaryColor = new Color(0.2f, 0.8f, 0.4f);
        // Mutable lists, so that the changes made after SetData would show through if the chart
        // kept references to them.
        var labels = new List<string> { "a", "b" };
        var values = new List<float> { 1f, 2f };

        rig.Chart.SetData(labels, values, "平均分", "F1");
        labels.Add("c");
        values[0] = 99f;

        Assert.Equal(["a", "b"], rig.Chart.xLabels);
        Assert.Equal([1f, 2f], rig.Chart.primaryValues);
        Assert.Equal("F1", rig.Chart.valueFormat);
        Assert.Equal(new Color(0.2f, 0.8f, 0.4f), swatch.Color);
        Assert.Equal("平均分", titleLabel.Value);

        // Null inputs become empty lists, and the omitted format leaves "F1" in place, while the
        // title is replaced on this call too.
        rig.Chart.SetData(null, null, "次数");
        Assert.Empty(rig.Chart.xLabels);
        Assert.Empty(rig.Chart.primaryValues);
        Assert.Equal("F1", rig.Chart.valueFormat);
        Assert.Equal("次数", titleLabel.Value);
    }

    [Fact]
    public void Points_span_the_plot_area_left_to_right_and_values_outside_the_range_sit_on_its_edges()
    {
        using var rig = new TrendChartRig();
        rig.Chart.autoCalculateRange = false;
        // The range is the initial 0 to 100, so 50 lands on the vertical middle. The values −20
        // and 130 lie outside it and are clamped to the bottom and top edges.
        rig.Chart.SetData(null, [0f, 50f, 100f, -20f, 130f], "x");
        Rect p = TrendChartRig.PlotArea;

        // Five points make four gaps over a width of 330, so neighbours are 82.5 apart.
        Vector2[] expected =
        [
            new(p.XMin, p.YMin), new(p.XMin + 82.5f, 0f), new(p.XMin + 165f, p.YMax), new(p.XMin + 247.5f, p.YMin), new(p.XMax, p.YMax),
        ];
        Assert.Equal(expected, rig.Points());
    }

    [Fact]
    public void Geometry_is_grid_then_fill_then_line_then_dots_with_the_given_numbers()
    {
        using var rig = new TrendChartRig();
        rig.Chart.autoCalculateRange = false;
        // Three points land at x = −148, 17 and 182. The first value is 0, so P0 lies on the
        // bottom edge of the plot.
        rig.Chart.SetData(null, [0f, 50f, 100f], "x");
        Rect p = TrendChartRig.PlotArea;

        VertexHelper vh = rig.Geometry();

        // 5 horizontal + 3 vertical grid lines, 2 fill quads, 2 line quads, 3 dots of 1 + 12.
        Assert.Equal(8 * 4 + 2 * 4 + 2 * 4 + 3 * 13, vh.CurrentVertCount);
        // That is 16 + 4 + 4 + 36 = 60 triangles, or 180 indices. The vertex counts 32, 8 and 8
        // also give the offsets used below: fill at 32, line at 40, dots at 48.
        Assert.Equal((8 * 2 + 2 * 2 + 2 * 2 + 3 * 12) * 3, vh.CurrentIndexCount);

        // Grid line 0: the bottom edge, width 1, in the grid colour.
        Assert.Equal(new Vector2(p.XMin, p.YMin + 0.5f), vh.GetVert(0).Position);
        // A line quad is stored as start left, start right, end left, end right, seen along its
        // direction. For a line running to the right, left means up.
        Assert.Equal(new Vector2(p.XMin, p.YMin - 0.5f), vh.GetVert(1).Position);
        Assert.Equal(new Vector2(p.XMax, p.YMin + 0.5f), vh.GetVert(2).Position);
        Assert.Equal(new Color32(255, 255, 255, 36), vh.GetVert(0).Color);
        // Grid line 6: the middle vertical at x = 17, bottom to top (normal points to −x).
        Assert.Equal(new Vector2(17.5f, p.YMin), vh.GetVert(6 * 4 + 1).Position);
        // Vertex 2 is the left corner at the end; for an upward line left means smaller x, hence
        // 16.5 against 17.5 for vertex 1.
        Assert.Equal(new Vector2(16.5f, p.YMax), vh.GetVert(6 * 4 + 2).Position);

        // First fill quad: bottom under P0, P0, P1, bottom under P1.
        int fill = 32;
        // The first two corners coincide because P0 itself lies on the bottom edge, so this quad
        // covers only a triangle.
        Vector2[] quad = [new(p.XMin, p.YMin), new(p.XMin, p.YMin), new(17f, 0f), new(17f, p.YMin)];
        Assert.Equal(quad, Enumerable.Range(fill, 4).Select(i => vh.GetVert(i).Position));
        Assert.Equal(new Color32(219, 171, 46, 36), vh.GetVert(fill).Color);

        // First line quad from P0 to P1, width 3: offsets of 1.5 along the left normal.
        int line = 40;
        // From P0 to P1 the line goes 165 to the right and 64 up, half the plot's width and half
        // its height.
        Vector2 d = Vector2.Normalize(new Vector2(165f, 64f));
        Vector2 n = new Vector2(-d.Y, d.X) * 1.5f;
        AssertNear(new Vector2(p.XMin, p.YMin) + n, vh.GetVert(line).Position);
        AssertNear(new Vector2(p.XMin, p.YMin) - n, vh.GetVert(line + 1).Position);
        AssertNear(new Vector2(17f, 0f) - n, vh.GetVert(line + 3).Position);
        Assert.Equal(new Color32(219, 171, 46, 255), vh.GetVert(line).Color);

        // Dot on P1: the centre, then the rim from angle 0 counter-clockwise with radius 4.
        int dot = 48 + 13;
        // A dot takes 13 vertices, so adding 13 to the start of the dots skips P0's and reaches
        // P1's.
        Assert.Equal(new Vector2(17f, 0f), vh.GetVert(dot).Position);
        AssertNear(new Vector2(21f, 0f), vh.GetVert(dot + 1).Position);
        // Twelve rim points are 30° apart. Vertex 1 is at 0°, so vertex 4 is at 90° and vertex 12
        // is at 330°, or 11π/6.
        AssertNear(new Vector2(17f, 4f), vh.GetVert(dot + 4).Position);
        AssertNear(new Vector2(17f + 4f * MathF.Cos(MathF.PI * 11f / 6f), 4f * MathF.Sin(MathF.PI * 11f / 6f)), vh.GetVert(dot + 12).Position);
    }

    [Fact]
    public void One_value_is_a_lone_dot_in_the_middle_between_two_edge_grid_lines()
    {
        using var rig = new TrendChartRig();
        rig.Chart.autoCalculateRange = false;
        rig.Chart.SetData(["今天"], [25f], "x");
        Rect p = TrendChartRig.PlotArea;

        VertexHelper vh = rig.Geometry();

        // Five horizontal and two vertical grid lines plus one dot. A single point has no segment,
        // so neither fill nor line adds vertices.
        Assert.Equal(7 * 4 + 13, vh.CurrentVertCount);
        Assert.Equal(p.XMin + 0.5f, vh.GetVert(5 * 4 + 1).Position.X);
        Assert.Equal(p.XMax + 0.5f, vh.GetVert(6 * 4 + 1).Position.X);
        // 25 on a range of 0 to 100 is a quarter of the plot height: 128 / 4 = 32. The dot's
        // centre comes right after the 28 grid vertices.
        Assert.Equal(new Vector2(17f, p.YMin + 32f), vh.GetVert(28).Position);
    }

    [Fact]
    public void All_zero_values_lie_on_the_bottom_edge_and_an_empty_series_is_grid_only()
    {
        using var rig = new TrendChartRig();
        // The automatic range for zeros is 0 to 11, which puts them on the bottom edge and not in
        // the middle, as a range centred on the data would.
        rig.Chart.SetData(null, [0f, 0f, 0f, 0f], "x");
        Assert.All(rig.Points(), pt => Assert.Equal(TrendChartRig.PlotArea.YMin, pt.Y));

        rig.Chart.Clear();
        VertexHelper vh = rig.Geometry();
        // Without points the vertical grid lines fall back to the two edges, as with a single
        // value: 5 + 2 lines.
        Assert.Equal(7 * 4, vh.CurrentVertCount);
    }

    [Fact]
    public void Drawing_options_and_bounds_shape_the_geometry()
    {
        using var rig = new TrendChartRig();
        TrainingTrendChart c = rig.Chart;
        c.autoCalculateRange = false;
        c.SetData(null, [1f, 2f, 3f], "x");
        c.showGrid = false;
        c.showDots = false;
        c.showPrimaryFill = false;
        // With grid, fill and dots off, only the two line segments between three points remain.
        Assert.Equal(2 * 4, rig.Geometry().CurrentVertCount);

        // The settings from here on lie below their bounds, and the range is only 0.5 wide; the
        // geometry build that follows corrects them in place.
        c.lineWidth = 0.2f;
        c.horizontalGridCount = 0;
        c.labelFontSize = 5;
        c.dotRadius = 0f;
        c.minValue = 10f;
        c.maxValue = 10.5f;
        VertexHelper vh = rig.Geometry();
        // The maximum is raised to the minimum plus 1, so 10 to 10.5 becomes 10 to 11; the minimum
        // is not moved.
        Assert.Equal((1f, 1, 8, 1f, 11f), (c.lineWidth, c.horizontalGridCount, c.labelFontSize, c.dotRadius, c.maxValue));
        // With the grid off, vertices 0 and 1 belong to the first line segment and lie across it,
        // so their distance is the drawn width: 1, not 0.2.
        Assert.Equal(1f, Vector2.Distance(vh.GetVert(0).Position, vh.GetVert(1).Position), 4);
    }

    [Fact]
    public void A_plot_area_without_room_draws_nothing_but_still_lays_out_labels()
    {
        // The plot margins take 52 on the left and 18 on the right. A width of 60 leaves −10, so
        // there is no area to draw in.
        using var rig = new TrendChartRig(size: new Vector2(60f, 200f));
        rig.Chart.SetData(["a", "b"], [1f, 2f], "x");
        rig.T.Step(2);

        Assert.Equal(0, rig.Geometry().CurrentVertCount);
        Assert.Equal(2, rig.Chart.xLabelObjects.Count(l => l.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Exact halves go to the even neighbour: 1.5 and 2.5 both give "2", and 1234.5 gives "1234".
    /// </summary>
    public static TheoryData<float, string> AxisValues => new()
    {
        { 0.5f, "0" }, { 1.5f, "2" }, { 2.5f, "2" }, { 3.7f, "4" }, { 0.20125f, "0" }, { 0.60375f, "1" }, { 1234.5f, "1234" },
    };

    [Theory]
    [MemberData(nameof(AxisValues))]
    public void Axis_values_round_half_to_even_without_decimals(float value, string text) =>
        Assert.Equal(text, TrainingTrendChart.FormatAxisValue(value));

    /// <summary>
    /// For 0.1 and 0.4 SetData computes 0 to 0.7575; the build then raises the maximum to 1, which
    /// gives steps of 0.25. For 100 and 200 the range is 95 to 210 in steps of 28.75, and the
    /// middle line at 152.5 reads "152".
    /// </summary>
    public static TheoryData<float[], string[]> ValueAxes => new()
    {
        // Training minutes 0.1 to 0.4 (the range widened to 0 … 1): whole numbers would read 0, 0, 0, 1, 1.
        { [0.1f, 0.4f], ["0.00", "0.25", "0.50", "0.75", "1.00"] },
        // Ten minutes and a bit: 10, 10, 10, 10, 11 as whole numbers.
        { [10f, 10.3f, 10.1f], ["9.66", "9.91", "10.16", "10.41", "10.66"] },
        // Whole labels, halves to even, while they differ.
        { [100f, 200f], ["95", "124", "152", "181", "210"] },
    };

    [Theory]
    [MemberData(nameof(ValueAxes))]
    public void Y_labels_carry_the_fewest_decimals_that_tell_the_grid_lines_apart(float[] values, string[] labels)
    {
        using var rig = new TrendChartRig();
        rig.Chart.SetData(null, values, "x");
        rig.T.Step();

        // Only active labels count, since the pool may hold hidden ones.
        Assert.Equal(labels, rig.Chart.yLabelObjects.Where(l => l.GameObject.ActiveSelf).Select(l => l.Value));
    }

    [Fact]
    public void Labels_sit_under_the_points_beside_the_grid_lines_and_above_the_plot()
    {
        using var rig = new TrendChartRig();
        TrainingTrendChart c = rig.Chart;
        c.title = "训练趋势";
        c.primarySeriesName = "反应时间";
        // "F3" is given on purpose: the axis texts checked below still have two decimals, so the
        // value format does not control them.
        c.SetData(["a", "b", "c"], [0.2f, 0.4f, 0.3f], "x", "F3");
        rig.T.Step();
        Rect p = TrendChartRig.PlotArea;

        Assert.Equal(["XLabel_0", "XLabel_1", "XLabel_2"], c.xLabelObjects.Select(l => l.GameObject.Name));
        Assert.Equal(["a", "b", "c"], c.xLabelObjects.Select(l => l.Value));
        // The second of three points sits at the plot's middle, x = 17, with its label 18 below
        // the bottom edge.
        Assert.Equal(new Vector2(17f, p.YMin - 18f), c.xLabelObjects[1].RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(60f, 20f), c.xLabelObjects[1].RectTransform.SizeDelta);
        Assert.False(c.xLabelObjects[0].RaycastTarget);

        // Range 0 … 1 in four steps: whole numbers would read 0, 0, 0, 1, 1.
        Assert.Equal(["0.00", "0.25", "0.50", "0.75", "1.00"], c.yLabelObjects.Select(l => l.Value));
        // Label 2 belongs to the middle of five grid lines, 2 × 32 = 64 above the bottom edge.
        Assert.Equal(new Vector2(p.XMin - 24f, p.YMin + 64f), c.yLabelObjects[2].RectTransform.AnchoredPosition);
        Assert.Equal(TextAnchor.MiddleRight, c.yLabelObjects[2].Alignment);

        // The legend takes its texts from title and primarySeriesName, not from the "x" passed to
        // SetData.
        Assert.Equal(["训练趋势", "反应时间"], c.legendObjects.Select(l => l.Value));
        // 86 is 22 above the plot's top edge at 64.
        Assert.Equal(new Vector2(p.XMin, 86f), c.legendObjects[0].RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(p.XMax - 44f, 86f), c.legendObjects[1].RectTransform.AnchoredPosition);
        Assert.Equal((13f, Color.White), (c.legendObjects[0].FontSize, c.legendObjects[0].Color));
        Assert.Equal(c.primaryLabelColor, c.legendObjects[1].Color);

        // Once settled, filling the labels does not make the chart rebuild (and relabel) every frame.
        rig.T.Step(3);
        Assert.False(c.labelsDirty);
    }

    [Fact]
    public void Pools_grow_on_demand_and_only_hide_what_a_shorter_series_does_not_need()
    {
        using var rig = new TrendChartRig();
        TrainingTrendChart c = rig.Chart;
        c.SetData(s_days, [1f, 2f, 3f, 4f, 5f, 6f, 7f], "x");
        rig.T.Step();
        // Kept to show below that the shorter series reuses the same object and does not create a
        // new one.
        Text first = c.xLabelObjects[0];

        // Three values but only two labels: the third X label stays hidden too.
        c.SetData(["一", "二"], [1f, 2f, 3f], "x");
        c.showLegend = false;
        // Marks the chart for the rebuild in which the next step applies the legend switch.
        c.MarkDirty();
        rig.T.Step();

        Assert.Equal(7, c.xLabelObjects.Count);
        Assert.Same(first, c.xLabelObjects[0]);
        // An X label needs both a point and a text, so two texts for three values show two labels;
        // the other five stay in the pool, inactive.
        Assert.Equal([true, true, false, false, false, false, false], c.xLabelObjects.Select(l => l.GameObject.ActiveSelf));
        Assert.All(c.legendObjects, l => Assert.False(l.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_resize_moves_the_labels_in_the_same_frame()
    {
        using var rig = new TrendChartRig();
        rig.Chart.SetData(["a", "b"], [1f, 2f], "x");
        rig.T.Step();

        rig.Chart.RectTransform.SizeDelta = new Vector2(600f, 200f);
        // A single step is enough: the labels must follow the new size within that frame, with no
        // second one to catch up.
        rig.T.Step();

        // The right plot edge is half the new width less the margin of 18, and the last point sits
        // on it.
        Assert.Equal(300f - 18f, rig.Chart.xLabelObjects[1].RectTransform.AnchoredPosition.X);
    }

    [Fact]
    public void Disabling_destroys_the_labels_and_hides_the_panel_and_enabling_builds_them_again()
    {
        using var rig = new TrendChartRig();
        TrainingTrendChart c = rig.Chart;
        c.SetData(["a", "b"], [1f, 2f], "x");
        rig.T.Step();
        Text old = c.xLabelObjects[0];
        // A label destroyed from outside is simply dropped.
        EngineObject.Destroy(c.yLabelObjects[0].GameObject);
        // This frame runs with a destroyed entry in the label pool and has to get through without
        // throwing.
        rig.T.Step();

        c.Enabled = false;
        rig.T.Step();

        // The reference itself is not null; the engine's == reports a destroyed object as equal to
        // null.
        Assert.True(old == null);
        Assert.Empty(c.xLabelObjects);
        Assert.Empty(c.yLabelObjects);
        // The chart lets go of the panel and hides it but does not destroy it, because the panel
        // belongs to the surrounding scene and is needed again on enabling.
        Assert.Null(c.tooltipPanel);
        Assert.False(rig.Panel!.ActiveSelf);
        Assert.False(rig.Panel.IsDestroyed);
        Assert.True(rig.T.LogContains("[TrainingTrendChart] After cleanup, xLabelObjects.Count=0, yLabelObjects.Count=0, legendObjects.Count=0"));
        Assert.Equal(0, c.Transform.ChildCount);

        c.Enabled = true;
        rig.T.Step(2);
        // Enabling finds the same panel again, and the labels return from the data kept while
        // disabled, without a new SetData call.
        Assert.Same(rig.Panel, c.tooltipPanel);
        Assert.Equal(2, c.xLabelObjects.Count);
        Assert.Equal(["a", "b"], c.xLabelObjects.Select(l => l.Value));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Normals and rim points go through square roots and trigonometry, so they are compared
        // within a thousandth of a unit.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
