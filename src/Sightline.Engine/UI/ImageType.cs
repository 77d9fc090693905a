
namespace Sightline.Engine.UI;

public enum ImageType
{
    /// <summary>The whole rectangle (with <see cref="Image.CornerRadius"/> rounding).</summary>
    Simple = 0,

    /// <summary>Part of the rectangle, as much as <see cref="Image.FillAmount"/> says.</summary>
    Filled = 3,
}
