using System.Security.Cryptography;
using System.Text;

namespace Sightline.PlatformServer.Avatars;

/// <summary>
/// A player's default picture: a left-right symmetric 5×5 pattern in one colour on a light
/// background, both taken from a SHA-256 of the open id, so the same player always gets the same
/// picture and neighbours in a list look different.
/// </summary>
public static class DefaultAvatar
{
    public const int Size = 120;
    private const int Cells = 5;
    private const int Margin = 10;
    private const int Cell = (Size - 2 * Margin) / Cells;

    public static byte[] Png(string openId) => PngEncoder.EncodeRgb(Size, Size, Pixels(openId));

    public static byte[] Pixels(string openId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(openId));
        (byte r, byte g, byte b) = Colour(hash[0] / 255.0 * 360.0);
        var on = new bool[Cells, Cells];
        int bit = 0;
        for (int y = 0; y < Cells; y++)
        for (int x = 0; x < (Cells + 1) / 2; x++, bit++)
        {
            bool set = (hash[1 + bit / 8] >> (bit % 8) & 1) != 0;
            on[x, y] = set;
            on[Cells - 1 - x, y] = set;
        }

        var pixels = new byte[Size * Size * 3];
        for (int py = 0; py < Size; py++)
        for (int px = 0; px < Size; px++)
        {
            int cx = (px - Margin) / Cell, cy = (py - Margin) / Cell;
            bool fill = px >= Margin && py >= Margin && cx < Cells && cy < Cells && on[cx, cy];
            int i = (py * Size + px) * 3;
            pixels[i] = fill ? r : (byte)240;
            pixels[i + 1] = fill ? g : (byte)240;
            pixels[i + 2] = fill ? b : (byte)240;
        }
        return pixels;
    }

    /// <summary>A saturated, mid-light colour of the given hue, so every pattern stands out from the background.</summary>
    private static (byte, byte, byte) Colour(double hue)
    {
        const double S = 0.65, L = 0.5;
        double c = (1 - Math.Abs(2 * L - 1)) * S;
        double h = hue / 60.0;
        double x = c * (1 - Math.Abs(h % 2 - 1));
        (double r, double g, double b) = (int)h switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        double m = L - c / 2;
        return ((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }
}
