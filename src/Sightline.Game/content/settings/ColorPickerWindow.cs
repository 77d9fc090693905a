using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;

namespace Sightline.Game.Content.Settings;

/// <summary>
/// The crosshair colour window: a dark card with its title, a "完成" button, the
/// saturation/value square with the vertical hue strip beside it, the current and previous colour
/// swatches (the previous one, "原来", is a button that restores it), the alpha slider and a "#RRGGBB"
/// field, all driven by one <see cref="SimpleColorPicker"/> on the card itself, so presses on the
/// strip and the square reach it. The card is <see cref="Size"/> canvas units, centred in its
/// parent; move it through its rectangle. It is built shown; the caller hides it until needed.
/// </summary>
public static class ColorPickerWindow
{
    public const string WindowName = "ColorPickerWindow";
    public const string Title = "准心颜色";
    public const string CloseCaption = "完成";

    public static readonly Vector2 Size = new(560f, 580f);
    public static readonly Vector2 SquareSize = new(300f, 300f);
    public static readonly Vector2 StripSize = new(36f, 300f);

    private static readonly Color Card = new(0.085f, 0.095f, 0.13f, 0.97f);
    private static readonly Color Well = new(0.05f, 0.06f, 0.085f, 1f);
    private static readonly Color Text = new(0.95f, 0.97f, 1f);
    private static readonly Color Muted = new(0.62f, 0.66f, 0.74f);
    private static readonly Color Accent = new(0.18f, 0.62f, 1f);
    private static readonly Color MarkerEdge = new(0.03f, 0.04f, 0.06f, 0.85f);

    private const float Margin = 28f;
    private const float Top = 92f;

