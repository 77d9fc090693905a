namespace Sightline.Engine.Rendering;

/// <summary>What the window draws: renderers, cameras, lights, particles, trails (placeholder, being built).</summary>
public sealed class RenderWorld
{
    internal RenderWorld(GameHost host) => _ = host;

    /// <summary>Advances particles, trails and animators by one frame.</summary>
    internal void Tick() { }
}
