
namespace Sightline.Engine.UI;

/// <summary>Fill origins: Horizontal 0 left / 1 right; Vertical 0 bottom / 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}