    /// <summary>Builds the window under <paramref name="parent"/>: the picker, the window's object and its close button.</summary>
    public static (SimpleColorPicker Picker, GameObject Window, Button CloseButton) Build(Component parent)
    {
        Image card = UiBuilder.Image(parent, Card, WindowName);
        card.CornerRadius = 18f;
        card.RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        var topLeft = new Vector2(0f, 1f);

        Text title = UiBuilder.Label(card, Title, 32f, TextAnchor.MiddleLeft, Text, "Title");
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.At(topLeft, new Vector2(Margin, -22f), new Vector2(300f, 48f), topLeft);

        Button close = UiBuilder.Button(card, CloseCaption, size: new Vector2(124f, 52f), color: Accent, name: "CloseButton");
        close.Rect().At(Vector2.One, new Vector2(-Margin, -20f), new Vector2(124f, 52f));
        close.Caption()?.FontSize = 26f;

        // The square, with its marker: a dark ring around a dot of the picked colour.
        Image squareWell = UiBuilder.Image(card, Well, "SquareFrame");
        squareWell.CornerRadius = 6f;
        squareWell.RaycastTarget = false;
        squareWell.RectTransform.At(topLeft, new Vector2(Margin - 3f, -Top + 3f), SquareSize + new Vector2(6f), topLeft);
        RawImage square = NewRawImage(card, "SaturationValue");
        square.RectTransform.At(topLeft, new Vector2(Margin, -Top), SquareSize, topLeft);
        Image svRing = Marker(square, "SVHandle", new Vector2(26f), 13f, MarkerEdge);
        Image svOuter = Marker(svRing, "Ring", new Vector2(22f), 11f, Color.White);
        Image svDot = Marker(svOuter, "Colour", new Vector2(14f), 7f, Color.White);

        // The hue strip, bottom (red) to top (red again), with a bar across it.
        float stripX = Margin + SquareSize.X + 22f;
        Image stripWell = UiBuilder.Image(card, Well, "HueFrame");
        stripWell.CornerRadius = 6f;
        stripWell.RaycastTarget = false;
        stripWell.RectTransform.At(topLeft, new Vector2(stripX - 3f, -Top + 3f), StripSize + new Vector2(6f), topLeft);
        RawImage strip = NewRawImage(card, "Hue");
        strip.RectTransform.At(topLeft, new Vector2(stripX, -Top), StripSize, topLeft);
        Image hueBar = Marker(strip, "HueHandle", new Vector2(StripSize.X + 12f, 12f), 4f, MarkerEdge);
        Marker(hueBar, "Bar", new Vector2(StripSize.X + 8f, 8f), 3f, Color.White);

        // Swatches: the colour being picked above the one the window opened with.
        float swatchX = stripX + StripSize.X + 26f;
        var swatchSize = new Vector2(Size.X - Margin - swatchX, 74f);
        Caption(card, "当前", new Vector2(swatchX, -Top + 4f));
        Image current = Swatch(card, "CurrentColor", new Vector2(swatchX, -Top - 34f), swatchSize);
        Caption(card, "原来", new Vector2(swatchX, -Top - 126f));
        Image previous = Swatch(card, "PreviousColor", new Vector2(swatchX, -Top - 164f), swatchSize);
        Text restore = UiBuilder.Label(card, "点击恢复", 18f, TextAnchor.MiddleCenter, Muted, "RestoreHint");
        restore.RectTransform.At(topLeft, new Vector2(swatchX, -Top - 246f), new Vector2(swatchSize.X, 26f), topLeft);
        previous.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = previous;
            b.Colors = new ColorBlock
            {
                NormalColor = Color.White,
                HighlightedColor = new Color(1.1f, 1.1f, 1.1f),
                PressedColor = new Color(0.8f, 0.8f, 0.8f),
                DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
                ColorMultiplier = 1f,
                FadeDuration = 0.08f,
            };
        });

        // Alpha and the typed colour under the square.
        float rowY = -Top - SquareSize.Y - 34f;
        Caption(card, "透明度", new Vector2(Margin, rowY));
        var sliderSize = new Vector2(Size.X - 2f * Margin - 120f, 36f);
        Slider alphaSlider = UiBuilder.Slider(card, 0f, 1f, 1f, size: sliderSize, name: "AlphaSlider");
        alphaSlider.Rect().At(topLeft, new Vector2(Margin + 120f, rowY + 4f), sliderSize, topLeft);

        float hexY = rowY - 62f;
        Caption(card, "色值", new Vector2(Margin, hexY - 6f));
        var hexSize = new Vector2(220f, 54f);
        InputField hex = UiBuilder.InputField(card, "#RRGGBB", "", size: hexSize, name: "HexInput");
        hex.Rect().At(topLeft, new Vector2(Margin + 120f, hexY), hexSize, topLeft);
        hex.CharacterLimit = 9;
        Text hint = UiBuilder.Label(card, "回车确认", 20f, TextAnchor.MiddleLeft, Muted, "HexHint");
        hint.RectTransform.At(topLeft, new Vector2(Margin + 120f + hexSize.X + 16f, hexY), new Vector2(140f, hexSize.Y), topLeft);

        SimpleColorPicker picker = card.GameObject.AddComponent<SimpleColorPicker>(p =>
        {
            p.svRawImage = square;
            p.svHandle = svRing.RectTransform;
            p.svHandleImage = svDot;
            p.hueRawImage = strip;
            p.hueHandle = hueBar.RectTransform;
            p.currentColorImage = current;
            p.previousColorImage = previous;
            p.alphaSlider = alphaSlider;
            p.hexInput = hex;
        });
        return (picker, card.GameObject, close);
    }

    private static RawImage NewRawImage(Component parent, string name)
    {
        RectTransform rt = UiBuilder.CreateRect(parent, name);
        return rt.GameObject.AddComponent<RawImage>();
    }

    /// <summary>A marker part centred on its parent; never a pointer target, so presses fall through to the control.</summary>
    private static Image Marker(Component parent, string name, Vector2 size, float radius, Color color)
    {
        Image img = UiBuilder.Image(parent, color, name);
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        img.RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return img;
    }

    private static Image Swatch(Component parent, string name, Vector2 topLeftPosition, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        Image frame = UiBuilder.Image(parent, Well, name + "Frame");
        frame.CornerRadius = 10f;
        frame.RaycastTarget = false;
        frame.RectTransform.At(topLeft, topLeftPosition + new Vector2(-3f, 3f), size + new Vector2(6f), topLeft);
        Image swatch = UiBuilder.Image(parent, Color.White, name);
        swatch.CornerRadius = 8f;
        swatch.RectTransform.At(topLeft, topLeftPosition, size, topLeft);
        return swatch;
    }

    private static void Caption(Component parent, string text, Vector2 topLeftPosition)
    {
        var topLeft = new Vector2(0f, 1f);
        Text t = UiBuilder.Label(parent, text, 22f, TextAnchor.MiddleLeft, Muted, "Caption_" + text);
        t.RectTransform.At(topLeft, topLeftPosition, new Vector2(240f, 30f), topLeft);
    }
}
