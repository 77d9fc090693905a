using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Crosshair;

/// <summary>
/// Draws a <see cref="CrosshairShape"/> as triangles around its own pivot: outlines first (so no
/// outline covers another part's fill), then the four lines, the ring and the dot.
/// <para>
/// On a screen canvas every edge of the lines, the dot and their outlines lies on a screen pixel:
/// widths are rounded to whole pixels (at least one), the centre is the screen pixel corner
/// nearest to the pivot, moved half a pixel when the width is odd, and the distances of the line
/// ends are rounded the same way on both sides, so opposite lines stay mirror images and a gap
/// never differs by a pixel between left and right. The ring is not on the pixel grid; it fades
/// out over one pixel at each edge instead, and a ring thinner than a pixel is drawn one pixel
/// wide at a matching lower opacity, so it never breaks into dashes. On a world-space canvas the
/// shape is drawn as it is, without alignment or fading.
/// </para>
/// The triangles are rebuilt only when <see cref="Draw(in CrosshairShape)"/> is given a different shape, or when the
/// canvas scale or the pivot's screen position changes; a still crosshair costs nothing per frame,
/// and the pivot is looked up again only after something changed in its canvas's tree.
/// </summary>
public sealed class CrosshairGraphic : Graphic
{
    private const float Epsilon = 1e-4f;

    private CrosshairShape _shape;
    private bool _hasShape;
    private float _builtScale = float.NaN;
    private Vector2 _builtPivot = new(float.NaN, float.NaN);

    // The canvas and its tree version when the pixel grid was last compared with the built one.
    private Canvas? _gridSeenCanvas;
    private int _gridSeenVersion;

    // A rebuild this class asked for and the UI has not run yet: it reads the pixel grid itself.
    private bool _rebuildAsked;

    // Filled while a mesh is built: screen pixels per canvas unit, the pivot in screen pixels, and
    // whether edges are aligned to pixels at all.
    private float _k = 1f;
    private Vector2 _pivot;
    private bool _snap;

    /// <summary>The shape drawn (default until the first <see cref="Draw(in CrosshairShape)"/>, which draws nothing).</summary>
    public CrosshairShape Shape => _shape;

    /// <summary>True once a shape was given.</summary>
    public bool HasShape => _hasShape;

    /// <summary>Shows <paramref name="config"/> at <paramref name="spread"/>; the triangles are rebuilt only when the shape changed.</summary>
    public void Draw(CrosshairConfig config, float spread) => Draw(CrosshairShape.From(config, spread));

    public void Draw(in CrosshairShape shape)
    {
        if (_hasShape && shape == _shape) return;
        _shape = shape;
        _hasShape = true;
        ShapeVersion++;
        _rebuildAsked = true;
        SetVerticesDirty();
    }

    /// <summary>Moves whenever <see cref="Draw(in CrosshairShape)"/> takes a different shape.</summary>
    public int ShapeVersion { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        // A resized window moves the pixel grid under the crosshair without changing its shape.
        // A rebuild still to come (a new shape: the running spread) reads the grid itself. Else,
        // where the pivot sits on the screen can only change with the canvas tree's version (the
        // screen size, the scaling and every rectangle's place count in it), so while that stands
        // still the walk up the rectangles is skipped. A change that could give the crosshair
        // another root canvas moves every tree's version, so while the last one's stands still it
        // is still the crosshair's canvas.
        if (_rebuildAsked) return;
        Canvas? seen = _gridSeenCanvas;
        if (seen && seen!.TreeVersion == _gridSeenVersion) return;
        Canvas? canvas = Canvas;
        _gridSeenCanvas = canvas;
        if (canvas is not null) _gridSeenVersion = canvas.TreeVersion;
        ReadPixelGrid(out float k, out Vector2 pivot, out _);
        if (k != _builtScale || pivot != _builtPivot)
        {
            _rebuildAsked = true;
            SetVerticesDirty();
        }
    }

