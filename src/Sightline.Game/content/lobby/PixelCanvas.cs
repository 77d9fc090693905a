using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// A small software painter for the lobby's pictures: shapes are drawn from their signed distance,
/// so every edge is anti-aliased at any size. Coordinates are pixels with y up; textures store
/// their top row first, so <see cref="ToTexture"/> turns the rows over.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y]
    {
        get
        {
            Vector4 p = _pixels[y * Width + x];
            return new Color(p.X, p.Y, p.Z, p.W);
        }
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void VerticalGradient(Color bottom, Color top)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = Height > 1 ? y / (float)(Height - 1) : 0f;
            Vector4 c = Vector4.Lerp(ToVector(bottom), ToVector(top), t);
            for (int x = 0; x < Width; x++) _pixels[y * Width + x] = c;
        }
    }

    /// <summary>A soft round glow: full <paramref name="color"/> at the centre, fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Color color)
    {
        Cover(centre - new Vector2(radius), centre + new Vector2(radius), p =>
        {
            float d = Vector2.Distance(p, centre) / radius;
            float k = MathF.Max(0f, 1f - d);
            return k * k;
        }, color);
    }

    public void Disc(Vector2 centre, float radius, Color color) =>
        Cover(centre - new Vector2(radius + 1f), centre + new Vector2(radius + 1f), p => Coverage(Vector2.Distance(p, centre) - radius), color);

    /// <summary>A ring between <paramref name="inner"/> and <paramref name="outer"/> radius.</summary>
    public void Ring(Vector2 centre, float inner, float outer, Color color)
    {
        float mid = (inner + outer) * 0.5f, half = (outer - inner) * 0.5f;
        Cover(centre - new Vector2(outer + 1f), centre + new Vector2(outer + 1f),
            p => Coverage(MathF.Abs(Vector2.Distance(p, centre) - mid) - half), color);
    }

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="radius"/> thick each side.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Color color)
    {
        Vector2 min = Vector2.Min(a, b) - new Vector2(radius + 1f), max = Vector2.Max(a, b) + new Vector2(radius + 1f);
        Cover(min, max, p => Coverage(SegmentDistance(p, a, b) - radius), color);
    }

    /// <summary>An axis-aligned rectangle with rounded corners.</summary>
    public void RoundedRect(Vector2 min, Vector2 max, float cornerRadius, Color color)
    {
        Vector2 centre = (min + max) * 0.5f, half = (max - min) * 0.5f - new Vector2(cornerRadius);
        Cover(min - Vector2.One, max + Vector2.One, p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half;
            float outside = Vector2.Max(q, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
            return Coverage(outside + inside - cornerRadius);
        }, color);
    }

    /// <summary>The picture as a texture (bilinear, so it stays smooth when the tile is scaled).</summary>
    public Texture2D ToTexture()
    {
        var tex = new Texture2D(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                tex.SetPixel(x, Height - 1 - y, this[x, y]);
        tex.Apply();
        return tex;
    }

    private void Cover(Vector2 min, Vector2 max, Func<Vector2, float> coverage, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        Vector4 src = ToVector(color);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float a = coverage(new Vector2(x + 0.5f, y + 0.5f)) * src.W;
                if (a <= 0f) continue;
                ref Vector4 dst = ref _pixels[y * Width + x];
                // Source-over on straight alpha.
                float outA = a + dst.W * (1f - a);
                Vector3 rgb = outA > 0f
                    ? (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA
                    : Vector3.Zero;
                dst = new Vector4(rgb, outA);
            }
    }

    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
