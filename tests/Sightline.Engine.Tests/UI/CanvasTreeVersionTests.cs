/*
 * Checks when a canvas's TreeVersion moves, using a small scene of two canvases built afresh for
 * each test. The theory looks up one named move, applies it between two readings of a rectangle's
 * corner and the version, and expects both to differ. The other test edits only the second
 * canvas's panel and expects the first canvas's version to stay equal.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>
/// A canvas's tree version lets a behaviour skip re-reading where a rectangle sits on the screen:
/// every change that moves a rectangle's screen corners must move it, and a change made in another
/// canvas's tree must not.
/// </summary>
public class CanvasTreeVersionTests
{
    private sealed class Scene
    {
        public Canvas Canvas = null!;
        public Canvas Other = null!;
        public RectTransform Group = null!;
        public RectTransform Mark = null!;
        public RectTransform OtherPanel = null!;
    }

    private static Scene Build(UiFixture f)
    {
        var s = new Scene { Canvas = f.Canvas(), Other = f.Canvas(sortingOrder: 1) };
        s.Group = UiFixture.Rect(s.Canvas, "group", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 300f));
        // The offset from the group's centre lets the scaling case show: at scale 2, (40, 25)
        // becomes (80, 50), while a mark at the centre would stay put. With zero size its corners
        // coincide, so corner 0 tells its position.
        s.Mark = UiFixture.Rect(s.Group, "mark", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(40f, 25f), Vector2.Zero);
        s.OtherPanel = UiFixture.Rect(s.Other, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-300f, 200f), new Vector2(100f, 100f));
        return s;
    }

    /// <summary>
    /// Each entry must shift Mark's corner as well as the version, or the theory fails; moving the
    /// group by (31, -7), for instance, takes Mark from (40, 25) to (71, 18) off the canvas centre.
    /// </summary>
    private static readonly Dictionary<string, Action<UiFixture, Scene>> Moves = new()
    {
        ["the screen resized"] = (f, s) => f.Host.Screen.SetSize(1280, 720),
        ["the scaler's reference changed"] = (f, s) => s.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1280f, 720f),
        ["a parent moved"] = (f, s) => s.Group.AnchoredPosition = new Vector2(31f, -7f),
        ["a parent's anchors changed"] = (f, s) => { s.Group.AnchorMin = Vector2.Zero; s.Group.AnchorMax = Vector2.Zero; },
        ["a parent scaled"] = (f, s) => s.Group.Transform.LocalScale = new Vector3(2f, 2f, 1f),
        ["the rectangle moved"] = (f, s) => s.Mark.AnchoredPosition = new Vector2(3f, 4f),
        ["the rectangle went under another canvas"] = (f, s) => s.Mark.Transform.SetParent(s.OtherPanel.Transform, false),
    };

    public static TheoryData<string> MoveNames => new(Moves.Keys);

    [Theory]
    [MemberData(nameof(MoveNames))]
    public void A_change_that_moves_a_rectangle_on_the_screen_moves_its_tree_version(string move)
    {
        using var f = new UiFixture();
        Scene s = Build(f);
        int before = s.Canvas.TreeVersion;
        Vector3 corner = UiFixture.Corners(s.Mark)[0];
        // Reading corners must not move the version by itself, or the last assertion could pass
        // without the move having counted.
        Assert.Equal(before, s.Canvas.TreeVersion);

        Moves[move](f, s);

        Assert.NotEqual(corner, UiFixture.Corners(s.Mark)[0]);
        // In the reparenting case this is the canvas the mark has left, which must count the loss.
        Assert.NotEqual(before, s.Canvas.TreeVersion);
    }

    [Fact]
    public void A_change_inside_another_canvas_leaves_the_version_standing()
    {
        using var f = new UiFixture();
        Scene s = Build(f);
        int before = s.Canvas.TreeVersion;
        s.OtherPanel.AnchoredPosition = new Vector2(50f, 50f);
        s.OtherPanel.SizeDelta = new Vector2(10f, 10f);
        Assert.Equal(before, s.Canvas.TreeVersion);
        Assert.NotEqual(before, s.Other.TreeVersion);
    }
}
