
namespace Sightline.Engine.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares.</summary>
    Billboard,
    /// <summary>Small cubes aligned with the world axes.</summary>
    Cube,
}
