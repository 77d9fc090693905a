/*
 * Checks where the layout components put and size their children, using positions worked out by
 * hand. A test builds a group with children, runs a Step, or forces a rebuild at once, and then
 * reads the result through Edges, which gives a child's sides in its parent's space. There y grows
 * upwards and zero is the parent's pivot, so for a centred group the top edge is half its height.
 * Children start with sizes or anchors that differ from the expected outcome, so a layout that did
 * nothing would fail.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The tolerance is absolute and inclusive. It is needed for expected values such as 73.333,
    /// which are thirds cut to three decimals.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-2f) => Assert.InRange(actual, expected - tol, expected + tol);

    /// <summary>Top and bottom of a child in its parent's space.</summary>
    private static (float Top, float Bottom, float Left, float Right) Edges(RectTransform child)
    {
        // The child must have a RectTransform parent. Only two opposite corners are carried over,
        // which gives the true sides as long as the child is not rotated relative to its parent.
        RectTransform parent = child.ParentRect!;
        Matrix4x4 m = child.MatrixRelativeTo(parent);
        Rect r = child.Rect;
        Vector2 min = Vector2.Transform(r.Min, m), max = Vector2.Transform(r.Max, m);
        return (max.Y, min.Y, min.X, max.X);
    }

    /// <summary>
    /// Builds a 400 x 600 group whose children start at 50 x 50 and ask for the given heights, and
    /// runs one step so that the layout is done on return. The caller has to dispose the returned
    /// fixture.
    /// </summary>
    private static (UiFixture F, RectTransform Group, RectTransform[] Children) Column(float[] heights, Action<VerticalLayoutGroup> configure)
    {
        var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform group = UiFixture.Rect(canvas, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 600f));
        group.GameObject.AddComponent<VerticalLayoutGroup>(configure);
        var children = new RectTransform[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            children[i] = UiFixture.Rect(group, "c" + i, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
            // Copied in each pass so that the callback holds this child's height and does not
            // depend on the loop variable.
            float h = heights[i];
            children[i].GameObject.AddComponent<LayoutElement>(le => le.PreferredHeight = h);
        }
        f.Test.Step();
        return (f, group, children);
    }

    [Theory]
    // alignment, force-expand height, expected (top, bottom) of each child in the 400 × 600 group (y from −300 to 300)
    [InlineData(TextAnchor.UpperLeft, false, new[] { 270f, 170f, 165f, 115f, 110f, 30f })]
    [InlineData(TextAnchor.UpperLeft, true, new[] { 270f, 73.333f, 68.333f, -78.333f, -83.333f, -260f })]
    [InlineData(TextAnchor.MiddleCenter, false, new[] { 125f, 25f, 20f, -30f, -35f, -115f })]
    [InlineData(TextAnchor.LowerLeft, false, new[] { -20f, -120f, -125f, -175f, -180f, -260f })]
    public void VerticalGroupPlacesThreeChildrenWithPaddingSpacingAndExpansion(TextAnchor alignment, bool expand, float[] expected)
    {
        var (f, _, children) = Column(new[] { 100f, 50f, 80f }, g =>
        {
            // The order is left, right, top, bottom. Top-aligned children start at 300 - 30 = 270.
            // The inner height is 600 - 70 = 530 and the content 230 + 2 * 5 = 240, leaving 290:
            // expansion gives each child 96.667 more, middle alignment moves the column down by
            // 145 and lower alignment by 290.
            g.Padding = new RectOffset(10, 20, 30, 40);
            g.Spacing = 5f;
            g.ChildAlignment = alignment;
            g.ChildForceExpandHeight = expand;
            g.ChildForceExpandWidth = true;
        });
        using (f)
        {
            for (int i = 0; i < 3; i++)
            {
                var e = Edges(children[i]);
                Near(expected[2 * i], e.Top);
                Near(expected[2 * i + 1], e.Bottom);
                Near(-190f, e.Left); // full width inside the padding: x from −200 + 10 to 200 − 20
                Near(180f, e.Right);
            }
        }
    }

    [Fact]
    public void Horizontal_group_moves_uncontrolled_children_and_aligns_them()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform group = UiFixture.Rect(canvas, "row", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 100f));
        group.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(0, 10, 0, 0);
            g.Spacing = 4f;
            g.ChildAlignment = TextAnchor.MiddleRight;
            // With control and expansion off the group may only move the children, so they keep
            // their own widths and their height of 30, which centred gives edges at 15 and -15.
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        float[] widths = { 50f, 60f, 70f };
        var kids = widths.Select((w, i) => UiFixture.Rect(group, "k" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(w, 30f))).ToArray();
        f.Test.Step();
        // Each left edge is the previous one plus that child's width and the spacing: 2 + 50 + 4 =
        // 56, then 56 + 60 + 4 = 120.
        float[] lefts = { 2f, 56f, 120f };
        for (int i = 0; i < 3; i++)
        {
            var e = Edges(kids[i]);
            Near(lefts[i], e.Left); // 202 units of slack go to the left: the row ends 10 units from the right edge
            Near(lefts[i] + widths[i], e.Right);
            Near(15f, e.Top);
            Near(-15f, e.Bottom);
            Assert.Equal(widths[i], kids[i].Rect.Width);
        }
    }

    /// <summary>
    /// The array holds a column and row pair per child, counted from the upper left whatever the
    /// start corner. From the lower right, the first of five children lands in column 1, row 2, and
    /// cell (0, 0) stays empty.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0, 2 })]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, new[] { 1, 2, 0, 2, 1, 1, 0, 1, 1, 0 })]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, new[] { 0, 0, 0, 1, 0, 2, 1, 0, 1, 1 })]
    public void Grid_fills_cells_from_the_start_corner(GridCorner corner, GridAxis axis, int[] cells)
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform group = UiFixture.Rect(canvas, "grid", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        group.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100f, 50f);
            g.Spacing = new Vector2(10f, 10f);
            g.StartCorner = corner;
            g.StartAxis = axis;
            g.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
            g.ConstraintCount = axis == GridAxis.Horizontal ? 2 : 3;
        });
        var kids = Enumerable.Range(0, 5).Select(i => UiFixture.Rect(group, "g" + i, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f))).ToArray();
        f.Test.Step();
        for (int i = 0; i < 5; i++)
        {
            var e = Edges(kids[i]);
            // Cells repeat every 100 + 10 units across and 50 + 10 down. The start corner changes
            // the order of filling, not where the block of cells sits, so the same origin serves
            // all the cases.
            Near(-150f + 110f * cells[2 * i], e.Left);
            Near(150f - 60f * cells[2 * i + 1], e.Top);
            Assert.Equal(new Vector2(100f, 50f), kids[i].Rect.Size);
        }
    }

    [Fact]
    public void Content_size_fitter_grows_downward_and_layout_follows_added_and_hidden_children()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        // Anchored along the parent's top edge with the pivot at its own top, so a change of
        // height moves only the bottom edge.
        RectTransform content = UiFixture.Rect(canvas, "content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(0, 0, 5, 5);
            g.Spacing = 10f;
            g.ChildForceExpandHeight = false;
        });
        content.GameObject.AddComponent<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        RectTransform Item(float h)
        {
            RectTransform rt = UiBuilder.CreateRect(content, "item");
            rt.Prefer(-1f, h);
            return rt;
        }
        Item(100f);
        RectTransform second = Item(50f);
        f.Test.Step();
        // Padding, items and spacing add up: 5 + 100 + 10 + 50 + 5 = 170. The third item later
        // adds 10 + 30, making 210.
        Assert.Equal(170f, content.Rect.Height, 3);
        Near(1080f, UiFixture.Corners(content)[1].Y); // top edge stays at the top of the screen

        RectTransform third = Item(30f);
        f.Test.Step();
        Assert.Equal(210f, content.Rect.Height, 3);
        Near(-5f - 100f - 10f - 50f - 10f, Edges(third).Top);

        second.GameObject.SetActive(false);
        f.Test.Step();
        // A hidden child gives up its spacing as well as its height: 210 - 50 - 10 = 150, and the
        // third item moves up by the same 60.
        Assert.Equal(150f, content.Rect.Height, 3);
        Near(-5f - 100f - 10f, Edges(third).Top);
    }

    [Fact]
    public void Text_drives_preferred_size_inside_a_fitter()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        Text t = UiBuilder.Label(canvas, "abcd", 20f);
        // The starting size of 10 x 10 fits no text here, so the sizes below must come from the
        // fitter.
        t.RectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        t.GameObject.AddComponent<ContentSizeFitter>(c => { c.HorizontalFit = FitMode.PreferredSize; c.VerticalFit = FitMode.PreferredSize; });
        f.Test.Step();
        Assert.Equal(44f, t.RectTransform.Rect.Width, 3);
        Assert.Equal(26f, t.RectTransform.Rect.Height, 3);
        t.Value = "abcd\nabcdefgh";
        f.Test.Step();
        // The width follows the longest line, eight characters at 11 units each, as four gave 44
        // before; the height is two lines of 26.
        Assert.Equal(88f, t.RectTransform.Rect.Width, 3);
        Assert.Equal(52f, t.RectTransform.Rect.Height, 3);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        HorizontalLayoutGroup row = UiBuilder.HorizontalLayout(canvas, 10f, alignment: TextAnchor.UpperLeft);
        RectTransform a = UiBuilder.CreateRect(row, "a");
        RectTransform b = UiBuilder.CreateRect(row, "b");
        // No step has run, so the positions below exist only because this call completes the
        // layout before it returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.GetComponent<RectTransform>()!);
        Assert.Equal(-960f, Edges(a).Left, 3);
        // The second child starts one child width of 100 and the spacing of 10 after the first.
        Assert.Equal(-960f + 110f, Edges(b).Left, 3);
        Assert.Equal(540f, Edges(b).Top, 3);
    }
}
