/*
 * Drives a trend chart through a rig that presses, moves and releases a pointer, then checks the
 * tooltip panel's visibility, text, position and log lines. Most tests begin with WithData, which
 * loads three points and steps a frame; they then read the plotted positions from rig.Points() and
 * aim the pointer relative to those, so no plot coordinates are hard-coded. The chart's isPointing
 * and currentPointIndex are checked beside the panel because they decide what the next pointer
 * event does. Log texts are matched literally, so rewording a message in the chart breaks these
 * tests.
 */
using System.Numerics;
using Sightline.Engine.UI;
using Sightline.Game.Charts;

namespace Sightline.Game.Tests.Charts;

public sealed class TrendChartTooltipTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. The values 0, 50 and 100 use the
    /// format "F1", which is why the tooltips read 50.0 and 100.0. Automatic ranging is switched
    /// off before SetData, and the step runs a frame with the data in place before anyone reads the
    /// points.
    /// </summary>
    private static TrendChartRig WithData(bool withPanel = true)
    {
        var rig = new TrendChartRig(withPanel);
        rig.Chart.autoCalculateRange = false;
        rig.Chart.primarySeriesName = "训练时长";
        rig.Chart.SetData(["12-01", "12-02", "12-03"], [0f, 50f, 100f], "训练时长", "F1");
        rig.T.Step();
        return rig;
    }

    [Fact]
    public void The_scene_panel_is_taken_hidden_with_its_image_and_first_text()
    {
        using var rig = new TrendChartRig();
        Assert.Same(rig.Panel, rig.Chart.tooltipPanel);
        Assert.False(rig.Panel!.ActiveSelf);
        Assert.Same(rig.Panel.GetComponent<Image>(), rig.Chart.tooltipImage);
        Assert.Equal("TooltipText", rig.Chart.tooltipText!.GameObject.Name);
        Assert.False(rig.Chart.isAutoCreatedTooltip);
        Assert.True(rig.T.LogContains("[TrainingTrendChart] TooltipPanel configured successfully: Tooltip"));
        // The chart has to be a raycast target, or pointer events would not reach it.
        Assert.True(rig.Chart.RaycastTarget);
    }

    [Fact]
    public void Pressing_near_a_point_shows_its_label_and_coloured_value_above_it()
    {
        using TrendChartRig rig = WithData();
        Vector2 p1 = rig.Points()[1];

        // The press is off the point on purpose: √(30² + 20²) ≈ 36.0555, which the log check below
        // matches by its first digits. The panel must still sit 40 above the point itself, not
        // above the finger.
        rig.PressAt(p1 + new Vector2(30f, -20f));

        Assert.True(rig.Chart.isPointing);
        Assert.True(rig.Panel!.ActiveSelf);
        Assert.Equal(1, rig.Chart.currentPointIndex);
        Assert.Equal("12-02\n<color=#DBAB2E>训练时长: 50.0</color>", rig.Chart.tooltipText!.Value);
        RectTransform panel = rig.Panel.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(120f, 35f), panel.SizeDelta);
        // The panel's parent is the full-screen area with its pivot at the screen centre, as the chart's.
        Assert.Equal(p1 + new Vector2(0f, 40f), panel.AnchoredPosition);
        Assert.True(rig.T.LogContains("[TrainingTrendChart] Closest index: 1, minDistance: 36.05"));

        rig.Release();
        Assert.False(rig.Chart.isPointing);
        Assert.False(rig.Panel.ActiveSelf);
        // Releasing resets the index to -1, so no point counts as current any more.
        Assert.Equal(-1, rig.Chart.currentPointIndex);
    }

    [Fact]
    public void Far_from_every_point_the_tooltip_hides_and_dragging_back_shows_it_rebuilding_only_on_a_new_point()
    {
        using TrendChartRig rig = WithData();
        List<Vector2> pts = rig.Points();
        const string rebuilt = "Updating tooltip content for index";

        // The chart's bottom-right corner: more than 100 from all three points.
        rig.PressAt(new Vector2(195f, -95f));
        Assert.False(rig.Panel!.ActiveSelf);
        Assert.True(rig.T.LogContains("[TrainingTrendChart] Distance too far, hiding tooltip"));
        // Only the panel is hidden; the press itself goes on. That is what lets the moves below
        // bring the tooltip back without a new press.
        Assert.True(rig.Chart.isPointing);

        rig.MoveTo(pts[1] + new Vector2(0f, 10f));
        Assert.True(rig.Panel.ActiveSelf);
        // These two moves end about 20.6 and 30.4 from point 1, so the nearest index stays 1 and
        // the text is not built again. The count of 1 also shows that the far press built none.
        rig.MoveTo(pts[1] + new Vector2(5f, 20f));
        rig.MoveTo(pts[1] + new Vector2(-5f, 30f));
        Assert.Equal(1, rig.LogCount(rebuilt));

        rig.MoveTo(pts[2] + new Vector2(-10f, 0f));
        Assert.Equal(2, rig.LogCount(rebuilt));
        Assert.Equal("12-03\n<color=#DBAB2E>训练时长: 100.0</color>", rig.Chart.tooltipText!.Value);
    }

    /// <summary>
    /// Each row is x, y and the expected index into the points (0, 0), (10, 0) and (20, 40). At (5,
    /// 3) both lower points are √34 ≈ 5.83 away, so index 0 wins; at (30, 30) point 2 is about 14.1
    /// away and point 1 about 36.1.
    /// </summary>
    public static TheoryData<float, float, int> Nearest => new()
    {
        { 0f, 0f, 0 },
        { 9.9f, 0f, 1 },
        { 5f, 0f, 0 }, // equal distances: the lower index wins
        { 5f, 3f, 0 },
        { 30f, 30f, 2 },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void The_nearest_point_wins_and_a_tie_goes_to_the_lower_index(float x, float y, int index)
    {
        List<Vector2> points = [new(0f, 0f), new(10f, 0f), new(20f, 40f)];
        Assert.Equal(index, TrainingTrendChart.FindClosestPoint(points, new Vector2(x, y), out float distance));
        // The out distance must belong to the returned index, so it is worked out again here from
        // that point.
        Assert.Equal(Vector2.Distance(points[index], new Vector2(x, y)), distance, 5);
    }

    [Fact]
    public void Near_the_parents_top_right_corner_the_panel_is_held_inside()
    {
        using TrendChartRig rig = WithData();
        // Push the chart into the top-right corner of the 1920 × 1080 area.
        rig.Chart.RectTransform.AnchoredPosition = new Vector2(960f - 200f, 540f - 100f);
        rig.T.Step(2);
        Vector2 last = rig.Points()[2];

        rig.PressAt(last);

        RectTransform panel = rig.Panel!.GetComponent<RectTransform>()!;
        Assert.True(rig.Panel.ActiveSelf);
        // The parent's pivot is its centre, so its right and top edges are at 960 and 540.
        // Unclamped, the panel would go to 40 above the last point; instead its position is held
        // 60 in from the right edge and 25 down from the top.
        Assert.Equal(new Vector2(960f - 60f, 540f - 25f), panel.AnchoredPosition);
        Assert.True(rig.T.LogContains("[TrainingTrendChart] Tooltip position: (900.00, 515.00)"));
    }

    [Fact]
    public void A_panel_anchored_elsewhere_still_lands_above_the_point()
    {
        using TrendChartRig rig = WithData();
        RectTransform panel = rig.Panel!.GetComponent<RectTransform>()!;
        // With both anchors in the parent's corner, an anchored position no longer counts from the
        // parent's centre. The check therefore compares the panel's world position with the
        // point's screen position: an offset written without allowing for the anchors would miss
        // by half the parent's size.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.Zero;
        Vector2 p0 = rig.Points()[0];

        rig.PressAt(p0);
        rig.T.Step();

        Vector3 centre = panel.Position;
        Assert.Equal(rig.Screen(p0) + new Vector2(0f, 40f), new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void Without_a_panel_or_with_the_tooltip_off_a_press_shows_nothing_and_says_why()
    {
        using (TrendChartRig rig = WithData(withPanel: false))
        {
            Assert.True(rig.T.LogContains("[TrainingTrendChart] customTooltipPanel is not set. Please assign a tooltip panel in Inspector."));
            Assert.True(rig.T.LogContains("[TrainingTrendChart] TooltipPanel is still null after CreateTooltipPanel"));
            // The press tries once more to get a panel. When that fails too the press is dropped,
            // so isPointing stays false.
            rig.PressAt(rig.Points()[0]);
            Assert.True(rig.T.LogContains("[TrainingTrendChart] tooltipPanel is null, trying to recreate..."));
            Assert.True(rig.T.LogContains("[TrainingTrendChart] Failed to create tooltipPanel!"));
            Assert.False(rig.Chart.isPointing);
        }

        using (TrendChartRig rig = WithData())
        {
            rig.Chart.showTooltip = false;
            rig.PressAt(rig.Points()[0]);
            Assert.True(rig.T.LogContains("[TrainingTrendChart] showTooltip is false"));
            Assert.False(rig.Panel!.ActiveSelf);
        }
    }

    [Fact]
    public void With_no_values_the_tooltip_cannot_show()
    {
        using TrendChartRig rig = WithData();
        rig.Chart.Clear();
        rig.T.Step();

        rig.PressAt(Vector2.Zero);

        Assert.True(rig.T.LogContains("[TrainingTrendChart] Cannot show tooltip: tooltipPanel=Tooltip, primaryValues.Count=0"));
        Assert.False(rig.Panel!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_chart_hides_the_tooltip_only_when_no_pointer_is_down()
    {
        using TrendChartRig rig = WithData();
        var data = new PointerEventData(rig.T.Host.Ui.EventSystem);
        // Panel and flag are set by hand and the handler is called directly, so isPointing is the
        // only thing that differs between the two exits.
        rig.Panel!.SetActive(true);
        rig.Chart.isPointing = true;
        rig.Chart.OnPointerExit(data);
        Assert.True(rig.Panel.ActiveSelf);

        rig.Chart.isPointing = false;
        rig.Chart.OnPointerExit(data);
        Assert.False(rig.Panel.ActiveSelf);
    }
}
