using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;

namespace Sightline.Game.Widgets;

/// <summary>
/// The compact colour picker: a hue strip, a saturation/value square for the current hue, an
/// alpha slider, the current and the previous colour, and an optional hex field. It sits on the
/// picker's root object; presses and drags anywhere on the root that began on the strip or the
/// square pick the colour (mouse and every touch pointer alike), and a drag stays with the control
/// it began on even when the pointer leaves it.
/// <para>
/// The strip and the square are textures computed here pixel by pixel, one pixel per canvas unit
/// of their rectangles at creation (128 where a rectangle has no size yet). Every hue change
/// repaints the whole square. <see cref="currentColor"/> is always the colour of (hue, saturation,
/// value) with the alpha, except right after <see cref="SetColor"/>, which takes the colour as
/// given. Markers are placed relative to the centre of their parent, so each marker's parent must
/// be centred on the strip or square (the marker anchored at that parent's centre).
/// </para>
/// <see cref="OnColorChange"/> is raised by every change through the strip, the square, the alpha
/// and the hex field, and once by restoring the previous colour; <see cref="SetColor"/> raises it
/// only through the alpha slider, when the slider's value moves.
/// </summary>
public sealed class SimpleColorPicker : GameBehaviour, IPointerDownHandler, IDragHandler, IPointerClickHandler, IInitializePotentialDragHandler
{
    /// <summary>Texture length used for a rectangle that has no size at creation.</summary>
    public const int FallbackTextureSize = 128;

    /// <summary>Swatch of <see cref="currentColor"/>.</summary>
    public Image? currentColorImage;

    /// <summary>Swatch of <see cref="previousColor"/>; a button on its object restores that colour.</summary>
    public Image? previousColorImage;

    /// <summary>The hue strip; its texture is generated.</summary>
    public RawImage? hueRawImage;

    /// <summary>Marker on the strip, anchored at the centre of a parent centred on the strip.</summary>
    public RectTransform? hueHandle;

    /// <summary>The saturation/value square; its texture is generated.</summary>
    public RawImage? svRawImage;

    /// <summary>Marker in the square, anchored at the centre of a parent centred on the square.</summary>
    public RectTransform? svHandle;

    /// <summary>The square marker's image, tinted with the opaque current colour.</summary>
    public Image? svHandleImage;

    /// <summary>Alpha, 0–1.</summary>
    public Slider? alphaSlider;

    /// <summary>Optional "#RRGGBB" field: shows the current colour and takes a typed one when the edit ends.</summary>
    public InputField? hexInput;

    /// <summary>The strip runs bottom to top; false: left to right.</summary>
    public bool isVerticalHue = true;

    public Color currentColor = new(1f, 1f, 1f, 1f);

    /// <summary>The colour last given to <see cref="SetColor"/>.</summary>
    public Color previousColor = new(1f, 1f, 1f, 1f);

    public float hue;
    public float saturation = 1f;
    public float value = 1f;
    public float alpha = 1f;

    public Texture2D? hueTexture;
    public Texture2D? svTexture;

    /// <summary>The current press began in the square.</summary>
    public bool isDraggingSV;

    /// <summary>Raised with the new colour on every change through the strip, the square, the alpha or the hex field.</summary>
    public event Action<Color>? OnColorChange;

    private Action<float>? _alphaListener;
    private Action? _previousListener;
    private Action<string>? _hexListener;
    private Button? _previousButton;
    private bool _raisedSinceMark;

    protected override void Awake()
    {
        GenerateHueTexture();
        GenerateSVTexture();
        SetColor(currentColor);
        if (alphaSlider is not null)
        {
            _alphaListener = SetAlpha;
            alphaSlider.OnValueChanged.AddListener(_alphaListener);
        }
        if (hueRawImage is not null) hueRawImage.RaycastTarget = true;
        if (svRawImage is not null) svRawImage.RaycastTarget = true;
        if (previousColorImage is not null && previousColorImage.GetComponent<Button>() is Button b)
        {
            _previousButton = b;
            _previousListener = OnPreviousColorClicked;
            b.OnClick.AddListener(_previousListener);
        }
        if (hexInput is not null)
        {
            _hexListener = OnHexEdited;
            hexInput.OnEndEdit.AddListener(_hexListener);
        }
    }

    protected override void OnDisable() => isDraggingSV = false;

