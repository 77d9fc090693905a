using System.Globalization;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>A rectangle in window (and, the window being at the origin, X screen) pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public (int X, int Y) Centre => (X + Width / 2, Y + Height / 2);

    public static ScreenRect Parse(string text)
    {
        int[] p = text.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new ScreenRect(p[0], p[1], p[2], p[3]);
    }
}
