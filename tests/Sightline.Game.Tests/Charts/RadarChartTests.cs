/*
 * Checks the radar chart's value handling, label placement and generated mesh. Label tests set
 * names or values, step the host for a frame and then read the pooled text objects; geometry tests
 * call BuildGeometry directly and read vertices by index, so they depend on the order in which the
 * parts are emitted. Axis 0 points straight down and the others follow counter-clockwise at equal
 * angles. Expected positions are in the chart's local space with the centre at (0, 0).
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Charts;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Charts;

public sealed class RadarChartTests
{
    /// <summary>
    /// Five names, to match the five values a new chart starts with; tests that set only names rely
    /// on that count.
    /// </summary>
    private static readonly string[] s_axes = ["命中率", "反应", "爆头率", "得分", "击杀"];

    /// <summary>A radar chart of the given size (centred pivot) in a screen canvas at scale 1.</summary>
    private static RadarChart Chart(TestHost t, float width = 300f, float height = 200f) =>
        t.Build(() =>
        {
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            Canvas canvas = canvasObject.AddComponent<Canvas>();
            RectTransform rt = UiBuilder.CreateRect(canvas, "Radar");
            rt.SizeDelta = new Vector2(width, height);
            return rt.GameObject.AddComponent<RadarChart>();
        });

    /// <summary>
    /// Builds into a fresh helper without waiting for a frame. The call also normalises the chart's
    /// settings, which the bounds test relies on.
    /// </summary>
    private static VertexHelper Geometry(RadarChart chart)
    {
        var vh = new VertexHelper();
        chart.BuildGeometry(vh);
        return vh;
    }

    /// <summary>
    /// Axis positions come from single-precision sine and cosine, so exact equality would fail on
    /// rounding alone.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Values_are_clamped_in_place_and_read_as_whole_percentages_rounded_half_to_even()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        // Covers a value below 0, one above 1 and two exact halves: 12.5 % goes down to 12 and
        // 37.5 % goes up to 38, the even neighbour in both cases.
        float[] given = [0.8f, -0.2f, 1.7f, 0.125f, 0.375f];

        chart.SetLabels(s_axes);
        chart.SetValues(given);
        t.Step();

        // The chart keeps the caller's array instead of copying it, so clamping is visible to the
        // caller: −0.2 has become 0 and 1.7 has become 1.
        Assert.Same(given, chart.values);
        Assert.Equal([0.8f, 0f, 1f, 0.125f, 0.375f], given);
        Assert.Equal(["80%", "0%", "100%", "12%", "38%"], chart.valueObjects.Select(l => l.Value));
        Assert.Equal(s_axes, chart.labelObjects.Select(l => l.Value));
        Assert.Equal(["Label_0", "Value_4"], new[] { chart.labelObjects[0].GameObject.Name, chart.valueObjects[4].GameObject.Name });
        Assert.All(chart.valueObjects, l => Assert.False(l.RaycastTarget));
    }

    [Fact]
    public void Names_sit_beyond_the_outer_ring_and_values_below_them_pushed_outwards()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        chart.SetLabels(s_axes);
        t.Step();

        // The radius is half the shorter side, 200 / 2. Names sit 20 further out, which puts name
        // 0 at 120 straight down.
        Assert.Equal(100f, chart.Radius);
        AssertNear(new Vector2(0f, -120f), chart.labelObjects[0].RectTransform.AnchoredPosition);
        // Five axes are 72° apart starting at −90°, so axis 1 lies at −18°.
        Vector2 axis1 = 120f * new Vector2(MathF.Cos(-18f * MathF.PI / 180f), MathF.Sin(-18f * MathF.PI / 180f));
        AssertNear(axis1, chart.labelObjects[1].RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 25f), chart.labelObjects[1].RectTransform.SizeDelta);
        Assert.Equal((14f, TextAnchor.MiddleCenter), (chart.labelObjects[1].FontSize, chart.labelObjects[1].Alignment));

        AssertNear(new Vector2(0f, -140f), chart.valueObjects[0].RectTransform.AnchoredPosition);
        // A value sits 20 below its name and moves sideways by 20 × 0.35 × the cosine of its axis.
        // For axis 1 that is 7 × 0.951, about 6.7 to the right; for axis 0 the cosine is 0, so it
        // stays centred.
        AssertNear(new Vector2(axis1.X + 20f * 0.35f * axis1.X / 120f, axis1.Y - 20f), chart.valueObjects[1].RectTransform.AnchoredPosition);
        Assert.Equal((12f, new Vector2(80f, 20f)), (chart.valueObjects[1].FontSize, chart.valueObjects[1].RectTransform.SizeDelta));
    }

    [Fact]
    public void Two_values_draw_nothing_but_their_labels_are_still_placed()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        chart.SetLabels(["左", "右"]);
        chart.SetValues([0.3f, 0.6f]);
        t.Step();

        // Fewer than three axes enclose no area, so the mesh is empty, rings and axes included.
        // Label layout does not depend on the mesh and still puts two axes at −90° and +90°.
        Assert.Equal(0, Geometry(chart).CurrentVertCount);
        AssertNear(new Vector2(0f, -120f), chart.labelObjects[0].RectTransform.AnchoredPosition);
        AssertNear(new Vector2(0f, 120f), chart.labelObjects[1].RectTransform.AnchoredPosition);
        // With n ≤ 2 a value sits straight below its name.
        AssertNear(new Vector2(0f, 100f), chart.valueObjects[1].RectTransform.AnchoredPosition);
        Assert.Equal(["30%", "60%"], chart.valueObjects.Select(l => l.Value));
    }

    [Fact]
    public void Names_beyond_the_number_of_values_are_hidden_and_pools_never_shrink()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        // Six names and six values make the pools grow to six, so the next call has a surplus
        // entry to hide.
        chart.SetLabels([.. s_axes, "第六"]);
        chart.SetValues([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f]);
        t.Step();
        Assert.Equal(6, chart.labelObjects.Count(l => l.GameObject.ActiveSelf));

        chart.SetValues([0.1f, 0.2f, 0.3f, 0.4f, 0.5f]);
        t.Step();

        // The sixth name is still set, but it has no value and therefore no axis. Its text object
        // is deactivated and kept for reuse, so the count stays at six.
        Assert.Equal(6, chart.labelObjects.Count);
        Assert.Equal([true, true, true, true, true, false], chart.labelObjects.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal([true, true, true, true, true, false], chart.valueObjects.Select(l => l.GameObject.ActiveSelf));
        // Five axes again: name 1 moves back to −18°.
        AssertNear(120f * RadarChart.AxisDirection(1, 5), chart.labelObjects[1].RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Without_names_the_values_use_the_axis_and_with_labels_off_everything_hides()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        chart.SetLabels(s_axes);
        t.Step();

        // Removing the names hides the name texts only. The values keep their places, with value 0
        // still at 120 + 20 below the centre.
        chart.SetLabels(null);
        t.Step();
        Assert.All(chart.labelObjects, l => Assert.False(l.GameObject.ActiveSelf));
        AssertNear(new Vector2(0f, -140f), chart.valueObjects[0].RectTransform.AnchoredPosition);
        Assert.All(chart.valueObjects, l => Assert.True(l.GameObject.ActiveSelf));

        chart.SetLabels(s_axes);
        chart.showLabels = false;
        // Requests the new layout that the following step carries out with the switch off.
        chart.MarkAllDirty();
        t.Step();
        Assert.All(chart.labelObjects.Concat(chart.valueObjects), l => Assert.False(l.GameObject.ActiveSelf));

        chart.showLabels = true;
        // Null is stored as an empty array, not as null. Without values there are no axes, so the
        // names stay hidden although showLabels is on again.
        chart.SetValues(null);
        t.Step();
        Assert.Empty(chart.values);
        Assert.All(chart.labelObjects.Concat(chart.valueObjects), l => Assert.False(l.GameObject.ActiveSelf));
        Assert.Equal(0, Geometry(chart).CurrentVertCount);
    }

    [Fact]
    public void Geometry_is_rings_then_axes_then_the_fan_then_its_border()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        // Unequal values give the fan's rim points different distances from the centre, so a
        // swapped axis would show: with radius 100 they lie at 50, 100, 25, 75 and 50.
        chart.SetValues([0.5f, 1f, 0.25f, 0.75f, 0.5f]);

        VertexHelper vh = Geometry(chart);

        // 5 rings × 5 sides, 5 axes, centre + 5 rim, 5 border sides.
        Assert.Equal(25 * 4 + 5 * 4 + 6 + 5 * 4, vh.CurrentVertCount);
        // A line quad has 2 triangles and the fan has one per axis: 50 + 10 + 5 + 10 = 75
        // triangles, or 225 indices. The vertex counts 100, 20 and 6 give the start offsets used
        // below: axes at 100, fan at 120, border at 126.
        Assert.Equal((25 * 2 + 5 * 2 + 5 + 5 * 2) * 3, vh.CurrentIndexCount);

        // Ring 1 (radius 20), side 0: from 20·axis0 = (0, −20) towards 20·axis1, width 1.
        Vector2 a = new(0f, -20f), b = 20f * RadarChart.AxisDirection(1, 5);
        // (−d.Y, d.X) is the direction turned left by 90°. A line of width 1 reaches half a unit
        // to either side, and vertex 0 is the left corner at the start.
        Vector2 d = Vector2.Normalize(b - a);
        AssertNear(a + new Vector2(-d.Y, d.X) * 0.5f, vh.GetVert(0).Position);
        Assert.Equal(new Color32(128, 128, 128, 51), vh.GetVert(0).Color);

        // Axis 0: centre to (0, −100); normal of a downward line points to +x.
        int axes = 100;
        AssertNear(new Vector2(0.5f, 0f), vh.GetVert(axes).Position);
        // Vertex 3 of a line quad is the far end on the right-hand side, hence the opposite sign
        // in x.
        AssertNear(new Vector2(-0.5f, -100f), vh.GetVert(axes + 3).Position);
        Assert.Equal(new Color32(128, 128, 128, 76), vh.GetVert(axes).Color);

        // The fan: centre, then R × vᵢ along each axis.
        int fan = 120;
        Assert.Equal(Vector2.Zero, vh.GetVert(fan).Position);
        AssertNear(new Vector2(0f, -50f), vh.GetVert(fan + 1).Position);
        AssertNear(100f * RadarChart.AxisDirection(1, 5), vh.GetVert(fan + 2).Position);
        AssertNear(25f * RadarChart.AxisDirection(2, 5), vh.GetVert(fan + 3).Position);
        Assert.Equal(new Color32(51, 153, 255, 76), vh.GetVert(fan).Color);

        // Border side 0, width 2: offsets of 1 from the data points.
        int border = 126;
        Vector2 p0 = new(0f, -50f), p1 = 100f * RadarChart.AxisDirection(1, 5);
        Vector2 e = Vector2.Normalize(p1 - p0);
        // Vertex 1 of a quad is the right-hand corner at the start, so the offset is subtracted
        // here where vertex 0 would add it.
        AssertNear(p0 - new Vector2(-e.Y, e.X), vh.GetVert(border + 1).Position);
        Assert.Equal(new Color32(51, 153, 255, 204), vh.GetVert(border).Color);
    }

    [Fact]
    public void Border_sides_between_coinciding_points_are_left_out()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        // Points 0, 1, 3 and 4 all fall on the centre. Sides 0–1, 3–4 and 4–0 therefore have no
        // length and no direction to build a normal from, which leaves 1–2 and 2–3.
        chart.SetValues([0f, 0f, 1f, 0f, 0f]);

        // Only the two sides to and from the third axis have length.
        Assert.Equal(25 * 4 + 5 * 4 + 6 + 2 * 4, Geometry(chart).CurrentVertCount);
    }

    [Fact]
    public void Bounds_are_raised_at_the_next_normalisation_and_out_of_range_indices_are_ignored()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        // These four settings are below their lower bounds and stay so until the geometry is
        // built.
        chart.labelFontSize = 2;
        chart.valueFontSize = 3;
        chart.gridLevels = 0;
        chart.borderWidth = 0.1f;

        VertexHelper vh = Geometry(chart);

        Assert.Equal((4, 4, 1, 0.5f), (chart.labelFontSize, chart.valueFontSize, chart.gridLevels, chart.borderWidth));
        // gridLevels was raised from 0 to 1, so a single ring of five sides is drawn in place of
        // the usual five rings.
        Assert.Equal(5 * 4 + 5 * 4 + 6 + 5 * 4, vh.CurrentVertCount);

        // With five values the valid indices are 0 to 4. Index 2 is written and clamped from 1.4
        // to 1; 5 and −1 change nothing and do not throw.
        chart.SetValue(2, 1.4f);
        chart.SetValue(5, 0.9f);
        chart.SetValue(-1, 0.9f);
        Assert.Equal([0.5f, 0.5f, 1f, 0.5f, 0.5f], chart.values);
    }

    [Fact]
    public void A_resize_moves_the_names_and_disabling_destroys_the_labels()
    {
        using var t = new TestHost();
        RadarChart chart = Chart(t);
        chart.SetLabels(s_axes);
        t.Step();
        Text first = chart.labelObjects[0];

        chart.RectTransform.SizeDelta = new Vector2(400f, 300f);
        t.Step();
        // The shorter side is now 300, so the radius is 150 and the name moves to 150 + 20.
        AssertNear(new Vector2(0f, -170f), chart.labelObjects[0].RectTransform.AnchoredPosition);

        chart.Enabled = false;
        t.Step();
        // The local still holds a reference, so this is true only because the engine's == treats a
        // destroyed object as null. Assert.Null would compare the reference and fail.
        Assert.True(first == null);
        Assert.Empty(chart.labelObjects);
        Assert.Equal(0, chart.Transform.ChildCount);

        chart.Enabled = true;
        t.Step();
        // The names survive disabling, so enabling rebuilds the labels without another SetLabels
        // call.
        Assert.Equal(s_axes, chart.labelObjects.Select(l => l.Value));
    }
}
