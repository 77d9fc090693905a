
namespace Sightline.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and the height (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The canvas is at least the reference size (the smaller ratio).</summary>
    Expand = 1,

    /// <summary>The canvas is at most the reference size (the larger ratio).</summary>
    Shrink = 2,
}
