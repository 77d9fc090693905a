namespace Sightline.Engine.Rendering;

/// <summary>
/// A texture made from pixels at run time. Row 0 is the top row. The window uploads it when
/// <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    public bool Bilinear { get; set; } = true;

    public ReadOnlySpan<Color32> Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => _pixels[y * Width + x] = c;

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public void Fill(Color32 c) => Array.Fill(_pixels, c);

    /// <summary>Publishes the pixel changes to the window.</summary>
    public void Apply() => Version++;
}
