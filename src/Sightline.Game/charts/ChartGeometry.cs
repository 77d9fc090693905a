using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Charts;

/// <summary>Triangle shapes the custom-drawn charts share.</summary>
internal static class ChartGeometry
{
    /// <summary>A line A→B of width w as a quad: A ± n, B ± n with n the half-width normal. Nothing when A ≈ B.</summary>
    public static void AddLine(VertexHelper vh, Vector2 a, Vector2 b, float width, Color32 color)
    {
        Vector2 ab = b - a;
        if (ab.LengthSquared() <= 0.0001f) return;
        Vector2 d = Vector2.Normalize(ab);
        Vector2 n = new Vector2(-d.Y, d.X) * (width / 2f);
        int start = vh.CurrentVertCount;
        vh.AddVert(a + n, color);
        vh.AddVert(a - n, color);
        vh.AddVert(b + n, color);
        vh.AddVert(b - n, color);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 1, start + 3, start + 2);
    }
}
