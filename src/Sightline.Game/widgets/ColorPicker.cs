using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Game.Widgets;

/// <summary>
/// The larger colour picker: a hue slider, a saturation/brightness square, R, G, B and A sliders
/// and a hex field, on the same colour model as <see cref="SimpleColorPicker"/> (one conversion,
/// <see cref="HsvColor"/>). The square is a colour image tinted with the pure hue under a
/// saturation overlay (white fading out to the right) and a brightness overlay (black fading out
/// upward). Setting R, G or B recomputes hue, saturation and brightness; setting those recomputes
/// R, G and B; both move every slider and the marker and raise <see cref="OnColorChanged"/>, as
/// do the alpha setter and <see cref="SetColor"/>.
/// <para>
/// The hex field shows "#RRGGBB" while the player is not editing it; while editing, every change
/// of the text is taken at once: the characters other than "#", at most six, padded with "0" to
/// six digits, read as red, green and blue (text that is no hex number changes nothing), alpha
/// kept. A press on the square starts a drag that follows the pointer once per frame while the
/// button is held. With <see cref="adjustRGBSliderColors"/> the R, G and B slider backgrounds show
/// the channel's run with the other channels of the current colour, redrawn on each change.
/// </para>
/// </summary>
public sealed class ColorPicker : GameBehaviour
{
    public Color currentColor = new(1f, 1f, 1f, 1f);
    public float hue = 1f;
    public float saturation = 1f;
    public float brightness = 1f;

    /// <summary>"#RRGGBB" of the current colour.</summary>
    public string hex = "#FFFFFF";

    public bool adjustRGBSliderColors = true;

    /// <summary>Width of an R, G or B background texture per unit of its slider's width.</summary>
    public float textureSizeFactor = 0.35f;

    public SliderMode hSliderMode = SliderMode.Vertical;

    public Slider? hueSlider;
    public RawImage? hueBackground;
    public RectTransform? square;
    public Image? squareColor;
    public RawImage? saturationOverlay;
    public RawImage? brightnessOverlay;
    public RectTransform? squareHandle;
    public Slider? rSlider, gSlider, bSlider, aSlider;
    public RawImage? rBackground, gBackground, bBackground, aBackground;
    public InputField? hexInput;
    public Image? currentSwatch;
    public Image? previousSwatch;

    public event Action<Color>? OnColorChanged;

    private Texture2D? _rTexture, _gTexture, _bTexture;
    private bool _squareDrag;
    private readonly List<RaycastResult> _hits = [];

    protected override void Awake()
    {
        hueSlider?.OnValueChanged.AddListener(SetHue);
        rSlider?.OnValueChanged.AddListener(SetR);
        gSlider?.OnValueChanged.AddListener(SetG);
        bSlider?.OnValueChanged.AddListener(SetB);
        aSlider?.OnValueChanged.AddListener(SetAlpha);
        hexInput?.OnValueChanged.AddListener(OnHexTyped);
    }

    protected override void OnEnable()
    {
        previousSwatch?.Color = currentColor;
    }

    protected override void Start()
    {
        if (hueBackground is not null)
        {
            Rect r = hueBackground.RectTransform.Rect;
            bool vertical = hSliderMode == SliderMode.Vertical;
            int n = Size(vertical ? r.Height : r.Width, 128);
            var t = vertical ? new Texture2D(1, n) : new Texture2D(n, 1);
            for (int i = 0; i < n; i++)
            {
                Color32 c = HsvColor.FromHsv(i / (float)n, 1f, 1f);
                if (vertical) t.SetPixel(0, n - 1 - i, c); else t.SetPixel(i, 0, c);
            }
            t.Apply();
            hueBackground.Texture = t;
        }
        if (saturationOverlay is not null)
        {
            int w = Size(saturationOverlay.RectTransform.Rect.Width, 128);
            var t = new Texture2D(w, 1) { Bilinear = false };
            for (int i = 0; i < w; i++) t.SetPixel(i, 0, new Color(1f, 1f, 1f, 1f - i / (float)w));
            t.Apply();
            saturationOverlay.Texture = t;
        }
        if (brightnessOverlay is not null)
        {
            int h = Size(brightnessOverlay.RectTransform.Rect.Height, 128);
            var t = new Texture2D(1, h) { Bilinear = false };
            for (int i = 0; i < h; i++) t.SetPixel(0, h - 1 - i, new Color(0f, 0f, 0f, 1f - i / (float)h));
            t.Apply();
            brightnessOverlay.Texture = t;
        }
        if (aBackground is not null)
        {
            int w = Size(aBackground.RectTransform.Rect.Width, 128);
            var t = new Texture2D(w, 1);
            for (int i = 0; i < w; i++) t.SetPixel(i, 0, new Color(1f, 1f, 1f, i / (float)w));
            t.Apply();
            aBackground.Texture = t;
        }
        _rTexture = ChannelTexture(rBackground);
        _gTexture = ChannelTexture(gBackground);
        _bTexture = ChannelTexture(bBackground);
        Refresh();
    }

