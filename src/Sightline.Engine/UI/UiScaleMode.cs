
namespace Sightline.Engine.UI;

public enum UiScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas scales with the screen relative to <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}
