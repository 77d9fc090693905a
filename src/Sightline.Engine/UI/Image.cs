using Sightline.Engine.Rendering;

namespace Sightline.Engine.UI;

/// <summary>
/// A coloured (optionally textured) rectangle, with rounded corners of <see cref="CornerRadius"/>
/// canvas units (clamped to half the shorter side), or a part of it for progress bars and timers
/// (<see cref="ImageType.Filled"/>). Fills cut the rounded shape, so a rounded bar stays rounded.
/// </summary>
public class Image : Graphic
{
    private Texture2D? _texture;
    private ImageType _type;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private float _cornerRadius;

    public Texture2D? Texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }
    public override Texture2D? MainTexture => _texture;

    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); } }

    /// <summary>Where the fill starts (see <see cref="UI.FillOrigin"/>).</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>Radial fills turn clockwise (default) or counter-clockwise.</summary>
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>0–1 share shown by a filled image.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = Mathf.Clamp01(value);
            if (_fillAmount == v) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Corner rounding in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set { value = MathF.Max(0f, value); if (_cornerRadius == value) return; _cornerRadius = value; SetVerticesDirty(); } }

    /// <summary>A fully transparent image is a pointer target only: nothing is drawn.</summary>
    internal override void Emit(UiDrawBuilder builder, in UiNode node)
    {
        if (Color.A > 0f) base.Emit(builder, node);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Rect rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Color32 color = Color;
        if (_type == ImageType.Simple && _cornerRadius <= 0f)
        {
            ShapeBuilder.AddQuad(vh, rect, color, new Rect(0f, 0f, 1f, 1f));
            return;
        }
        if (_type == ImageType.Simple || _fillAmount >= 1f)
        {
            ShapeBuilder.AddRoundedRect(vh, rect, _cornerRadius, color);
            return;
        }
        List<System.Numerics.Vector2> outline = vh.ScratchA, cut = vh.ScratchB;
        ShapeBuilder.RoundedOutline(outline, rect, _cornerRadius);
        if (_fillAmount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == UI.FillOrigin.Right) ShapeBuilder.ClipHalfPlane(outline, cut, 0, rect.XMax - rect.Width * _fillAmount, keepBelow: false);
                else ShapeBuilder.ClipHalfPlane(outline, cut, 0, rect.XMin + rect.Width * _fillAmount, keepBelow: true);
                ShapeBuilder.AddConvex(vh, cut, color, rect);
                break;
            case FillMethod.Vertical:
                if (_fillOrigin == UI.FillOrigin.Top) ShapeBuilder.ClipHalfPlane(outline, cut, 1, rect.YMax - rect.Height * _fillAmount, keepBelow: false);
                else ShapeBuilder.ClipHalfPlane(outline, cut, 1, rect.YMin + rect.Height * _fillAmount, keepBelow: true);
                ShapeBuilder.AddConvex(vh, cut, color, rect);
                break;
            default:
                float origin = (_fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                ShapeBuilder.AddRadial(vh, outline, cut, color, rect, _fillAmount, origin, _fillClockwise);
                break;
        }
    }
}
