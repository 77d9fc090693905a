using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>Sets the scale factor of the root canvas on the same object.</summary>
public sealed class CanvasScaler : Behaviour
{
    private UiScaleMode _uiScaleMode = UiScaleMode.ConstantPixelSize;
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    public UiScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set { if (_uiScaleMode == value) return; _uiScaleMode = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>The screen size the layout was designed for (default 1920 × 1080).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { if (_referenceResolution == value) return; _referenceResolution = value; Host.Ui.MarkChanged(); }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set { if (_screenMatchMode == value) return; _screenMatchMode = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>
    /// 0 matches the width, 1 the height; values between blend in log space, so the scale is
    /// (w / refW)^(1 − m) · (h / refH)^m — halfway between a doubled and a halved ratio is 1.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { if (_matchWidthOrHeight == value) return; _matchWidthOrHeight = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>Scale for <see cref="UiScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { if (_scaleFactor == value) return; _scaleFactor = value; Host.Ui.MarkChanged(); }
    }

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == UiScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        float rx = screenWidth / reference.X, ry = screenHeight / reference.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(rx, ry);
            case ScreenMatchMode.Shrink: return MathF.Max(rx, ry);
            default:
                float m = Mathf.Clamp01(MatchWidthOrHeight);
                float log = Mathf.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), m);
                return MathF.Pow(2f, log);
        }
    }

    protected internal override void OnEnable() => GetComponent<RectTransform>()?.InvalidateComponents();
}
