namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// How a renderer's texture coordinates meet the engine's pixel rows (row 0 is the top of the
/// picture in the engine).
/// </summary>
public enum TextureRowOrder
{
    /// <summary>Uploaded as they are: v = 0 is the top row (the UI's coordinates).</summary>
    TopRowFirst,

    /// <summary>Flipped on upload: v = 0 is the bottom row (the 3D meshes' coordinates).</summary>
    BottomRowFirst,
}
