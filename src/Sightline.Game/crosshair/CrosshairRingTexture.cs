using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Crosshair;

/// <summary>
/// The ring picture drawn over a crosshair ring's box: 128 × 128 texels, bilinear, opaque white
/// where the distance from texel (64, 64) lies between 62 − width and 62 texels, transparent
/// elsewhere. A width of 62 or more fills the disc. The proportions are those of
/// <see cref="CrosshairShape"/>'s ring.
/// </summary>
public static class CrosshairRingTexture
{
    public const int Size = (int)CrosshairShape.RingImageTexels;
    public const int Centre = Size / 2;

    /// <summary>A new ring picture <paramref name="ringTexels"/> texels wide (<c>circleThickness</c> × 2).</summary>
    public static Texture2D Generate(float ringTexels)
    {
        var texture = new Texture2D(Size, Size) { Bilinear = true };
        float outer = CrosshairShape.RingOuterTexels;
        float inner = outer - ringTexels;
        var white = new Color32(255, 255, 255, 255);
        var clear = new Color32(255, 255, 255, 0);
        for (int i = 0; i < Size; i++)
        {
            for (int j = 0; j < Size; j++)
            {
                float d = MathF.Sqrt((i - Centre) * (i - Centre) + (j - Centre) * (j - Centre));
                texture.SetPixel(j, i, d >= inner && d <= outer ? white : clear);
            }
        }
        texture.Apply();
        return texture;
    }
}
