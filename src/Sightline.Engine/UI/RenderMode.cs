namespace Sightline.Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over the 3D view, covering the screen.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Treated as <see cref="ScreenSpaceOverlay"/> (the window draws all screen UI over the 3D view).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the 3D world, projected through <see cref="UiSystem.WorldToScreen"/>.</summary>
    WorldSpace = 2,
}
