/*
 * Checks the meshes that graphics build and the draw list the UI makes from them: filled and
 * rounded images, rebuild counts, masks, sorting, alpha and world-space canvases. Mesh tests read
 * a graphic's own mesh, in coordinates around the centre of its rectangle. Drawing tests call
 * f.Draw and read screen coordinates, in which y runs downwards, while raycasts take y upwards.
 * Changes to a graphic or its components are followed by a Step before the result is read, since
 * the step is what brings meshes up to date.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Adds up the areas of the triangles whatever their winding, so overlapping triangles count
    /// twice. A mesh that covers a region once gives exactly that region's area, and a gap or an
    /// overlap shows as a difference.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        float a = 0f;
        for (int i = 0; i < vh.Indices.Count; i += 3)
        {
            Vector2 p = vh.Vertices[vh.Indices[i]].Position, q = vh.Vertices[vh.Indices[i + 1]].Position, r = vh.Vertices[vh.Indices[i + 2]].Position;
            // Half the cross product of two edges: for (0, 0), (4, 0), (0, 2) it is |4 * 2 - 0 *
            // 0| / 2 = 4.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f;
        }
        return a;
    }

    /// <summary>
    /// The size and the configure callback are applied before the step, so the first mesh already
    /// reflects them. The fixture is handed back open, because disposing it here would end the
    /// scene before the caller reads the image; the caller must dispose it.
    /// </summary>
    private static (UiFixture F, Image Image) MakeImage(Vector2 size, Action<Image> configure)
    {
        var f = new UiFixture();
        Canvas canvas = f.Canvas();
        Image img = UiBuilder.Image(canvas, Color.White);
        img.RectTransform.SizeDelta = size;
        configure(img);
        f.Test.Step();
        return (f, img);
    }

    /// <summary>
    /// Rows give the fill settings, the size, then the expected area and bounds around the centre.
    /// For instance, one eighth of a turn clockwise from the top of a 100 x 100 image leaves the
    /// triangle (0, 0), (0, 50), (50, 50), whose area is 50 * 50 / 2 = 1250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 200f, 100f, 5000f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 200f, 100f, 5000f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.5f, 200f, 100f, 10000f, -100f, 0f, 100f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 0.25f, 200f, 100f, 5000f, 0f, 0f, 100f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 0.125f, 100f, 100f, 1250f, 0f, 0f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, false, 0.5f, 200f, 100f, 10000f, 0f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Left, true, 0.75f, 100f, 100f, 7500f, -50f, -50f, 50f, 50f)]
    public void Fill_amount_cuts_the_rectangle(FillMethod method, int origin, bool clockwise, float amount, float w, float h, float area,
        float minX, float minY, float maxX, float maxY)
    {
        var (f, img) = MakeImage(new Vector2(w, h), i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillClockwise = clockwise;
            i.FillAmount = amount;
        });
        using (f)
        {
            Assert.Equal(area, Area(img.Mesh), 1);
            // The area alone cannot tell a left fill from a right one, as both keep 5000; the
            // bounds show which part was kept.
            Assert.Equal(minX, img.Mesh.Vertices.Min(v => v.Position.X), 2);
            Assert.Equal(minY, img.Mesh.Vertices.Min(v => v.Position.Y), 2);
            Assert.Equal(maxX, img.Mesh.Vertices.Max(v => v.Position.X), 2);
            Assert.Equal(maxY, img.Mesh.Vertices.Max(v => v.Position.Y), 2);
        }
    }

    [Fact]
    public void Rounded_corners_trim_the_corners_and_fills_keep_them()
    {
        var (f, img) = MakeImage(new Vector2(200f, 100f), i => i.CornerRadius = 20f);
        using (f)
        {
            // Each corner loses the square of the radius less a quarter disc, so the four lose (4
            // - pi) * 20 * 20, about 343, and some 19657 of 20000 remains.
            float expected = 200f * 100f - (4f - MathF.PI) * 400f;
            // The corners are polygons inside the arcs: a little under the true area, within 0.2 %.
            Assert.InRange(Area(img.Mesh), expected * 0.998f, expected + 0.01f);
            Assert.DoesNotContain(img.Mesh.Vertices, v => v.Position == new Vector2(100f, 50f));
            img.Type = ImageType.Filled;
            img.FillAmount = 0.5f;
            f.Test.Step();
            // The shape is symmetric about its centre, so half the fill must leave half the
            // rounded area. A fill that went back to square corners would give 10000, well above
            // the upper bound of about 9828.
            Assert.InRange(Area(img.Mesh), expected / 2f - 3f, expected / 2f + 0.01f);
            img.CornerRadius = 500f; // clamped to half the short side: a capsule
            f.Test.Step();
            Assert.Equal(50f, img.Mesh.Vertices.Max(v => v.Position.Y), 2);
        }
    }

    /// <summary>
    /// Counts how often its mesh is asked for. It emits a single triangle, half of its rectangle,
    /// which makes its three indices easy to recognise in the draw list.
    /// </summary>
    private sealed class CountingGraphic : Graphic
    {
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            Rect r = RectTransform.Rect;
            vh.AddVert(r.Min, Color);
            vh.AddVert(new Vector2(r.XMax, r.YMin), Color);
            vh.AddVert(r.Max, Color);
            vh.AddTriangle(0, 1, 2);
        }
    }

    [Fact]
    public void Custom_graphics_rebuild_only_when_dirty_or_resized()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        CountingGraphic g = UiFixture.Add<CountingGraphic>(canvas, "chart", Vector2.Zero, new Vector2(100f, 50f));
        f.Test.Step(3);
        Assert.Equal(1, g.Builds);
        g.SetVerticesDirty();
        f.Test.Step();
        Assert.Equal(2, g.Builds);
        // A new size must cause a rebuild without a call to SetVerticesDirty, and only one, even
        // though two steps follow.
        g.RectTransform.SizeDelta = new Vector2(120f, 50f);
        f.Test.Step(2);
        Assert.Equal(3, g.Builds);
        g.CrossFadeAlpha(0.5f, 0f, true); // tint applies at drawing time
        f.Test.Step();
        Assert.Equal(3, g.Builds);
        UiDrawList list = f.Draw();
        Assert.Equal(3, list.Indices.Count);
        Assert.Equal(new Vector2(960f - 60f, 540f + 25f), list.Vertices[0].Position); // bottom-left, y flipped
        // The faded alpha reaches the drawn colour although the mesh was not rebuilt: 0.5 * 255 =
        // 127.5, rounded to 128.
        Assert.Equal(128, list.Vertices[0].Color.A);
    }

    [Fact]
    public void Components_added_or_destroyed_after_a_walk_show_in_the_next_draw_and_hit()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var late = new GameObject("late", canvas.Transform); // no rectangle yet: the walks pass it by
        var centre = new Vector2(960f, 540f);
        var hits = new List<RaycastResult>();
        // This step and draw run while the object has nothing to show, so whatever the UI
        // remembers from the walk must be renewed when components arrive later.
        f.Test.Step();
        Assert.Empty(f.Draw().Vertices);

        late.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(200f, 100f));
        Image image = late.AddComponent<Image>();
        f.Test.Step();
        Assert.Equal(4, f.Draw().Vertices.Count);
        f.Host.Ui.Raycast(centre, hits);
        Assert.Same(image, Assert.Single(hits).Graphic);

        RectTransform container = UiFixture.Rect(canvas, "container", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(100f, 100f));
        // Keeping the local values instead of the world position centres the image in the
        // container, which lies 300 above the screen centre, hence the raycast at y = 840.
        late.Transform.SetParent(container.Transform, worldPositionStays: false);
        container.GameObject.AddComponent<RectMask2D>();
        f.Test.Step();
        f.Host.Ui.Raycast(new Vector2(960f, 840f), hits);
        // The list still held the hit from the earlier raycast, so a single entry also shows that
        // Raycast replaces the contents and does not append.
        Assert.Single(hits);
        f.Host.Ui.Raycast(new Vector2(1040f, 840f), hits); // inside the image, outside the new mask
        Assert.Empty(hits);

        EngineObject.Destroy(image);
        f.Test.Step();
        Assert.Empty(f.Draw().Vertices);
        f.Host.Ui.Raycast(new Vector2(960f, 840f), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Mask_clips_children_and_culls_what_is_outside()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform mask = UiFixture.Rect(canvas, "mask", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        mask.GameObject.AddComponent<RectMask2D>();
        UiFixture.Add<Image>(mask, "in", new Vector2(50f, 0f), new Vector2(200f, 50f));
        UiFixture.Add<Image>(mask, "out", new Vector2(0f, 300f), new Vector2(50f, 50f));
        // Lies outside the mask's hierarchy, so it needs the full-screen clip and therefore a
        // second draw command.
        UiFixture.Add<Image>(canvas, "free", Vector2.Zero, new Vector2(10f, 10f));
        f.Test.Step();
        UiDrawList list = f.Draw();
        Assert.Equal(2, list.Commands.Count);
        // The 200 x 100 mask around (960, 540) starts at (860, 490). "in" reaches x = 1110, beyond
        // the mask's right edge at 1060, and is cut there by this clip.
        Assert.Equal(new Rect(860f, 490f, 200f, 100f), list.Commands[0].Clip);
        Assert.Equal(6, list.Commands[0].Count); // only "in"; "out" lies outside the mask
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), list.Commands[1].Clip);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_groups_multiply_alpha()
    {
        using var f = new UiFixture();
        Canvas top = f.Canvas(sortingOrder: 5);
        Canvas bottom = f.Canvas(sortingOrder: -1);
        UiFixture.Add<Image>(top, "red", Vector2.Zero, new Vector2(10f, 10f)).Color = Color.Red;
        RectTransform group = UiFixture.Rect(bottom, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        group.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        UiFixture.Add<Image>(group, "blue", Vector2.Zero, new Vector2(10f, 10f)).Color = new Color(0f, 0f, 1f, 0.5f);
        f.Test.Step();
        UiDrawList list = f.Draw();
        // Although its canvas was created second, blue is drawn first because -1 sorts before 5.
        // The group's alpha and the image's own multiply: 0.5 * 0.5 * 255 = 63.75, rounded to 64.
        Assert.Equal(new Color32(0, 0, 255, 64), list.Vertices[0].Color);
        // The first quad takes vertices 0 to 3, so index 4 begins the red one.
        Assert.Equal(new Color32(255, 0, 0, 255), list.Vertices[4].Color);
        Assert.Single(list.Commands); // same texture and clip: merged into one draw call
    }

    [Fact]
    public void World_space_canvases_go_through_the_projection_hook()
    {
        using var f = new UiFixture();
        var go = new GameObject("world");
        go.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(2f, 1f));
        go.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        UiBuilder.Panel(go.GetComponent<Canvas>()!, Color.White, 0f);
        f.Test.Step();
        Assert.Empty(f.Draw().Vertices); // no hook yet
        // Stands in for a camera: 100 pixels per unit, y upwards, with z passed on as the depth.
        // The corner (-1, -0.5) maps to (860, 490), which the draw list turns into y = 1080 - 490
        // = 590.
        f.Host.Ui.WorldToScreen = p => new Vector3(960f + p.X * 100f, 540f + p.Y * 100f, p.Z);
        UiDrawList list = f.Draw();
        Assert.Equal(new Vector2(860f, 590f), list.Vertices[0].Position);
        go.Transform.Position = new Vector3(0f, 0f, -1f);
        Assert.Empty(f.Draw().Vertices); // behind the camera
    }
}
