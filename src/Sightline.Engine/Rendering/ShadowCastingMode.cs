
namespace Sightline.Engine.Rendering;

/// <summary>What a renderer does about shadows; kept for the game's settings, the window draws no shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
