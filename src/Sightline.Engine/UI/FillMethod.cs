
/*
 * Chooses how Image cuts its outline while FillAmount is below 1.
 */
namespace Sightline.Engine.UI;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    /// <summary>
    /// Image's switch also draws any value not listed here as radial.
    /// </summary>
    Radial360 = 4,
}
