/*
 * Drives SimpleColorPicker as a user would, with mouse, touch and typed text, and checks its
 * colour state, markers, painted textures and change events. Open builds the whole picker window,
 * sets a start colour and only then begins to record changes in _changes. Press, MoveTo and
 * Release each set the input and run one frame, which is when the picker reads it. At turns a
 * fraction of a rectangle into the screen point to aim at. The window's strip and square are both
 * 300 units long, which is where the 300 and 150 in the expected values come from.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Content.Settings;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Widgets;

public sealed class SimpleColorPickerTests : IDisposable
{
    /// <summary>
    /// Used where a value has gone through screen coordinates and back. Values that are clamped or
    /// set directly are compared exactly.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private readonly TestHost _t = new();
    private readonly List<Color> _changes = [];

    /// <summary>
    /// A fixed screen size keeps the layout, and so the points that At returns, the same in every
    /// run.
    /// </summary>
    public SimpleColorPickerTests() => _t.Host.Screen.SetSize(1920, 1080);

    public void Dispose() => _t.Dispose();

    private (SimpleColorPicker Picker, GameObject Window) Open(Color? start = null)
    {
        (SimpleColorPicker picker, GameObject window, _) = _t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            return ColorPickerWindow.Build(canvas);
        });
        // The start colour is set before the subscription below, so it never shows up in _changes.
        if (start is Color c) picker.SetColor(c);
        picker.OnColorChange += _changes.Add;
        // Park the pointer near the screen's corner, clear of the picker, before the first frame.
        _t.SetMousePosition(5f, 5f);
        _t.Step();
        return (picker, window);
    }

    /// <summary>The screen point at (u, v) of a rectangle, 0–1 from its bottom-left corner.</summary>
    private static Vector2 At(RectTransform rt, float u, float v)
    {
        // Corner 0 is the bottom left and corner 2 the top right. Fractions outside 0–1 extend
        // past the edge, which the drag tests use: u = 1.4 lies 40% of the width beyond the right
        // side.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[0].X + (c[2].X - c[0].X) * u, c[0].Y + (c[2].Y - c[0].Y) * v);
    }

    private void Press(Vector2 p) { _t.SetMousePosition(p.X, p.Y); _t.MouseButton(0, true); _t.Step(); }

    private void MoveTo(Vector2 p) { _t.SetMousePosition(p.X, p.Y); _t.Step(); }

    private void Release() { _t.MouseButton(0, false); _t.Step(); }

    /// <summary>
    /// GetPixel counts rows from the top, so the row is flipped: in a texture 300 high, row 0 from
    /// the bottom is row 299.
    /// </summary>
    private static Color32 Pixel(Texture2D t, int xFromLeft, int yFromBottom) => t.GetPixel(xFromLeft, t.Height - 1 - yFromBottom);

    [Fact]
    public void The_strip_and_the_square_are_painted_pixel_by_pixel_at_their_on_screen_size()
    {
        (SimpleColorPicker p, _) = Open(Color.Red);

        // Hue does not vary across the strip, so one pixel of width is enough. Row y holds hue y /
        // 300, so the top row is 299 / 300 and not a full 1.
        Texture2D strip = p.hueTexture!;
        Assert.Equal((1, 300), (strip.Width, strip.Height));
        Assert.Same(strip, p.hueRawImage!.Texture);
        Assert.Equal(new Color32(255, 0, 0), Pixel(strip, 0, 0));
        Assert.Equal((Color32)HsvColor.FromHsv(100 / 300f, 1f, 1f), Pixel(strip, 0, 100));
        Assert.Equal((Color32)HsvColor.FromHsv(299 / 300f, 1f, 1f), Pixel(strip, 0, 299));

        // Column x holds saturation x / 300 and row y holds value y / 300, so pixel (150, 60) has
        // saturation 0.5 and value 0.2.
        Texture2D square = p.svTexture!;
        Assert.Equal((300, 300), (square.Width, square.Height));
        Assert.Equal(new Color32(0, 0, 0), Pixel(square, 0, 0));
        Assert.Equal((Color32)HsvColor.FromHsv(0f, 0f, 299 / 300f), Pixel(square, 0, 299));
        Assert.Equal((Color32)HsvColor.FromHsv(0f, 150 / 300f, 60 / 300f), Pixel(square, 150, 60));

        // A new hue repaints every pixel of the square.
        int version = square.Version;
        // The assertions below read the same texture object, so the repaint has to happen in place
        // and without waiting for a frame.
        p.SetHue(1f / 3f);
        Assert.True(square.Version > version);
        Assert.Equal((Color32)HsvColor.FromHsv(1f / 3f, 299 / 300f, 299 / 300f), Pixel(square, 299, 299));
        Assert.Equal((Color32)HsvColor.FromHsv(1f / 3f, 150 / 300f, 60 / 300f), Pixel(square, 150, 60));
    }

    [Fact]
    public void Rectangles_without_a_size_at_creation_get_128_pixel_pictures_and_a_horizontal_strip_runs_left_to_right()
    {
        SimpleColorPicker p = _t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            RawImage strip = UiBuilder.CreateRect(canvas, "Hue").GameObject.AddComponent<RawImage>();
            RawImage square = UiBuilder.CreateRect(canvas, "SV").GameObject.AddComponent<RawImage>();
            // A zero size gives no pixel count to paint at, which brings in the fallback of 128.
            strip.RectTransform.SizeDelta = Vector2.Zero;
            square.RectTransform.SizeDelta = Vector2.Zero;
            return canvas.GameObject.AddComponent<SimpleColorPicker>(c =>
            {
                c.hueRawImage = strip;
                c.svRawImage = square;
                c.isVerticalHue = false;
            });
        });
        Assert.Equal((128, 1), (p.hueTexture!.Width, p.hueTexture.Height));
        // With isVerticalHue off the hue runs along the width, so column 64 of 128 is hue 0.5.
        Assert.Equal((Color32)HsvColor.FromHsv(64 / 128f, 1f, 1f), p.hueTexture.GetPixel(64, 0));
        Assert.Equal((128, 128), (p.svTexture!.Width, p.svTexture.Height));
    }

    /// <summary>
    /// White is the case without a hue of its own: its saturation is 0 and its hue is reported as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    public void SetColor_derives_hue_saturation_and_value_and_places_the_markers(float r, float g, float b, float h, float s, float v)
    {
        (SimpleColorPicker p, _) = Open();
        var color = new Color(r, g, b, 0.4f);
        p.SetColor(color);

        Assert.Equal((h, s, v), (p.hue, p.saturation, p.value));
        Assert.Equal(color, p.currentColor);
        // SetColor also replaces the previous colour, unlike a typed hex value, which leaves it
        // alone.
        Assert.Equal(color, p.previousColor);
        Assert.Equal(0.4f, p.alphaSlider!.Value);
        // Markers are placed from the centre of the picture: blue's hue of 2/3 gives 300 * 2/3 -
        // 150 = 50, and a hue of 0 gives the bottom edge at -150.
        Assert.Equal(new Vector2(0f, 300f * h - 150f), p.hueHandle!.AnchoredPosition);
        Assert.Equal(new Vector2(300f * s - 150f, 300f * v - 150f), p.svHandle!.AnchoredPosition);
        Assert.Equal(color, p.currentColorImage!.Color);
        Assert.Equal(color, p.previousColorImage!.Color);
        // The marker in the square shows the colour without the alpha of 0.4.
        Assert.Equal(new Color(r, g, b), p.svHandleImage!.Color);
        Assert.Equal(HexColor.Format(color), p.hexInput!.Text);
    }

    [Fact]
    public void SetColor_raises_a_change_only_through_an_alpha_slider_that_moves()
    {
        (SimpleColorPicker p, _) = Open(new Color(1f, 1f, 1f, 1f));
        // Alpha stays at 1, so the slider does not move and nothing is raised although the colour
        // differs.
        p.SetColor(new Color(0f, 1f, 0f, 1f));
        Assert.Empty(_changes);

        // The slider moves from 1 to 0.5 and raises the change. The event already carries the new
        // blue, so the colour has to be in place before the slider is set.
        p.SetColor(new Color(0f, 0f, 1f, 0.5f));
        Assert.Equal([new Color(0f, 0f, 1f, 0.5f)], _changes);
    }

    [Fact]
    public void A_press_in_the_square_sets_saturation_and_value_and_a_drag_past_its_edge_pins_them()
    {
        (SimpleColorPicker p, _) = Open(Color.Red);
        RectTransform square = p.svRawImage!.RectTransform;

        Press(At(square, 0.25f, 0.75f));
        Assert.True(p.isDraggingSV);
        Assert.Equal(0.25f, p.saturation, Tolerance);
        Assert.Equal(0.75f, p.value, Tolerance);
        Assert.Equal(HsvColor.FromHsv(0f, 0.25f, 0.75f), _changes[^1]);

        // Saturation 1.4 and value -0.3 are held at 1 and 0, which puts the marker in the bottom
        // right corner at (150, -150).
        MoveTo(At(square, 1.4f, -0.3f));
        Assert.Equal((1f, 0f), (p.saturation, p.value));
        Assert.Equal(new Vector2(150f, -150f), p.svHandle!.AnchoredPosition);
        Release();
        Assert.Equal(0f, p.hue);
    }

    [Fact]
    public void A_drag_that_began_in_the_square_keeps_setting_the_square_over_the_strip()
    {
        (SimpleColorPicker p, _) = Open(Color.Red);
        RectTransform square = p.svRawImage!.RectTransform, strip = p.hueRawImage!.RectTransform;

        Press(At(square, 0.5f, 0.5f));
        // The strip lies to the right of the square, so saturation is pinned at 1 while the height
        // still sets the value to 0.8. The hue must stay at 0 even though the pointer is over the
        // strip.
        MoveTo(At(strip, 0.5f, 0.8f));
        Release();

        Assert.Equal(0f, p.hue);
        Assert.Equal((1f, 0.8f), (p.saturation, MathF.Round(p.value, 3)));
    }

    [Fact]
    public void The_strip_sets_the_hue_by_mouse_and_by_touch_and_a_drag_keeps_to_the_strip()
    {
        (SimpleColorPicker p, _) = Open(Color.Red);
        RectTransform strip = p.hueRawImage!.RectTransform, square = p.svRawImage!.RectTransform;

        Press(At(strip, 0.5f, 1f / 3f));
        Assert.False(p.isDraggingSV);
        Assert.Equal(1f / 3f, p.hue, Tolerance);
        Assert.Equal(Color.Green.R, _changes[^1].R, Tolerance);
        Assert.Equal(1f, _changes[^1].G, Tolerance);
        MoveTo(At(square, 0.1f, 0.5f)); // half way up: the drag follows along the strip's length
        Assert.Equal(0.5f, p.hue, Tolerance);
        Assert.Equal((1f, 1f), (p.saturation, p.value));
        Release();

        Vector2 touch = At(strip, 0.5f, 2f / 3f);
        _t.TouchDown(3, touch.X, touch.Y);
        _t.Step();
        Assert.Equal(2f / 3f, p.hue, Tolerance);
        // A point above the strip pins the hue at 1 and does not wrap it to 0, though both give
        // the same red.
        Vector2 top = At(strip, 0.5f, 1.2f);
        _t.TouchMove(3, top.X, top.Y);
        _t.Step();
        Assert.Equal(1f, p.hue);
        Assert.Equal(Color.Red, p.currentColor);
        _t.TouchUp(3, top.X, top.Y);
        _t.Step();
    }

    [Fact]
    public void Presses_outside_the_strip_and_the_square_change_nothing()
    {
        (SimpleColorPicker p, GameObject window) = Open(Color.Red);
        // This point is near the window's bottom right corner, on neither of the two pictures.
        Press(At(window.GetComponent<RectTransform>()!, 0.97f, 0.03f));
        Release();
        Assert.Empty(_changes);
        Assert.Equal(Color.Red, p.currentColor);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void Tapping_the_previous_colour_restores_it_and_tells_the_listeners_once(float alphaBefore)
    {
        (SimpleColorPicker p, _) = Open(new Color(0f, 0f, 1f, 1f));
        RectTransform previous = p.previousColorImage!.RectTransform;
        // SetSV and SetAlpha change the current colour only; the previous one stays the opaque
        // blue that the tap must bring back.
        p.SetSV(0.5f, 0.5f);
        p.SetAlpha(alphaBefore);
        Assert.Equal(alphaBefore, p.alphaSlider!.Value);
        // Drop what the setup raised, so that the count below covers the tap alone.
        _changes.Clear();

        Press(At(previous, 0.5f, 0.5f));
        Release();

        var restored = new Color(0f, 0f, 1f, 1f);
        Assert.Equal(restored, p.currentColor);
        Assert.Equal((2f / 3f, 1f, 1f, 1f), (p.hue, p.saturation, p.value, p.alpha));
        Assert.Equal(1f, p.alphaSlider.Value);
        // The two cases differ in whether the slider moves: from 0.3 it goes to 1, from 1 it
        // stays. Either way the listeners must hear exactly once, neither twice nor not at all.
        Assert.Equal([restored], _changes);
    }

    [Fact]
    public void A_typed_hex_colour_is_taken_when_the_edit_ends_and_other_text_puts_the_last_colour_back()
    {
        (SimpleColorPicker p, _) = Open(new Color(1f, 1f, 1f, 0.5f));
        RectTransform field = p.hexInput!.RectTransform;

        Press(At(field, 0.5f, 0.5f));
        Release();
        // Seven presses clear the seven characters of "#FFFFFF".
        for (int i = 0; i < 7; i++) _t.TapKey(KeyCode.Backspace);
        _t.Input.QueueText("#00c0ff");
        _t.Step();
        Assert.Empty(_changes); // nothing is taken while typing
        _t.TapKey(KeyCode.Return);

        // The hex digits c0 are 192, hence 192 / 255. Six digits carry no alpha, so the 0.5 from
        // before is kept.
        var typed = new Color(0f, 192f / 255f, 1f, 0.5f);
        Assert.Single(_changes);
        Assert.Equal(typed.R, p.currentColor.R, Tolerance);
        Assert.Equal(typed.G, p.currentColor.G, Tolerance);
        Assert.Equal(typed.B, p.currentColor.B, Tolerance);
        Assert.Equal(0.5f, p.currentColor.A);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), p.previousColor);
        Assert.Equal("#00C0FF", p.hexInput.Text);
        Assert.Equal(new Vector2(0f, 300f * p.hue - 150f), p.hueHandle!.AnchoredPosition);

        Press(At(field, 0.5f, 0.5f));
        Release();
        // This text is no hex colour, so ending the edit raises no second change and restores the
        // field.
        _t.Input.QueueText("zz");
        _t.Step();
        _t.TapKey(KeyCode.Return);
        Assert.Single(_changes);
        Assert.Equal("#00C0FF", p.hexInput.Text);
    }

    [Fact]
    public void Dragging_the_alpha_slider_changes_only_the_alpha()
    {
        (SimpleColorPicker p, _) = Open(Color.Red);
        Press(At(p.alphaSlider!.RectTransform, 0f, 0.5f));
        Release();
        Assert.Equal(new Color(1f, 0f, 0f, 0f), p.currentColor);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), _changes[^1]);
    }

    [Fact]
    public void Disabling_ends_a_square_drag_and_destroying_lets_go_of_the_pictures()
    {
        (SimpleColorPicker p, GameObject window) = Open(Color.Red);
        Press(At(p.svRawImage!.RectTransform, 0.5f, 0.5f));
        // The button is still held here, and the drag flag must drop at once, before another frame
        // runs.
        window.SetActive(false);
        Assert.False(p.isDraggingSV);
        Release();

        GameObject.Destroy(window);
        // Destroy takes effect with the frame, after which both texture references are cleared.
        _t.Step();
        Assert.Null(p.hueTexture);
        Assert.Null(p.svTexture);
    }
}