    private void ReadPixelGrid(out float k, out Vector2 pivot, out bool snap)
    {
        Canvas? canvas = Canvas;
        snap = canvas is not null && canvas.RootCanvas.RenderMode != RenderMode.WorldSpace;
        if (!snap)
        {
            k = 1f;
            pivot = default;
            return;
        }
        k = canvas!.ScaleFactor;
        if (!(k > 0f)) k = 1f;
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        Rect rect = RectTransform.Rect;
        pivot = new Vector2(corners[0].X - rect.XMin * k, corners[0].Y - rect.YMin * k);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        _rebuildAsked = false;
        ReadPixelGrid(out _k, out _pivot, out _snap);
        _builtScale = _k;
        _builtPivot = _pivot;
        if (!_hasShape) return;
        CrosshairShape s = _shape;
        Color tint = Color;
        Color32 fill = s.Color * tint;
        Color32 outline = s.OutlineColor * tint;

        // Everything below is in "target space": screen pixels when aligning, else canvas units.
        Vector2 c0 = _snap ? new Vector2(Round(_pivot.X), Round(_pivot.Y)) : Vector2.Zero;

        bool cross = s.ShowCross && s.LineLength > Epsilon && s.LineThickness > Epsilon;
        float t = cross ? SnapSize(s.LineThickness) : 0f;
        bool lineHalf = _snap && IsOdd(t);
        Vector2 lc = lineHalf ? c0 + new Vector2(0.5f, 0.5f) : c0;
        float dIn = 0f, dOut = 0f;
        if (cross)
        {
            dIn = SnapDistance(s.LineInnerDistance * _k, lineHalf);
            dOut = SnapDistance(s.LineOuterDistance * _k, lineHalf);
            if (_snap && dOut - dIn < 1f) dOut = dIn + 1f;
        }

        bool dot = s.ShowDot && s.DotSize > Epsilon;
        float ds = dot ? SnapSize(s.DotSize) : 0f;
        Vector2 dc = _snap && IsOdd(ds) ? c0 + new Vector2(0.5f, 0.5f) : c0;

        bool ring = s.ShowCircle && s.RingOuterRadius > Epsilon;
        Vector2 rc = cross ? lc : dot ? dc : c0;
        float rOut = s.RingOuterRadius * _k, rIn = s.RingInnerRadius * _k;

        float fringe = _snap ? 1f : 0f;
        if (s.ShowOutline && s.OutlineThickness > Epsilon && s.OutlineColor.A > 0f)
        {
            float ot = SnapSize(s.OutlineThickness);
            if (cross) AddLines(vh, lc, t * 0.5f + ot, dIn - ot, dOut + ot, outline);
            if (ring) AddAnnulus(vh, rc, rIn - ot, rOut + ot, outline, fringe);
            if (dot) AddBox(vh, dc.X - ds * 0.5f - ot, dc.Y - ds * 0.5f - ot, dc.X + ds * 0.5f + ot, dc.Y + ds * 0.5f + ot, outline);
        }
        if (cross) AddLines(vh, lc, t * 0.5f, dIn, dOut, fill);
        if (ring) AddAnnulus(vh, rc, rIn, rOut, fill, fringe);
        if (dot) AddBox(vh, dc.X - ds * 0.5f, dc.Y - ds * 0.5f, dc.X + ds * 0.5f, dc.Y + ds * 0.5f, fill);
    }

    /// <summary>The four lines around <paramref name="c"/>: half width <paramref name="half"/>, ends at the two distances.</summary>
    private void AddLines(VertexHelper vh, Vector2 c, float half, float inner, float outer, Color32 color)
    {
        AddBox(vh, c.X - half, c.Y + inner, c.X + half, c.Y + outer, color);
        AddBox(vh, c.X - half, c.Y - outer, c.X + half, c.Y - inner, color);
        AddBox(vh, c.X - outer, c.Y - half, c.X - inner, c.Y + half, color);
        AddBox(vh, c.X + inner, c.Y - half, c.X + outer, c.Y + half, color);
    }

