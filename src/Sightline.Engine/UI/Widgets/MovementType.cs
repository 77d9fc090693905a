
namespace Sightline.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic = 1,

    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped = 2,
}
