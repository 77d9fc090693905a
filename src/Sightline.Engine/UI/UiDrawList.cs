
namespace Sightline.Engine.UI;

/// <summary>
/// The UI of one frame, flattened in drawing order (canvases by sorting order, then hierarchy
/// order). The UI system fills it; the window draws it on top of the 3D view. Reused every frame
/// (cleared, never reallocated once warm).
/// </summary>
public sealed class UiDrawList
{
    public readonly List<UiVertex> Vertices = new(4096);
    public readonly List<int> Indices = new(8192);
    public readonly List<UiGlyph> Glyphs = new(2048);
    public readonly List<UiDrawCommand> Commands = new(256);

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Glyphs.Clear();
        Commands.Clear();
    }
}
