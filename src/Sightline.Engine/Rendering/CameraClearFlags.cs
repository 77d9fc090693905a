
namespace Sightline.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>There is no sky: the same as <see cref="SolidColor"/>.</summary>
    Skybox,
    SolidColor,
    /// <summary>Clears depth only, drawing over the cameras before it (a weapon camera).</summary>
    Depth,
    Nothing,
}
