/*
 * Checks a colour picker whose square, sliders and hex field all show and edit one colour. Build
 * wires up the complete picker and records its change events. The tests then change the colour
 * through setters, by dragging on the square and by typing, and check that the other
 * representations follow. Pointer positions are screen pixels with y growing upwards, matched to
 * the layout made in Build.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Widgets;

public sealed class ColorPickerTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private readonly TestHost _t = new();
    /// <summary>
    /// Receives the colour of each change event, in order, from the end of Build onwards.
    /// </summary>
    private readonly List<Color> _changes = [];

    public ColorPickerTests() => _t.Host.Screen.SetSize(1920, 1080);

    public void Dispose() => _t.Dispose();

    /// <summary>The picker with every part it drives: a 200-unit square at the screen's centre, four channel sliders, a hue slider and a hex field.</summary>
    private ColorPicker Build()
    {
        ColorPicker p = _t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            Image squareColor = UiBuilder.Image(canvas, Color.Red, "Square");
            squareColor.RectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
            Image handle = UiBuilder.Image(squareColor, Color.White, "Handle");
            // The handle lies on top of the square, so it must let the pointer through for a press
            // there to reach the square.
            handle.RaycastTarget = false;
            handle.RectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
            // Places a 400 by 40 slider at height y from the screen's centre. The offsets used
            // keep the sliders clear of the square, which reaches 100 units either way.
            Slider Channel(string name, float y) { Slider s = UiBuilder.Slider(canvas, name: name); s.Rect().At(new Vector2(0.5f), new Vector2(0f, y), new Vector2(400f, 40f)); return s; }
            Slider hue = Channel("Hue", 400f);
            Slider r = Channel("R", -200f), g = Channel("G", -260f), b = Channel("B", -320f), a = Channel("A", -380f);
            RawImage rBg = UiBuilder.CreateRect(r, "RBackground").GameObject.AddComponent<RawImage>(i => i.RaycastTarget = false);
            rBg.RectTransform.Fill();
            InputField hex = UiBuilder.InputField(canvas, name: "Hex");
            hex.Rect().At(new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(300f, 60f));
            return canvas.GameObject.AddComponent<ColorPicker>(c =>
            {
                c.square = squareColor.RectTransform;
                c.squareColor = squareColor;
                c.squareHandle = handle.RectTransform;
                c.hueSlider = hue;
                c.rSlider = r; c.gSlider = g; c.bSlider = b; c.aSlider = a;
                c.rBackground = rBg;
                c.hexInput = hex;
            });
        });
        // The picker sets itself up in this step, before the subscription, so _changes holds only
        // what a test causes.
        _t.Step();
        p.OnColorChanged += _changes.Add;
        return p;
    }

    [Fact]
    public void Channel_setters_and_hsv_setters_keep_each_other_and_the_sliders_in_step()
    {
        ColorPicker p = Build();

        // Taking red from the initial white leaves cyan, whose hue is 0.5.
        p.SetR(0f);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), p.currentColor);
        Assert.Equal((0.5f, 1f, 1f), (p.hue, p.saturation, p.brightness));
        Assert.Equal(0.5f, p.hueSlider!.Value, Tolerance);
        Assert.Equal("#00FFFF", p.hex);
        Assert.Equal("#00FFFF", p.hexInput!.Text);
        // The square is tinted with the pure hue at full saturation and brightness, not with the
        // current colour.
        Assert.Equal(HsvColor.FromHsv(0.5f, 1f, 1f), p.squareColor!.Color);

        p.SetBrightness(0.5f);
        Assert.Equal(new Color(0f, 0.5f, 0.5f, 1f), p.currentColor);
        Assert.Equal((0f, 0.5f, 0.5f), (p.rSlider!.Value, p.gSlider!.Value, p.bSlider!.Value));
        // Saturation 1 puts the handle at the right edge, 100 units from the centre, and
        // brightness 0.5 puts it halfway up.
        Assert.Equal(new Vector2(100f, 0f), p.squareHandle!.AnchoredPosition);

        p.SetAlpha(0.25f);
        Assert.Equal(new Color(0f, 0.5f, 0.5f, 0.25f), p.currentColor);
        // One event for each of the three setter calls: updating the sliders and the text must not
        // raise further ones.
        Assert.Equal(3, _changes.Count);
        Assert.Equal(p.currentColor, _changes[^1]);

        // The red slider's background runs red from 0 to 1 over the other channels of the colour.
        var bg = p.rBackground!.Texture!;
        Assert.Equal(140, bg.Width);
        // Green and blue are 0.5, and 0.5 × 255 = 127.5 is rounded up to 128.
        Assert.Equal(new Color32(0, 128, 128), bg.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 128, 128), bg.GetPixel(bg.Width - 1, 0));
    }

    [Fact]
    public void A_press_on_the_square_drags_saturation_and_brightness_while_the_button_is_held()
    {
        ColorPicker p = Build();
        p.SetColor(Color.Red);

        // The square spans 860 to 1060 across and 440 to 640 up, so (910, 590) gives saturation 50
        // / 200 = 0.25 and brightness 150 / 200 = 0.75.
        _t.SetMousePosition(960f - 50f, 540f + 50f);
        _t.MouseButton(0, true);
        _t.Step(2);
        Assert.Equal(0.25f, p.saturation, Tolerance);
        Assert.Equal(0.75f, p.brightness, Tolerance);

        // The pointer is now far outside, to the right and below. The drag goes on while the
        // button is held, with both values clamped to the square's edges.
        _t.SetMousePosition(2000f, 0f);
        _t.Step();
        Assert.Equal((1f, 0f), (p.saturation, p.brightness));
        _t.MouseButton(0, false);
        _t.Step(2);
        // If the drag were still active, the centre would set both values to 0.5.
        _t.SetMousePosition(960f, 540f);
        _t.Step();
        Assert.Equal((1f, 0f), (p.saturation, p.brightness));
    }

    /// <summary>
    /// Typing is more lenient than HexColor.TryParse: "ff" is filled with zeros to FF0000, and
    /// digits after the sixth are dropped, so the last two of eight do not set the alpha.
    /// </summary>
    [Theory]
    [InlineData("#00ff00", "#00FF00")]
    [InlineData("ff", "#FF0000")]
    [InlineData("#12345678", "#123456")]
    public void Typed_text_is_taken_while_editing_padded_to_six_digits_and_keeps_the_alpha(string typed, string expected)
    {
        ColorPicker p = Build();
        p.SetColor(new Color(1f, 1f, 1f, 0.5f));
        // The hex field is 300 units above the centre, at 540 + 300 = 840, and a click there
        // focuses it.
        _t.SetMousePosition(960f, 840f);
        _t.MouseButton(0, true);
        _t.Step();
        _t.MouseButton(0, false);
        _t.Step();
        // Seven backspaces remove "#FFFFFF", the text for white, so that the typed text stands
        // alone.
        for (int i = 0; i < 7; i++) _t.TapKey(KeyCode.Backspace);
        _t.Input.QueueText(typed);
        _t.Step();

        Assert.True(p.hexInput!.IsFocused);
        Assert.Equal(expected, p.hex);
        Assert.Equal(0.5f, p.currentColor.A);
        // The field keeps the text as typed while focused; rewriting "ff" as "#FF0000" would
        // disturb someone still typing.
        Assert.Equal(typed, p.hexInput.Text);
    }
}
