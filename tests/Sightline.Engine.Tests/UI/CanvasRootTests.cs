using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// A canvas finds the top of its tree through the rectangle its object keeps at hand: moving it
/// between trees, or its outer canvas going off, must be seen at once.
/// </summary>
public class CanvasRootTests
{
    [Fact]
    public void A_nested_canvas_follows_its_tree_as_it_moves_between_trees_and_its_outer_canvas_goes_off()
    {
        using var f = new UiFixture();
        Canvas outer = f.Canvas();
        Canvas other = f.Canvas(sortingOrder: 1);
        RectTransform panel = UiFixture.Rect(outer, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        Canvas nested = panel.GameObject.AddComponent<Canvas>();
        Assert.Same(outer, nested.RootCanvas);
        Assert.False(nested.IsRootCanvas);

        panel.Transform.SetParent(other.Transform, false);
        Assert.Same(other, nested.RootCanvas);

        panel.Transform.SetParent(null, false);
        Assert.Same(nested, nested.RootCanvas);
        Assert.True(nested.IsRootCanvas);

        panel.Transform.SetParent(outer.Transform, false);
        Assert.Same(outer, nested.RootCanvas);
        outer.Enabled = false;
        Assert.Same(nested, nested.RootCanvas);
        Assert.False(nested.IsRootCanvas);
    }
}
