using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>A UI vertex in window pixels (origin top-left, y down), with colour and texture coordinate.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public UiVertex(Vector2 position, Color32 color, Vector2 uv = default)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>One glyph to draw: a codepoint at a baseline-left pen position, in window pixels (y down).</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color32 Color;
}

public enum UiCommandKind
{
    /// <summary>Indexed triangles from <see cref="UiDrawList.Vertices"/>, untextured or with <see cref="UiDrawCommand.Texture"/>.</summary>
    Triangles = 0,

    /// <summary>A run of glyphs from <see cref="UiDrawList.Glyphs"/>.</summary>
    Glyphs = 1,
}

/// <summary>A draw call: a range of indices or glyphs, clipped to <see cref="Clip"/> (window pixels).</summary>
public struct UiDrawCommand
{
    public UiCommandKind Kind;
    public int Start;
    public int Count;
    public Rendering.Texture2D? Texture;
    public Rect Clip;
}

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