    protected override void OnDestroy()
    {
        if (alphaSlider is not null && _alphaListener is not null) alphaSlider.OnValueChanged.RemoveListener(_alphaListener);
        if (_previousButton is not null && _previousListener is not null) _previousButton.OnClick.RemoveListener(_previousListener);
        if (hexInput is not null && _hexListener is not null) hexInput.OnEndEdit.RemoveListener(_hexListener);
        // The window's texture cache lets go of a texture nothing draws any more.
        if (hueRawImage is not null && hueRawImage.Texture == hueTexture) hueRawImage.Texture = null;
        if (svRawImage is not null && svRawImage.Texture == svTexture) svRawImage.Texture = null;
        hueTexture = null;
        svTexture = null;
    }

    // ---- the colour ------------------------------------------------------------------------------

    /// <summary>
    /// Makes <paramref name="color"/> both the current and the previous colour and shows it. Raises
    /// nothing itself; setting the alpha slider to a different value raises <see cref="OnColorChange"/>
    /// through the slider.
    /// </summary>
    public void SetColor(Color color)
    {
        currentColor = color;
        previousColor = color;
        alpha = color.A;
        (hue, saturation, value) = HsvColor.ToHsv(color);
        PlaceHueHandle();
        FillSVTexture();
        PlaceSVHandle();
        PaintSwatches();
        RefreshHexText();
        alphaSlider?.Value = alpha;
    }

    /// <summary>Sets the hue (clamped to 0–1), repaints the square and raises <see cref="OnColorChange"/>.</summary>
    public void SetHue(float h)
    {
        hue = Mathf.Clamp01(h);
        PlaceHueHandle();
        FillSVTexture();
        UpdateCurrentColor();
    }

    /// <summary>Sets saturation and value (each clamped to 0–1) and raises <see cref="OnColorChange"/>.</summary>
    public void SetSV(float s, float v)
    {
        saturation = Mathf.Clamp01(s);
        value = Mathf.Clamp01(v);
        PlaceSVHandle();
        UpdateCurrentColor();
    }

    /// <summary>
    /// Sets the alpha (clamped to 0–1) and raises <see cref="OnColorChange"/>; the alpha slider's
    /// listener. Called from code, it moves the slider too (without a second notice), so the slider
    /// never shows another alpha than the colour's.
    /// </summary>
    public void SetAlpha(float a)
    {
        alpha = Mathf.Clamp01(a);
        alphaSlider?.SetValueWithoutNotify(alpha);
        UpdateCurrentColor();
    }

    /// <summary>
    /// Takes a typed colour (see <see cref="HexColor"/> for the forms accepted): hue, saturation and
    /// value follow it, the alpha and the previous colour stay, and <see cref="OnColorChange"/> is
    /// raised. Text that is no colour changes nothing. True when the text was a colour.
    /// </summary>
    public bool SetHex(string text)
    {
        if (!HexColor.TryParse(text, out Color rgb)) return false;
        (hue, saturation, value) = HsvColor.ToHsv(rgb);
        PlaceHueHandle();
        FillSVTexture();
        PlaceSVHandle();
        UpdateCurrentColor();
        return true;
    }

    /// <summary>
    /// Restores the previous colour (<see cref="SetColor"/> with it) and raises
    /// <see cref="OnColorChange"/> once with it, whether or not the alpha moved: whoever follows
    /// the picker must see the colour come back, or the crosshair would keep the discarded one
    /// while the picker shows the restored one.
    /// </summary>
    public void OnPreviousColorClicked()
    {
        _raisedSinceMark = false;
        SetColor(previousColor);
        if (!_raisedSinceMark) OnColorChange?.Invoke(currentColor);
    }

    private void OnHexEdited(string text)
    {
        SetHex(text);
        // Whatever was typed, the field ends up showing the colour in force.
        RefreshHexText();
    }

    private void UpdateCurrentColor()
    {
        currentColor = HsvColor.FromHsv(hue, saturation, value, alpha);
        PaintSwatches();
        RefreshHexText();
        _raisedSinceMark = true;
        OnColorChange?.Invoke(currentColor);
    }

    private void PaintSwatches()
    {
        currentColorImage?.Color = currentColor;
        previousColorImage?.Color = previousColor;
        svHandleImage?.Color = HsvColor.FromHsv(hue, saturation, value);
    }

    private void RefreshHexText()
    {
        if (hexInput is not null && !hexInput.IsFocused) hexInput.SetTextWithoutNotify(HexColor.Format(currentColor));
    }

