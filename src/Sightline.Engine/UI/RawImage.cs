using Sightline.Engine.Rendering;

namespace Sightline.Engine.UI;

/// <summary>
/// A texture drawn over the rectangle. <see cref="UvRect"/> picks the part of the texture, in
/// texture space with (0,0) at the bottom-left and (1,1) at the top-right.
/// </summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }
    public override Texture2D? MainTexture => _texture;

    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    /// <summary>A fully transparent image is a pointer target only: nothing is drawn.</summary>
    internal override void Emit(UiDrawBuilder builder, in UiNode node)
    {
        if (Color.A > 0f) base.Emit(builder, node);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Rect rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        ShapeBuilder.AddQuad(vh, rect, Color, _uvRect);
    }
}
