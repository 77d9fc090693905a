/*
 * Checks how anchors, pivots, offsets and canvas scale turn into rectangles and screen corners,
 * and how setting a position or size works back to the anchored values. Layout values are in
 * canvas units, with a reference canvas of 1920 by 1080, while corners and positions are in screen
 * pixels with y pointing up. Most of the expected numbers are therefore unit sums multiplied by
 * the canvas scale, which is 2/3 on a 1280 by 720 screen. Corner 0 is the bottom left, 1 the top
 * left and 2 the top right of an unrotated rectangle.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The tolerance is absolute and both ends of the range pass. Callers widen it where a value is
    /// divided by the canvas scale, as rounding errors grow with the size of the number.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-3f) => Assert.InRange(actual, expected - tol, expected + tol);

    /// <summary>
    /// A match of 0 follows the width alone and 1 the height alone. At 3840 by 1080 the ratios to
    /// the reference are 2 and 1, so halfway gives 2^(0.5 × 1 + 0.5 × 0) = 1.414, where a plain
    /// average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421356f)] // log blend: 2^0.5
    public void Scaler_blends_width_and_height_in_log_space(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        Canvas canvas = f.Canvas(match);
        Near(expected, canvas.ScaleFactor, 1e-4f);
        RectTransform root = canvas.GetComponent<RectTransform>()!;
        // The root covers the whole screen in units, so its size is the screen size divided by the
        // factor: 3840 / 2 = 1920 for a match of 0.
        Near(w / expected, root.Rect.Width, 1e-2f);
        Near(h / expected, root.Rect.Height, 1e-2f);
    }

    [Fact]
    public void Constant_pixel_size_uses_its_factor()
    {
        using var f = new UiFixture(1280, 720);
        Canvas canvas = f.Canvas();
        CanvasScaler s = canvas.GetComponent<CanvasScaler>()!;
        // Scaling with the screen would give 2/3 at this size, so reading 1.5 shows that the mode
        // change takes effect and the screen no longer counts.
        s.UiScaleMode = UiScaleMode.ConstantPixelSize;
        s.ScaleFactor = 1.5f;
        Near(1.5f, canvas.ScaleFactor);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Corner_anchored_rect_lands_at_exact_screen_pixels(int w, int h)
    {
        using var f = new UiFixture(w, h);
        Canvas canvas = f.Canvas();
        // Both screen sizes have the reference's 16:9 shape, so the width ratio alone gives the
        // scale.
        float s = w / 1920f;
        // Top-right corner, pivot top-right, 20 units in from both edges, 200 × 100.
        RectTransform tr = UiFixture.Rect(canvas, "tr", Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 100f));
        // Bottom-left anchored, centred pivot, at (150, 80).
        RectTransform bl = UiFixture.Rect(canvas, "bl", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(150f, 80f), new Vector2(100f, 60f));

        // Rect is measured from the pivot. With the pivot in the top-right corner the rectangle
        // lies wholly to the left and below, hence the negative origin.
        Assert.Equal(new Rect(-200f, -100f, 200f, 100f), tr.Rect);
        Vector3[] c = UiFixture.Corners(tr);
        // The left edge is 20 units of margin plus 200 of width from the right side, 220 in all;
        // the bottom edge is 20 + 100 = 120 from the top.
        Near(w - 220f * s, c[0].X); Near(h - 120f * s, c[0].Y);
        Near(w - 20f * s, c[2].X); Near(h - 20f * s, c[2].Y);

        c = UiFixture.Corners(bl);
        // The centred pivot at (150, 80) puts the edges half the size away: 150 - 50 = 100 and 80
        // - 30 = 50, then 200 and 110.
        Near(100f * s, c[0].X); Near(50f * s, c[0].Y);
        Near(200f * s, c[2].X); Near(110f * s, c[2].Y);
    }

    [Fact]
    public void Stretch_anchors_with_offsets_follow_the_parent()
    {
        using var f = new UiFixture(1280, 720);
        Canvas canvas = f.Canvas();
        RectTransform panel = UiFixture.Rect(canvas, "panel", new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        panel.OffsetMin = new Vector2(10f, 20f);
        panel.OffsetMax = new Vector2(-30f, -40f);
        // Canvas is 1920 × 1080 units; the panel spans x 10..1890, y 20..500.
        Assert.Equal(1880f, panel.Rect.Width, 3);
        Assert.Equal(480f, panel.Rect.Height, 3);
        // With a centred pivot the anchored position is the mean of the two offsets: (10 - 30) / 2
        // and (20 - 40) / 2, both -10.
        Assert.Equal(new Vector2(-10f, -10f), panel.AnchoredPosition);
        Assert.Equal(new Vector2(10f, 20f), panel.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), panel.OffsetMax);
        Vector3[] c = UiFixture.Corners(panel);
        Near(10f * 2f / 3f, c[0].X); Near(20f * 2f / 3f, c[0].Y);
        Near(1890f * 2f / 3f, c[2].X); Near(500f * 2f / 3f, c[2].Y);

        // The scale goes from 2/3 to 1, so the width in units must stay 1880 while the right edge
        // moves to pixel 1890.
        f.Host.Screen.SetSize(1920, 1080);
        Assert.Equal(1880f, panel.Rect.Width, 3);
        Near(1890f, UiFixture.Corners(panel)[2].X);
    }

    [Fact]
    public void Size_and_edge_helpers_keep_anchors()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform parent = UiFixture.Rect(canvas, "p", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 300f));
        RectTransform child = UiFixture.Rect(parent, "c", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);
        // The horizontal anchors still span the 400-unit parent and SizeDelta is added to that
        // span, so a width of 100 needs 100 - 400 = -300.
        Assert.Equal(-300f, child.SizeDelta.X);
        Assert.Equal(100f, child.Rect.Width);

        // Unlike the width call, this one moves anchors: both Y anchors go to the parent's top
        // edge. That edge is at 540 + 150 = 690, so the child reaches from 680 down to 630.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10f, 50f);
        Assert.Equal(1f, child.AnchorMin.Y);
        Assert.Equal(1f, child.AnchorMax.Y);
        Vector3[] c = UiFixture.Corners(child);
        Near(1080f / 2f + 150f - 10f, c[1].Y);
        Near(1080f / 2f + 150f - 60f, c[0].Y);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_to_corners()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform rt = UiFixture.Rect(canvas, "r", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 40f));
        rt.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Vector3[] c = UiFixture.Corners(rt);
        Near(960f - 100f, c[0].X); Near(540f - 40f, c[0].Y);
        // The scale goes back to 1 first, so that the rotation is measured on the plain 100 by 40
        // rectangle.
        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        c = UiFixture.Corners(rt);
        // The turn carries corner 0 to the lower right and corner 2 to the upper left, so the
        // differences change sign and only their sizes are compared.
        float width = MathF.Abs(c[2].X - c[0].X), height = MathF.Abs(c[2].Y - c[0].Y);
        Near(40f, width); Near(100f, height);
    }

    [Fact]
    public void Transform_position_follows_layout_and_moving_it_moves_the_anchored_position()
    {
        using var f = new UiFixture(1280, 720);
        Canvas canvas = f.Canvas();
        RectTransform rt = UiFixture.Rect(canvas, "r", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(50f, 50f));
        // The Transform's position is read only after a frame has synced the layout into it.
        f.Test.Step();
        // Screen UI lives in pixels: the pivot is at (100, 100) units = (66.7, 66.7) px.
        Near(100f * 2f / 3f, rt.Transform.Position.X);
        rt.Transform.Position = new Vector3(640f, 360f, 0f);
        // The anchor is the bottom-left corner, so pixels divide straight by 2/3: 640 becomes 960
        // units and 360 becomes 540.
        Near(960f, rt.AnchoredPosition.X, 1e-2f);
        Near(540f, rt.AnchoredPosition.Y, 1e-2f);

        // The rect's own position is current without a frame, and setting it works before any sync.
        RectTransform fresh = UiFixture.Rect(canvas, "fresh", Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        Near(1280f, fresh.Position.X);
        fresh.Position = new Vector3(1180f, 620f, 0f);
        // The anchor is the top-right corner at (1280, 720), so the new position is -100 pixels
        // from it on each axis, or -150 units.
        Near(-150f, fresh.AnchoredPosition.X, 1e-2f);
        Near(-150f, fresh.AnchoredPosition.Y, 1e-2f);
    }
}
