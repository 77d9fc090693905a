using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Draws a copy of the graphic on the same object behind it, moved by <see cref="EffectDistance"/>
/// canvas units, in <see cref="EffectColor"/> (its alpha times the graphic's when
/// <see cref="UseGraphicAlpha"/>). Works for images, custom graphics and text.
/// </summary>
public class Shadow : Behaviour
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    public Color EffectColor { get => _effectColor; set { _effectColor = value; Dirty(); } }
    public Vector2 EffectDistance { get => _effectDistance; set { _effectDistance = value; Dirty(); } }
    public bool UseGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; Dirty(); } }

    /// <summary>The offsets of the copies drawn.</summary>
    internal virtual int CopyCount => 1;

    internal virtual Vector2 CopyOffset(int index) => _effectDistance;

    private void Dirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    /// <summary>Puts the copies in front of the graphic's triangles in drawing order (so behind it on screen).</summary>
    internal void ModifyMesh(VertexHelper vh)
    {
        List<UiVertex> verts = vh.Vertices;
        List<int> indices = vh.Indices;
        int n = verts.Count, m = indices.Count;
        if (n == 0) return;
        int copies = CopyCount;
        for (int c = 0; c < copies; c++)
        {
            Vector2 offset = CopyOffset(c);
            for (int i = 0; i < n; i++)
            {
                UiVertex v = verts[i];
                v.Position += offset;
                v.Color = ShadowColor(v.Color);
                verts.Add(v);
            }
        }
        // Original triangles go last; the first copies of the index list are re-pointed at the copies.
        for (int c = 0; c < copies; c++)
            for (int k = 0; k < m; k++) indices.Add(indices[k]);
        for (int c = 0; c < copies; c++)
            for (int k = 0; k < m; k++) indices[c * m + k] += n * (c + 1);
    }

    internal Color32 ShadowColor(Color32 original)
    {
        Color c = _effectColor;
        if (_useGraphicAlpha) c = c.WithAlpha(c.A * original.A / 255f);
        return c;
    }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
