/*
 * Checks that the widget builder returns widgets with their parts connected, that its theme is
 * kept per host, and that shadow and outline effects are drawn before the graphic they belong to.
 * The builder is static and its theme comes from the current host, so the theme test makes each
 * host current before reading it.
 */
using System.Numerics;
using Sightline.Engine.UI;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.UI;

public class UiBuilderTests
{
    [Fact]
    public void Each_widget_is_one_call_and_comes_wired()
    {
        using var f = new UiFixture();
        Canvas canvas = UiBuilder.CreateCanvas("Menu", 3);
        Assert.Equal(3, canvas.SortingOrder);
        Assert.Equal(UiScaleMode.ScaleWithScreenSize, canvas.GetComponent<CanvasScaler>()!.UiScaleMode);

        Button b = UiBuilder.Button(canvas, "开始训练");
        Assert.Equal("开始训练", b.Caption()!.Value);
        Assert.Same(b.GetComponent<Image>(), b.TargetGraphic);

        Slider s = UiBuilder.Slider(canvas, 1f, 5f, 2f);
        Assert.Equal(2f, s.Value);
        Assert.NotNull(s.FillRect);
        Assert.NotNull(s.HandleRect);

        Toggle t = UiBuilder.Toggle(canvas, "静音", true);
        Assert.True(t.IsOn);
        Dropdown d = UiBuilder.Dropdown(canvas, new[] { "a", "b" }, 1);
        // The selected index counts from zero, so 1 picks "b".
        Assert.Equal("b", d.CaptionText!.Value);
        InputField i = UiBuilder.InputField(canvas, "输入", "x");
        Assert.Equal("x", i.TextComponent!.Value);

        ScrollRect sv = UiBuilder.ScrollView(canvas);
        Assert.NotNull(sv.Content!.GetComponent<VerticalLayoutGroup>());
        Assert.NotNull(sv.Viewport.GetComponent<RectMask2D>());
        // The content's width is read after a frame, so that layout has run. It then fills the
        // 1920-unit canvas.
        f.Test.Step();
        Assert.Equal(1920f, sv.Content.Rect.Width, 3);
    }

    [Fact]
    public void Theme_belongs_to_the_host()
    {
        // The first host is disposed before the second exists. A theme held in a plain static
        // field would still be red at the last check.
        using (var first = new TestHost())
        {
            first.Host.MakeCurrent();
            UiBuilder.Theme.Accent = Color.Red;
            Assert.Equal(Color.Red, UiBuilder.Theme.Accent);
        }
        using var second = new TestHost();
        second.Host.MakeCurrent();
        Assert.NotEqual(Color.Red, UiBuilder.Theme.Accent);
    }

    [Fact]
    public void Shadows_draw_behind_images_and_text()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        Image img = UiFixture.Add<Image>(canvas, "card", Vector2.Zero, new Vector2(100f, 100f));
        img.GameObject.AddComponent<Shadow>(s => s.EffectDistance = new Vector2(4f, -4f));
        Text label = UiBuilder.Label(canvas, "ab", 20f);
        label.GameObject.AddComponent<Outline>();
        f.Test.Step();
        UiDrawList list = f.Draw();
        // The shadow's first triangle comes first and sits 4 px right and 4 px lower (window y down).
        Assert.Equal(12, list.Indices.Count);
        Vector2 shadow = list.Vertices[list.Indices[0]].Position, body = list.Vertices[list.Indices[6]].Position;
        Assert.Equal(body + new Vector2(4f, 4f), shadow);
        Assert.Equal(new Color32(0, 0, 0, 128), list.Vertices[list.Indices[0]].Color);
        Assert.Equal(10, list.Glyphs.Count); // four outline copies and the text, two glyphs each
        // The first glyph has the outline's half-transparent black, which shows that the copies
        // come before the text.
        Assert.Equal(new Color32(0, 0, 0, 128), list.Glyphs[0].Color);
    }
}
