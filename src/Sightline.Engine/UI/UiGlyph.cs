using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>One glyph to draw: a codepoint at a baseline-left pen position, in window pixels (y down).</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color32 Color;
}
