using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Rooms;

/// <summary>A tileable square with grid lines along two edges, so a tiled floor reads as a metre grid.</summary>
public static class GridTexture
{
    public static Texture2D Create(Color fill, Color line, int size = 128, int lineWidth = 3)
    {
        var tex = new Texture2D(size, size);
        Color32 f = fill, l = line;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool onLine = x < lineWidth || y < lineWidth;
            tex.SetPixel(x, y, onLine ? l : f);
        }
        tex.Apply();
        return tex;
    }
}
