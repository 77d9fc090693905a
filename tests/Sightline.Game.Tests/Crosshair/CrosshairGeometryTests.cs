/*
 * Checks the crosshair's shape both as numbers from CrosshairShape.From and as the vertices the UI
 * would draw. Tests of drawn output build a CrosshairManager, apply a record, step the host so
 * that it is drawn, and read the result through CrosshairScene as rectangles or raw vertices
 * relative to the screen centre. Rectangles can be read only while the ring is hidden, so the ring
 * tests use vertices. The later tests change the screen size or the graphic's position and require
 * the lines to land on whole pixels again, with AssertAligned and AssertLinesOnPixels doing the
 * arithmetic.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairGeometryTests
{
    /// <summary>
    /// The first step gives the manager a frame of its own before the record is applied, and the
    /// second draws that record. The manager is not returned; callers that need it again use
    /// CrosshairManager.Instance.
    /// </summary>
    private static List<DrawnBox> DrawnBoxes(TestHost host, CrosshairConfig config)
    {
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();
        m.ApplyConfig(config);
        host.Step();
        return CrosshairScene.Boxes(host);
    }

    [Fact]
    public void The_default_record_draws_four_2_by_10_lines_centred_9_pixels_from_the_centre()
    {
        using var host = new TestHost();

        List<DrawnBox> boxes = DrawnBoxes(host, new CrosshairConfig());

        // Boxes come in drawing order, and the enum casts below rely on that order matching
        // CrosshairLine. A line's centre is the gap plus half its length, 4 + 10 / 2 = 9, so the
        // top line spans 4 to 14.
        Assert.Equal(4, boxes.Count);
        CrosshairScene.AssertBox(boxes[(int)CrosshairLine.Top], 2f, 10f, 0f, 9f);
        CrosshairScene.AssertBox(boxes[(int)CrosshairLine.Bottom], 2f, 10f, 0f, -9f);
        CrosshairScene.AssertBox(boxes[(int)CrosshairLine.Left], 10f, 2f, -9f, 0f);
        CrosshairScene.AssertBox(boxes[(int)CrosshairLine.Right], 10f, 2f, 9f, 0f);
        Assert.All(boxes, b => Assert.Equal(255, b.Alpha));
    }

    /// <summary>
    /// Spread is in final units and is not scaled. In the third row the scaled gap is 8 and the
    /// scaled length 20, so the inner end is 8 + 5 = 13 and the offset 13 + 10 = 23. The ring box
    /// is 2 × (15 × 2 + 5) = 70, while the dot ignores the spread: 3 × 2 = 6.
    /// </summary>
    [Theory]
    // scale, length, thickness, gap, radius, dot, spread -> offset, inner end, ring box, dot size
    [InlineData(1f, 10f, 2f, 4f, 15f, 3f, 0f, 9f, 4f, 30f, 3f)]
    [InlineData(1f, 10f, 2f, 4f, 15f, 3f, 10f, 19f, 14f, 50f, 3f)]
    [InlineData(2f, 10f, 2f, 4f, 15f, 3f, 5f, 23f, 13f, 70f, 6f)]
    [InlineData(0.5f, 10f, 2f, 4f, 15f, 3f, 5f, 9.5f, 7f, 25f, 1.5f)]
    [InlineData(1.2f, 15f, 1f, 0f, 20f, 3f, 0f, 9f, 0f, 48f, 3.6f)]
    public void The_spread_is_added_after_scaling(float scale, float length, float thickness, float gap, float radius, float dot,
        float spread, float offset, float inner, float ringBox, float dotSize)
    {
        var config = new CrosshairConfig
        {
            overallScale = scale, crossLength = length, crossThickness = thickness, crossGap = gap, circleRadius = radius, dotSize = dot,
        };

        CrosshairShape s = CrosshairShape.From(config, spread);

        Assert.Equal(offset, s.LineOffset, 1e-4f);
        Assert.Equal(inner, s.LineInnerDistance, 1e-4f);
        Assert.Equal(ringBox, s.CircleSize, 1e-4f);
        Assert.Equal(dotSize, s.DotSize, 1e-4f);
        // For a vertical line the thickness is the X size and the length the Y size.
        Assert.Equal(new Vector2(thickness * scale, length * scale), s.LineSize(CrosshairLine.Bottom));
        Assert.Equal(new Vector2(-offset, 0f), s.LinePosition(CrosshairLine.Left));
    }

    /// <summary>
    /// The ring box is 30 wide and stands for 128 texels, with the outer edge at texel 62. Each
    /// unit of thickness moves the inner edge in by two texels: 8 gives 30 × (62 - 16) / 128 =
    /// 10.78125. At 31 the inner radius reaches zero, and beyond that it stays there instead of
    /// going negative.
    /// </summary>
    [Theory]
    [InlineData(2f, 13.59375f)]
    [InlineData(8f, 10.78125f)]
    [InlineData(30.5f, 0.234375f)]
    [InlineData(31f, 0f)]
    [InlineData(40f, 0f)]
    public void The_ring_keeps_the_proportions_of_the_128_texel_ring(float thickness, float innerRadius)
    {
        CrosshairShape s = CrosshairShape.From(new CrosshairConfig { circleThickness = thickness }, 0f);

        Assert.Equal(30f * 62f / 128f, s.RingOuterRadius, 1e-4f);
        Assert.Equal(innerRadius, s.RingInnerRadius, 1e-4f);
    }

    [Fact]
    public void A_thick_ring_fills_the_disc_and_a_wide_ring_is_opaque_between_its_faded_edges()
    {
        using var host = new TestHost();
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();

        m.ApplyConfig(new CrosshairConfig { showCross = false, showCircle = true, circleThickness = 31f });
        host.Step();
        List<(Vector2 Position, Color32 Color)> disc = CrosshairScene.Vertices(host);
        // With an inner radius of zero the hole must be closed, so an opaque vertex sits at the
        // centre and no faded one lies well inside the outer edge, which is at about 14.53.
        Assert.Contains(disc, v => v.Position.Length() < 1e-3f && v.Color.A == 255);
        Assert.DoesNotContain(disc, v => v.Color.A < 255 && v.Position.Length() < 13f);

        m.ApplyConfig(new CrosshairConfig { showCross = false, showCircle = true, circleThickness = 8f });
        host.Step();
        List<(Vector2 Position, Color32 Color)> ring = CrosshairScene.Vertices(host);
        // Thickness 8 puts the edges at texels 46 and 62. Each edge fades over one pixel, half to
        // either side, so vertices are opaque from half a pixel inside the edges and fully
        // transparent half a pixel outside them.
        float inner = 30f * 46f / 128f, outer = 30f * 62f / 128f;
        foreach ((Vector2 p, Color32 c) in ring)
        {
            float r = p.Length();
            Assert.InRange(r, inner - 0.5f - 1e-3f, outer + 0.5f + 1e-3f);
            if (c.A == 255) Assert.InRange(r, inner + 0.5f - 1e-3f, outer - 0.5f + 1e-3f);
            else Assert.Equal(0, c.A);
        }
        // Without this, an empty or wholly transparent ring would pass the loop above.
        Assert.Contains(ring, v => v.Color.A == 255);
    }

    [Fact]
    public void A_ring_thinner_than_a_pixel_stays_a_closed_band_of_lower_opacity()
    {
        using var host = new TestHost();
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();

        // The default ring is 30 × 4 / 128 = 0.9375 pixels wide.
        m.ApplyConfig(new CrosshairConfig { showCross = false, showCircle = true });
        host.Step();

        List<(Vector2 Position, Color32 Color)> v = CrosshairScene.Vertices(host);
        byte peak = 0;
        foreach ((Vector2 _, Color32 c) in v) peak = Math.Max(peak, c.A);
        // A band narrower than a pixel shows its width as opacity: 0.9375 × 255 = 239.06, which
        // rounds to 239.
        Assert.Equal((byte)MathF.Round(0.9375f * 255f), peak);
        int peakVertices = v.Count(x => x.Color.A == peak);
        Assert.True(peakVertices >= 24, $"only {peakVertices} vertices on the ring");
        // The default ring lies between texels 58 and 62, so its brightest vertices sit on the
        // middle line at texel 60, a radius of 14.0625.
        float mid = 30f * 60f / 128f;
        Assert.All(v.Where(x => x.Color.A == peak), x => Assert.Equal(mid, x.Position.Length(), 1e-3f));
    }

    [Fact]
    public void The_drawn_colour_uses_alpha_instead_of_the_colour_channel_and_hidden_parts_draw_nothing()
    {
        using var host = new TestHost();
        // The colour's own alpha of 0.2 must have no effect; only the record's alpha field sets
        // the opacity.
        List<DrawnBox> opaque = DrawnBoxes(host, new CrosshairConfig { crosshairColor = new Color(1f, 1f, 1f, 0.2f), alpha = 1f });
        Assert.All(opaque, b => Assert.Equal(255, b.Alpha));

        CrosshairManager.Instance!.ApplyConfig(new CrosshairConfig { alpha = 0.25f, showCross = false, showDot = true, dotSize = 4f, overallScale = 1.5f });
        host.Step();
        List<DrawnBox> dotOnly = CrosshairScene.Boxes(host);

        DrawnBox dot = Assert.Single(dotOnly);
        CrosshairScene.AssertBox(dot, 6f, 6f, 0f, 0f);
        // 0.25 × 255 = 63.75, which rounds to 64.
        Assert.Equal(64, dot.Alpha);
    }

    [Fact]
    public void The_outline_is_drawn_under_every_part_one_scaled_width_larger_and_fades_with_alpha()
    {
        using var host = new TestHost();
        // Precision at scale 0.8: 1-pixel lines, a 2-pixel dot (1.6 rounded), a 1-pixel outline.
        CrosshairConfig precision = CrosshairPresets.CreatePrecision();
        precision.alpha = 0.5f;

        List<DrawnBox> boxes = DrawnBoxes(host, precision);

        // Four lines and a dot make five parts. All outlines come first, so they lie beneath every
        // fill, and the fill of part i is found at i + 5; index 9 is the dot.
        Assert.Equal(10, boxes.Count);
        for (int i = 0; i < 5; i++)
        {
            DrawnBox outline = boxes[i], fill = boxes[i + 5];
            Assert.Equal(fill.XMin - 1f, outline.XMin, 1e-3f);
            Assert.Equal(fill.YMin - 1f, outline.YMin, 1e-3f);
            Assert.Equal(fill.XMax + 1f, outline.XMax, 1e-3f);
            Assert.Equal(fill.YMax + 1f, outline.YMax, 1e-3f);
            Assert.Equal(128, outline.Alpha);
            Assert.Equal(128, fill.Alpha);
        }
        Assert.Equal(1f, boxes[5].Width, 1e-3f);
        Assert.Equal(2f, boxes[9].Width, 1e-3f);

        // The manager must be given the edited record again before the step for the outline to
        // disappear.
        precision.showOutline = false;
        CrosshairManager.Instance!.ApplyConfig(precision);
        host.Step();
        Assert.Equal(5, CrosshairScene.Boxes(host).Count);
    }

    /// <summary>
    /// Odd sizes such as 1281 by 721 put the screen centre in the middle of a pixel, even ones on
    /// the border between two. The preset name selects a record in the test's switch, where an
    /// unknown name falls back to the default record.
    /// </summary>
    public static TheoryData<int, int, string> AlignmentCases => new()
    {
        { 1280, 720, "default" },
        { 1281, 721, "default" },
        { 1366, 768, "Precision" },
        { 2560, 1440, "Shotgun" },
        { 1281, 721, "Shotgun" },
        { 1919, 1080, "Sniper lines" },
    };

    [Theory]
    [MemberData(nameof(AlignmentCases))]
    public void Lines_sit_on_whole_screen_pixels_and_opposite_lines_mirror_each_other(int width, int height, string preset)
    {
        using var host = new TestHost();
        host.Host.Screen.SetSize(width, height);
        CrosshairConfig config = preset switch
        {
            "Precision" => CrosshairPresets.CreatePrecision(),
            "Shotgun" => CrosshairPresets.CreateShotgun(),
            "Sniper lines" => Without(CrosshairPresets.CreateSniper()),
            _ => new CrosshairConfig(),
        };
        // AssertAligned expects exactly four boxes, so the dot and the outline are switched off,
        // as Without does for the sniper's ring.
        config.showDot = false;
        config.showOutline = false;

        List<DrawnBox> boxes = DrawnBoxes(host, config);
        AssertAligned(host, boxes, config);
    }

    [Fact]
    public void A_resized_window_realigns_a_still_crosshair()
    {
        using var host = new TestHost();
        CrosshairConfig config = new() { useDynamicCrosshair = false };
        List<DrawnBox> before = DrawnBoxes(host, config);
        AssertAligned(host, before, config);

        // With the dynamic spread off, the record and shape inputs stay the same, so the new
        // screen size alone has to cause the redraw.
        host.Host.Screen.SetSize(1281, 721);
        host.Step();

        AssertAligned(host, CrosshairScene.Boxes(host), config);
    }

    [Fact]
    public void A_crosshair_resized_while_its_spread_runs_is_aligned_then_and_once_still()
    {
        using var host = new TestHost(frameTime: 1f / 60f);
        CrosshairConfig config = new();
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();
        m.ApplyConfig(config);
        host.Step();

        // Shooting keeps the spread moving, so every frame draws a new shape.
        m.OnShoot();
        host.Step();
        host.Host.Screen.SetSize(1281, 721);
        host.Step();
        AssertLinesOnPixels(host, CrosshairScene.Boxes(host));

        // The spread eases back until it no longer changes: a still crosshair.
        host.StepSeconds(15f);
        // Two equal readings a frame apart prove that the spread has settled, so the resize below
        // really meets a still crosshair.
        float rest = m.currentSpread;
        host.Step();
        Assert.Equal(rest, m.currentSpread);
        host.Host.Screen.SetSize(1366, 768);
        host.Step();
        AssertAligned(host, CrosshairScene.Boxes(host), config);
    }

    /// <summary>
    /// Adds half the screen to turn centre-relative edges into screen pixels, flipping Y because
    /// the screen counts downward. At width 1281 the half is 640.5, so an edge at 0.5 lands on
    /// pixel 641, while one at 0 would fail.
    /// </summary>
    private static void AssertLinesOnPixels(TestHost host, List<DrawnBox> boxes)
    {
        float hx = host.Host.Screen.Width * 0.5f, hy = host.Host.Screen.Height * 0.5f;
        foreach (DrawnBox b in boxes)
            foreach (float edge in new[] { b.XMin + hx, b.XMax + hx, hy - b.YMin, hy - b.YMax })
                Assert.True(MathF.Abs(edge - MathF.Round(edge)) < 1e-3f, $"edge {edge} is not on a pixel");
    }

    [Fact]
    public void A_still_crosshair_moved_off_the_pixel_grid_is_realigned()
    {
        using var host = new TestHost();
        CrosshairConfig config = new() { useDynamicCrosshair = false };
        CrosshairManager m = CrosshairScene.Build(host);
        host.Step();
        m.ApplyConfig(config);
        // Several frames pass without a change, so that the crosshair is at rest before it is
        // moved.
        for (int i = 0; i < 5; i++) host.Step();
        List<DrawnBox> before = CrosshairScene.Boxes(host);

        // Nothing about the shape changes: only where its rectangle sits, by a fraction of a pixel.
        m.crosshairGraphic!.RectTransform.AnchoredPosition = new Vector2(0.7f, -0.7f);
        host.Step();

        List<DrawnBox> after = CrosshairScene.Boxes(host);
        AssertAligned(host, after, config);
        // Shows that the move reached the drawing; boxes left at their old place would still be
        // aligned.
        Assert.NotEqual(before[0].XMin, after[0].XMin);
    }

    /// <summary>
    /// Hides the ring on the record passed in and returns that same record, so it can be used
    /// inside a switch arm.
    /// </summary>
    private static CrosshairConfig Without(CrosshairConfig c)
    {
        c.showCircle = false;
        return c;
    }

    private static void AssertAligned(TestHost host, List<DrawnBox> boxes, CrosshairConfig config)
    {
        Assert.Equal(4, boxes.Count);
        float hx = host.Host.Screen.Width * 0.5f, hy = host.Host.Screen.Height * 0.5f;
        foreach (DrawnBox b in boxes)
        {
            foreach (float edge in new[] { b.XMin + hx, b.XMax + hx, hy - b.YMin, hy - b.YMax })
                Assert.True(MathF.Abs(edge - MathF.Round(edge)) < 1e-3f, $"edge {edge} is not on a pixel");
        }
        float k = host.Host.Screen.Width / 1920f;
        // The expected thickness is scaled by screen width, rounded to the nearest pixel and never
        // below one: a default line at width 1280 is 2 × 1280 / 1920 = 1.33, drawn as 1.
        float thickness = MathF.Max(1f, MathF.Floor(config.crossThickness * config.overallScale * k + 0.5f));
        DrawnBox top = boxes[0], bottom = boxes[1], left = boxes[2], right = boxes[3];
        Assert.Equal(thickness, top.Width, 1e-3f);
        Assert.Equal(thickness, left.Height, 1e-3f);
        // Mirroring is measured around the drawn centre, not around zero. A line one pixel thick
        // cannot be centred on a pixel border, as at width 1280, so the whole cross may shift
        // slightly; the last two checks limit that shift to one pixel.
        float cx = top.Center.X, cy = left.Center.Y;
        Assert.Equal(cx, bottom.Center.X, 1e-3f);
        Assert.Equal(cy, right.Center.Y, 1e-3f);
        Assert.Equal(top.YMin - cy, cy - bottom.YMax, 1e-3f);
        Assert.Equal(top.YMax - cy, cy - bottom.YMin, 1e-3f);
        Assert.Equal(right.XMin - cx, cx - left.XMax, 1e-3f);
        Assert.Equal(right.XMax - cx, cx - left.XMin, 1e-3f);
        // Ties the vertical gap to the horizontal one, which the mirror checks alone would leave
        // free to differ.
        Assert.Equal(top.YMin - cy, right.XMin - cx, 1e-3f);
        Assert.InRange(MathF.Abs(cx), 0f, 1f);
        Assert.InRange(MathF.Abs(cy), 0f, 1f);
    }
}