    protected override void Update()
    {
        currentSwatch?.Color = currentColor;
        if (!_squareDrag && square is not null && Input.GetMouseButtonDown(0))
        {
            Host.Ui.Raycast(Input.MousePosition, _hits);
            foreach (RaycastResult hit in _hits)
            {
                if (hit.GameObject == square.GameObject)
                {
                    _squareDrag = true;
                    StartCoroutine(DragSquare());
                    break;
                }
            }
        }
    }

    protected override void OnDisable() => _squareDrag = false;

    /// <summary>Makes <paramref name="color"/> current and raises <see cref="OnColorChanged"/>.</summary>
    public void SetColor(Color color)
    {
        currentColor = color;
        (hue, saturation, brightness) = HsvColor.ToHsv(color);
        Changed();
    }

    public void SetR(float r) => SetRgb(currentColor with { R = Mathf.Clamp01(r) });
    public void SetG(float g) => SetRgb(currentColor with { G = Mathf.Clamp01(g) });
    public void SetB(float b) => SetRgb(currentColor with { B = Mathf.Clamp01(b) });

    public void SetHue(float h) { hue = Mathf.Clamp01(h); FromHsv(); }
    public void SetSaturation(float s) { saturation = Mathf.Clamp01(s); FromHsv(); }
    public void SetBrightness(float v) { brightness = Mathf.Clamp01(v); FromHsv(); }

    /// <summary>Stores the alpha and raises <see cref="OnColorChanged"/>.</summary>
    public void SetAlpha(float a)
    {
        currentColor = currentColor with { A = Mathf.Clamp01(a) };
        OnColorChanged?.Invoke(currentColor);
    }

    private void SetRgb(Color c)
    {
        currentColor = c;
        (float h, float s, float v) = HsvColor.ToHsv(c);
        // A grey has no hue of its own: the slider keeps the one it had.
        if (s > 0f) hue = h;
        saturation = s;
        brightness = v;
        Changed();
    }

    private void FromHsv()
    {
        currentColor = HsvColor.FromHsv(hue, saturation, brightness, currentColor.A);
        Changed();
    }

    private void Changed()
    {
        Refresh();
        OnColorChanged?.Invoke(currentColor);
    }

    private void OnHexTyped(string text)
    {
        if (hexInput is null || !hexInput.IsFocused) return;
        Span<char> digits = stackalloc char[6];
        int n = 0;
        foreach (char c in text)
        {
            if (c == '#') continue;
            if (n == 6) break;
            digits[n++] = c;
        }
        for (int i = n; i < 6; i++) digits[i] = '0';
        if (n == 0 || !HexColor.TryParse(new string(digits), out Color rgb)) return;
        SetRgb(rgb with { A = currentColor.A });
    }

    private IEnumerator DragSquare()
    {
        while (_squareDrag && square is not null && Input.GetMouseButton(0))
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(square, Input.MousePosition, null, out Vector2 local))
            {
                Rect r = square.Rect;
                if (r.Width > 0f && r.Height > 0f)
                {
                    saturation = Mathf.Clamp01((local.X - r.XMin) / r.Width);
                    brightness = Mathf.Clamp01((local.Y - r.YMin) / r.Height);
                    FromHsv();
                }
            }
            yield return null;
        }
        _squareDrag = false;
    }

    /// <summary>Puts every slider, the marker, the square's hue, the hex text and the channel backgrounds in step with the colour.</summary>
    private void Refresh()
    {
        hex = HexColor.Format(currentColor);
        hueSlider?.SetValueWithoutNotify(hue);
        rSlider?.SetValueWithoutNotify(currentColor.R);
        gSlider?.SetValueWithoutNotify(currentColor.G);
        bSlider?.SetValueWithoutNotify(currentColor.B);
        aSlider?.SetValueWithoutNotify(currentColor.A);
        squareColor?.Color = HsvColor.FromHsv(hue, 1f, 1f);
        if (squareHandle is not null && square is not null)
        {
            Rect r = square.Rect;
            squareHandle.AnchoredPosition = new Vector2((saturation - 0.5f) * r.Width, (brightness - 0.5f) * r.Height);
        }
        if (hexInput is not null && !hexInput.IsFocused) hexInput.SetTextWithoutNotify(hex);
        PaintChannel(_rTexture, 0);
        PaintChannel(_gTexture, 1);
        PaintChannel(_bTexture, 2);
    }

    private Texture2D? ChannelTexture(RawImage? background)
    {
        if (background is null) return null;
        var t = new Texture2D(Size(background.RectTransform.Rect.Width * textureSizeFactor, 64), 1);
        background.Texture = t;
        return t;
    }

    private void PaintChannel(Texture2D? t, int channel)
    {
        if (t is null) return;
        Color c = adjustRGBSliderColors ? currentColor with { A = 1f } : new Color(0f, 0f, 0f, 1f);
        int w = t.Width;
        for (int i = 0; i < w; i++)
        {
            float x = w == 1 ? 1f : i / (float)(w - 1);
            t.SetPixel(i, 0, channel switch { 0 => c with { R = x }, 1 => c with { G = x }, _ => c with { B = x } });
        }
        t.Apply();
    }

    private static int Size(float size, int fallback)
    {
        int n = (int)size;
        return n > 0 ? n : fallback;
    }
}
