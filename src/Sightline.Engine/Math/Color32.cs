
namespace Sightline.Engine;

/// <summary>A colour as four bytes, the pixel format of textures.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color32(Color c) => new(Color.To8(c.R), Color.To8(c.G), Color.To8(c.B), Color.To8(c.A));
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
