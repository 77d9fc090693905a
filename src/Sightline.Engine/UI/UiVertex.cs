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
