namespace Sightline.Engine.Raylib;

/// <summary>How the window starts and when it stops.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }
    public string Title { get; init; } = "Sightline";

    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>PNG written from the last frame before quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The bundled font, relative to the executable's folder unless rooted.</summary>
    public string FontPath { get; init; } = Path.Combine("assets", "fonts", "NotoSansHans-Regular.otf");
}
