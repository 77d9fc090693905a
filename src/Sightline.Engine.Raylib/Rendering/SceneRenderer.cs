namespace Sightline.Engine.Raylib.Rendering;

/// <summary>Draws the host's 3D world through its cameras (placeholder, being built).</summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Draws every camera's view; called inside the window's drawing pass, before the UI.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        _ = host;
        _ = width;
        _ = height;
    }

    public void Dispose()
    {
    }
}
