
namespace Sightline.Engine.UI;

/// <summary>
/// The UI of one frame, flattened in drawing order (canvases by sorting order, then hierarchy
/// order). The UI system fills it; the window draws it on top of the 3D view. Reused every frame
/// (cleared, never reallocated once warm).
/// </summary>
public sealed class UiDrawList
{
    public readonly List<UiVertex> Vertices;
    public readonly List<int> Indices;
    public readonly List<UiGlyph> Glyphs;
    public readonly List<UiDrawCommand> Commands;

    public UiDrawList() : this(4096, 8192, 2048, 256) { }

    internal UiDrawList(int vertices, int indices, int glyphs, int commands)
    {
        Vertices = new List<UiVertex>(vertices);
        Indices = new List<int>(indices);
        Glyphs = new List<UiGlyph>(glyphs);
        Commands = new List<UiDrawCommand>(commands);
    }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Glyphs.Clear();
        Commands.Clear();
    }
}
