
namespace Sightline.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are dropped (the first line is always kept).</summary>
    Truncate = 0,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow = 1,
}
