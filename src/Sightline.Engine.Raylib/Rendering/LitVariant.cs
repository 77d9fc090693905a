namespace Sightline.Engine.Raylib.Rendering;

/// <summary>The parts of the surface shader a variant computes.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Textured = 1,
    Emission = 2,
    Fog = 4,
    All = Textured | Emission | Fog,
}