    private void AddBox(VertexHelper vh, float xMin, float yMin, float xMax, float yMax, Color32 color)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(ToLocal(xMin, yMin), color);
        vh.AddVert(ToLocal(xMin, yMax), color);
        vh.AddVert(ToLocal(xMax, yMax), color);
        vh.AddVert(ToLocal(xMax, yMin), color);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// A ring from <paramref name="inner"/> to <paramref name="outer"/> as bands between circles of
    /// given opacity. With a fringe, the edges fade over one pixel centred on them (so the covered
    /// width stays the same), and a ring thinner than the fringe becomes a one-pixel band whose
    /// opacity is its width.
    /// </summary>
    private void AddAnnulus(VertexHelper vh, Vector2 c, float inner, float outer, Color32 color, float fringe)
    {
        inner = MathF.Max(0f, inner);
        if (outer <= inner) return;
        Span<float> radius = stackalloc float[4];
        Span<float> opacity = stackalloc float[4];
        int levels;
        float width = outer - inner;
        float h = fringe * 0.5f;
        if (fringe <= 0f)
        {
            radius[0] = inner; opacity[0] = 1f;
            radius[1] = outer; opacity[1] = 1f;
            levels = 2;
        }
        else if (width < fringe)
        {
            float mid = (inner + outer) * 0.5f;
            radius[0] = MathF.Max(0f, mid - fringe); opacity[0] = 0f;
            radius[1] = mid; opacity[1] = width / fringe;
            radius[2] = mid + fringe; opacity[2] = 0f;
            levels = 3;
        }
        else if (inner <= 0f)
        {
            // A filled disc: no inner edge to fade.
            radius[0] = 0f; opacity[0] = 1f;
            radius[1] = outer - h; opacity[1] = 1f;
            radius[2] = outer + h; opacity[2] = 0f;
            levels = 3;
        }
        else
        {
            radius[0] = MathF.Max(0f, inner - h); opacity[0] = 0f;
            radius[1] = inner + h; opacity[1] = 1f;
            radius[2] = outer - h; opacity[2] = 1f;
            radius[3] = outer + h; opacity[3] = 0f;
            levels = 4;
        }

        // About one segment per two pixels of circumference; without a pixel grid a fixed count.
        int segments = _snap ? Math.Clamp((int)MathF.Ceiling(MathF.Tau * outer / 2f), 24, 128) : 64;
        int start = vh.CurrentVertCount;
        for (int l = 0; l < levels; l++)
        {
            Color32 lc = new(color.R, color.G, color.B, (byte)Math.Clamp((int)(color.A * opacity[l] + 0.5f), 0, 255));
            for (int i = 0; i < segments; i++)
            {
                (float sin, float cos) = MathF.SinCos(MathF.Tau * i / segments);
                vh.AddVert(ToLocal(c.X + cos * radius[l], c.Y + sin * radius[l]), lc);
            }
        }
        for (int l = 0; l + 1 < levels; l++)
        {
            int a = start + l * segments, b = a + segments;
            for (int i = 0; i < segments; i++)
            {
                int j = i + 1 == segments ? 0 : i + 1;
                vh.AddTriangle(a + i, a + j, b + j);
                vh.AddTriangle(b + j, b + i, a + i);
            }
        }
    }

    private Vector2 ToLocal(float x, float y) => _snap ? new Vector2((x - _pivot.X) / _k, (y - _pivot.Y) / _k) : new Vector2(x, y);

    /// <summary>A size in target space: whole pixels (at least one) when aligning.</summary>
    private float SnapSize(float canvasSize) => _snap ? MathF.Max(1f, Round(canvasSize * _k)) : canvasSize;

    /// <summary>
    /// A distance from the centre in target space, rounded by its magnitude so that both sides
    /// round alike; from a half-pixel centre it lands on half pixels, so the edge is on a pixel.
    /// </summary>
    private float SnapDistance(float pixels, bool halfCentre)
    {
        if (!_snap) return pixels / _k;
        float a = MathF.Abs(pixels);
        float r = halfCentre ? MathF.Floor(a) + 0.5f : Round(a);
        return pixels < 0f ? -r : r;
    }

    private static float Round(float v) => MathF.Floor(v + 0.5f);

    private static bool IsOdd(float whole) => ((int)whole & 1) == 1;
}
