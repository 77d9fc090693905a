
namespace Sightline.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to fit the rectangle's width.</summary>
    Wrap = 0,

    /// <summary>Lines run past the rectangle (only explicit line breaks).</summary>
    Overflow = 1,
}
