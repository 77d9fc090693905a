namespace Sightline.Engine;

/// <summary>The window's size in pixels and display mode, as the driver reports them.</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; } = 1920;
    public int Height { get; internal set; } = 1080;
    public float Dpi { get; set; } = 96f;

    /// <summary>Whether the window is full screen; setting it asks the window to switch.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Whether presenting waits for the display's refresh; setting it asks the window to switch.</summary>
    public bool VSync { get; set; }

    /// <summary>Sets the size (driver and tests).</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