    // ---- markers and pictures --------------------------------------------------------------------

    private float HueLength
    {
        get
        {
            if (hueRawImage is null) return 0f;
            Rect r = hueRawImage.RectTransform.Rect;
            return isVerticalHue ? r.Height : r.Width;
        }
    }

    private void PlaceHueHandle()
    {
        if (hueHandle is null) return;
        float length = HueLength;
        float p = length * hue - length * 0.5f;
        hueHandle.AnchoredPosition = isVerticalHue ? new Vector2(0f, p) : new Vector2(p, 0f);
    }

    private void PlaceSVHandle()
    {
        if (svHandle is null || svRawImage is null) return;
        Rect r = svRawImage.RectTransform.Rect;
        svHandle.AnchoredPosition = new Vector2(saturation * r.Width - r.Width * 0.5f, value * r.Height - r.Height * 0.5f);
    }

    private static int TextureLength(float size)
    {
        int n = (int)size;
        return n > 0 ? n : FallbackTextureSize;
    }

    private void GenerateHueTexture()
    {
        if (hueRawImage is null) return;
        int n = TextureLength(HueLength);
        var texture = isVerticalHue ? new Texture2D(1, n) : new Texture2D(n, 1);
        for (int i = 0; i < n; i++)
        {
            Color32 c = HsvColor.FromHsv(i / (float)n, 1f, 1f);
            // Texture rows run from the top; pixel i counts from the bottom.
            if (isVerticalHue) texture.SetPixel(0, n - 1 - i, c);
            else texture.SetPixel(i, 0, c);
        }
        texture.Apply();
        hueTexture = texture;
        hueRawImage.Texture = texture;
    }

    private void GenerateSVTexture()
    {
        if (svRawImage is null) return;
        Rect r = svRawImage.RectTransform.Rect;
        svTexture = new Texture2D(TextureLength(r.Width), TextureLength(r.Height));
        svRawImage.Texture = svTexture;
        FillSVTexture();
    }

    /// <summary>Repaints every pixel of the square for the current hue: pixel (x, y) from the bottom left is (hue, x / W, y / H).</summary>
    private void FillSVTexture()
    {
        Texture2D? t = svTexture;
        if (t is null) return;
        int w = t.Width, h = t.Height;
        for (int y = 0; y < h; y++)
        {
            int row = h - 1 - y;
            float v = y / (float)h;
            for (int x = 0; x < w; x++) t.SetPixel(x, row, HsvColor.FromHsv(hue, x / (float)w, v));
        }
        t.Apply();
    }

    // ---- pointer ---------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        GameObject? hit = eventData.PointerCurrentRaycast.GameObject;
        if (hit is null) return;
        if (svRawImage is not null && IsAtOrBelow(hit, svRawImage.GameObject))
        {
            isDraggingSV = true;
            HandleSVInput(eventData);
        }
        else if (hueRawImage is not null && IsAtOrBelow(hit, hueRawImage.GameObject))
        {
            isDraggingSV = false;
            HandleHueInput(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isDraggingSV)
        {
            if (svRawImage is not null) HandleSVInput(eventData);
        }
        else if (hueRawImage is not null)
        {
            HandleHueInput(eventData);
        }
    }

    /// <summary>Presses do the work; a click adds nothing.</summary>
    public void OnPointerClick(PointerEventData eventData) { }

    /// <summary>A drag follows the pointer from the first pixel, as a slider's does.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private static bool IsAtOrBelow(GameObject hit, GameObject ancestor)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    private void HandleSVInput(PointerEventData e)
    {
        RectTransform rt = svRawImage!.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out Vector2 local)) return;
        Rect r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float x = Mathf.Clamp(local.X - r.Center.X, -r.Width * 0.5f, r.Width * 0.5f);
        float y = Mathf.Clamp(local.Y - r.Center.Y, -r.Height * 0.5f, r.Height * 0.5f);
        SetSV((x + r.Width * 0.5f) / r.Width, (y + r.Height * 0.5f) / r.Height);
    }

    private void HandleHueInput(PointerEventData e)
    {
        RectTransform rt = hueRawImage!.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out Vector2 local)) return;
        Rect r = rt.Rect;
        float length = isVerticalHue ? r.Height : r.Width;
        if (length <= 0f) return;
        float p = isVerticalHue ? local.Y - r.Center.Y : local.X - r.Center.X;
        SetHue((length * 0.5f + p) / length);
    }
}
