
namespace Sightline.Engine.UI;

/// <summary>A draw call: a range of indices or glyphs, clipped to <see cref="Clip"/> (window pixels).</summary>
public struct UiDrawCommand
{
    public UiCommandKind Kind;
    public int Start;
    public int Count;
    public Rendering.Texture2D? Texture;
    public Rect Clip;
}
