
namespace Sightline.Engine.UI;

public enum GridAxis
{
    /// <summary>Fill rows first.</summary>
    Horizontal = 0,

    /// <summary>Fill columns first.</summary>
    Vertical = 1,
}
