namespace Sightline.Engine.Rendering;

public enum LightType
{
    Directional,
    /// <summary>Kept for the game's data; the window draws only directional light.</summary>
    Point,
    /// <summary>Kept for the game's data; the window draws only directional light.</summary>
    Spot,
}
