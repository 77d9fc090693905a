/*
 * Checks the settings preview, a second crosshair drawn from separate images under the live
 * renderer's root. The tests build the renderer and the preview, hand the preview a record, and
 * read sizes, positions, colours and ring texels straight from its parts. Drawing happens inside
 * the preview's own calls, so most checks need no frame after them. A preview needs a renderer to
 * hang from, and only one preview exists per host.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairPreviewTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own host, and Dispose
    /// ends it.
    /// </summary>
    private readonly TestHost _t = new();

    /// <summary>
    /// The size equals the reference resolution of the crosshair canvas, so canvas units and screen
    /// pixels match one to one.
    /// </summary>
    public CrosshairPreviewTests() => _t.Host.Screen.SetSize(1920, 1080);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The renderer is built first because the preview attaches itself to the renderer's root. The
    /// step completes the set-up of both before a test looks at them.
    /// </summary>
    private (CrosshairManager Manager, CrosshairPreview Preview) Build()
    {
        CrosshairManager m = CrosshairScene.Build(_t);
        CrosshairPreview p = _t.Build(CrosshairPreview.Ensure);
        _t.Step();
        return (m, p);
    }

    /// <summary>
    /// Only full alpha counts, so a partly transparent texel at the edge of the ring is reported as
    /// not opaque.
    /// </summary>
    private static bool Opaque(Texture2D t, int column, int row) => t.GetPixel(column, row).A == 255;

    [Fact]
    public void The_preview_hangs_its_hidden_parts_from_a_root_stretched_over_the_renderers_root_on_top()
    {
        (CrosshairManager m, CrosshairPreview p) = Build();

        Assert.Same(p, CrosshairPreview.Instance);
        Assert.Same(m.Transform, p.Transform.Parent);
        RectTransform root = p.previewRoot!;
        Assert.Equal(CrosshairPreview.RootName, root.GameObject.Name);
        Assert.Same(m.crosshairRoot!.Transform, root.Transform.Parent);
        // Being the last child puts the preview after the live crosshair in drawing order, and so
        // on top of it.
        Assert.Same(root.Transform, m.crosshairRoot.Transform.GetChild(m.crosshairRoot.Transform.ChildCount - 1));
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero), (root.AnchorMin, root.AnchorMax, root.Pivot, root.SizeDelta));
        Assert.Equal(["PreviewCrossLine_Top", "PreviewCrossLine_Bottom", "PreviewCrossLine_Left", "PreviewCrossLine_Right"],
            p.previewCrossLines.Select(l => l!.GameObject.Name));
        Assert.Equal("PreviewCircle", p.previewCircle!.GameObject.Name);
        Assert.Equal("PreviewDot", p.previewDot!.GameObject.Name);
        // Inactive parts are included because the preview is still hidden here; without that the
        // check would have nothing to look at.
        Assert.All(root.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));
        Assert.False(p.isPreviewVisible);
        Assert.False(root.GameObject.ActiveSelf);
        Assert.Same(p.previewCircleTexture, p.previewCircle.Texture);
        // The middle is texel 64 and the ring ends 62 texels out. A width of 4 makes 58 the first
        // opaque texel and leaves 57 clear.
        Assert.True(Opaque(p.previewCircleTexture!, 64 + 58, 64) && !Opaque(p.previewCircleTexture!, 64 + 57, 64), "the first ring is 4 texels wide");
    }

    [Fact]
    public void A_preview_of_the_default_record_shows_the_lines_without_spread_on_top_of_a_spread_live_crosshair()
    {
        (CrosshairManager m, CrosshairPreview p) = Build();
        // Widens the live crosshair only. If the preview took up this spread, its lines would lie
        // 10 units further out than expected below.
        m.currentSpread = 10f;

        p.ShowPreview(new CrosshairConfig());

        Assert.True(p.previewRoot!.GameObject.ActiveSelf);
        Image top = p.previewCrossLines[0]!;
        // The centre of the top line is the gap of 4 plus half the length of 10, which is 9. The
        // other three lines mirror this in the order bottom, left, right, with width and height
        // swapped for the horizontal pair.
        Assert.Equal((new Vector2(2f, 10f), new Vector2(0f, 9f)), (top.RectTransform.SizeDelta, top.RectTransform.AnchoredPosition));
        Assert.Equal((new Vector2(2f, 10f), new Vector2(0f, -9f)), (p.previewCrossLines[1]!.RectTransform.SizeDelta, p.previewCrossLines[1]!.RectTransform.AnchoredPosition));
        Assert.Equal((new Vector2(10f, 2f), new Vector2(-9f, 0f)), (p.previewCrossLines[2]!.RectTransform.SizeDelta, p.previewCrossLines[2]!.RectTransform.AnchoredPosition));
        Assert.Equal((new Vector2(10f, 2f), new Vector2(9f, 0f)), (p.previewCrossLines[3]!.RectTransform.SizeDelta, p.previewCrossLines[3]!.RectTransform.AnchoredPosition));
        Assert.All(p.previewCrossLines, l => Assert.Equal(new Color(0f, 1f, 0f, 1f), l!.Color));
        Assert.False(p.previewCircle!.Enabled);
        Assert.False(p.previewDot!.Enabled);
    }

    [Fact]
    public void Ring_and_dot_follow_the_scale_and_the_colour_takes_the_records_alpha()
    {
        (_, CrosshairPreview p) = Build();
        var config = new CrosshairConfig
        {
            crosshairColor = new Color(1f, 0f, 0f, 1f), alpha = 0.5f, showCross = false,
            showCircle = true, circleRadius = 20f, showDot = true, dotSize = 3f, overallScale = 1.5f,
        };

        p.ShowPreview(config);

        Assert.All(p.previewCrossLines, l => Assert.False(l!.Enabled));
        Assert.True(p.previewCircle!.Enabled);
        // The side of the picture is the diameter times the scale: 2 * 20 * 1.5 = 60. The dot size
        // is a full width already, so 3 * 1.5 gives 4.5.
        Assert.Equal(new Vector2(60f, 60f), p.previewCircle.RectTransform.SizeDelta);
        // The colour's own alpha is 1, so the 0.5 can only come from the record's separate alpha
        // value.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), p.previewCircle.Color);
        Assert.True(p.previewDot!.Enabled);
        Assert.Equal(new Vector2(4.5f, 4.5f), p.previewDot.RectTransform.SizeDelta);
    }

    [Fact]
    public void The_ring_picture_is_made_again_only_when_the_ring_thickness_changes()
    {
        (_, CrosshairPreview p) = Build();
        p.ShowPreview(new CrosshairConfig { showCircle = true });
        Texture2D first = p.previewCircleTexture!;

        p.UpdatePreviewConfig(new CrosshairConfig { showCircle = true, crosshairColor = Color.Red });
        // A new colour only tints the image, so the texture object must stay the same one.
        Assert.Same(first, p.previewCircleTexture);
        Assert.Equal(Color.Red, p.previewCircle!.Color);

        p.UpdatePreviewConfig(new CrosshairConfig { showCircle = true, circleThickness = 3f });
        Texture2D thicker = p.previewCircleTexture!;
        Assert.NotSame(first, thicker);
        // The image has to be given the new texture as well, or it would go on showing the old
        // ring.
        Assert.Same(thicker, p.previewCircle.Texture);
        // A 6-texel ring: from 56 to 62 texels from the middle.
        Assert.True(Opaque(thicker, 64 + 56, 64) && Opaque(thicker, 64 + 62, 64));
        Assert.False(Opaque(thicker, 64 + 55, 64) || Opaque(thicker, 64 + 63, 64));
        // Tests the ring on the vertical axis too, and that its middle is still empty.
        Assert.True(Opaque(thicker, 64, 64 - 56) && !Opaque(thicker, 64, 64));

        // The shown record edited in place counts as well.
        p.previewConfig!.circleThickness = 31f;
        p.UpdatePreview();
        // The ring is twice the thickness wide, so 31 takes up all 62 texels and even the
        // neighbour of the middle is filled.
        Assert.True(Opaque(p.previewCircleTexture!, 64, 64 + 1), "a thickness of 31 fills the disc");
    }

    [Fact]
    public void Hidden_previews_do_not_redraw_until_shown_again()
    {
        (_, CrosshairPreview p) = Build();
        var config = new CrosshairConfig();
        p.ShowPreview(config);
        p.HidePreview();
        Assert.False(p.previewRoot!.GameObject.ActiveSelf);

        // Edits the very record that was shown. The preview holds on to that object, so it sees
        // the new gap once it draws again.
        config.crossGap = 20f;
        p.UpdatePreview();
        // The line is still at 9 because an update while hidden is skipped.
        Assert.Equal(new Vector2(0f, 9f), p.previewCrossLines[0]!.RectTransform.AnchoredPosition);

        p.SetPreviewVisible(true);
        p.UpdatePreview();
        // Now the edited gap counts: 20 plus half the length of 10 is 25.
        Assert.Equal(new Vector2(0f, 25f), p.previewCrossLines[0]!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Without_a_renderer_the_preview_warns_once_and_draws_nothing()
    {
        // Build is not used here because it would create a renderer.
        CrosshairPreview p = _t.Build(CrosshairPreview.Ensure);
        p.ShowPreview(new CrosshairConfig());
        p.UpdatePreview();
        _t.Step();

        // Creating, showing, updating and a frame each meet the missing renderer, yet a single
        // warning is allowed, which keeps the log from filling up.
        Assert.Single(_t.LogLines, l => l.Contains(CrosshairPreview.MissingRendererWarning, StringComparison.Ordinal));
        Assert.Null(p.previewRoot);
        Assert.Empty(_t.Host.Objects.FindAll<Graphic>());
    }

    [Fact]
    public void A_second_preview_destroys_itself_and_a_destroyed_preview_takes_its_parts_along()
    {
        (CrosshairManager m, CrosshairPreview p) = Build();
        Assert.Same(p, CrosshairPreview.Ensure());
        CrosshairPreview second = _t.Build(() => new GameObject("Another").AddComponent<CrosshairPreview>());
        _t.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(p, CrosshairPreview.Instance);

        // The parts hang under the renderer's root and not under the preview's object, so
        // destroying that object does not remove them by itself; the preview has to take them
        // down.
        GameObject.Destroy(p.GameObject);
        _t.Step();
        Assert.Null(CrosshairPreview.Instance);
        // The live crosshair's graphic is still under this root. It is neither an Image nor a
        // RawImage, so the filter finds preview parts only.
        Assert.DoesNotContain(m.crosshairRoot!.GetComponentsInChildren<Graphic>(includeInactive: true), g => g is Image or RawImage);
    }

    /// <summary>
    /// The instance belongs to the current host. Creating a second host makes that one current and
    /// shows no preview, and making the first current again brings its preview back.
    /// </summary>
    [Fact]
    public void Two_hosts_in_a_row_start_without_a_preview()
    {
        Build();
        using var next = new TestHost();
        Assert.Null(CrosshairPreview.Instance);
        _t.Host.MakeCurrent();
        Assert.NotNull(CrosshairPreview.Instance);
    }
}
