/*
 * Checks that a child with aspect ratio 2 takes the largest size of that shape its parent can
 * hold, is centred there, and is fitted again when the parent changes size. The rectangles are
 * read only after a step.
 */
using System.Numerics;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Widgets;

public sealed class AspectFitInParentTests
{
    [Theory]
    [InlineData(1000f, 300f, 600f, 300f)] // wide parent: the height limits
    [InlineData(400f, 900f, 400f, 200f)]  // tall parent: the width limits
    public void The_rectangle_is_the_largest_of_its_shape_inside_the_parent_and_follows_a_resize(float w, float h, float fitW, float fitH)
    {
        using var t = new TestHost();
        (RectTransform parent, RectTransform child) = t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            RectTransform p = UiBuilder.CreateRect(canvas, "Parent");
            p.SizeDelta = new Vector2(w, h);
            RectTransform c = UiBuilder.CreateRect(p, "Child");
            c.GameObject.AddComponent<AspectFitInParent>(f => f.aspectRatio = 2f);
            return (p, c);
        });
        t.Step();
        // In the 1000 by 300 parent a height of 300 gives width 600; in the 400 by 900 one a width
        // of 400 gives height 200.
        Assert.Equal(new Vector2(fitW, fitH), child.Rect.Size);
        Assert.Equal(parent.Rect.Center, child.Rect.Center);

        // Swapping the sides makes the other one the limit: 1000 by 300 becomes 300 by 1000, which
        // should hold 300 by 150.
        parent.SizeDelta = new Vector2(h, w);
        t.Step();
        Assert.Equal(2f, child.Rect.Width / child.Rect.Height, 3);
        Assert.True(child.Rect.Width <= h + 0.01f && child.Rect.Height <= w + 0.01f);
        // Without this, a rectangle of the right shape that is too small would pass.
        Assert.True(child.Rect.Width >= h - 0.01f || child.Rect.Height >= w - 0.01f, "the fit does not touch the parent");
    }
}
