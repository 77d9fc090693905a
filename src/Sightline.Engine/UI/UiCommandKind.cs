
namespace Sightline.Engine.UI;

public enum UiCommandKind
{
    /// <summary>Indexed triangles from <see cref="UiDrawList.Vertices"/>, untextured or with <see cref="UiDrawCommand.Texture"/>.</summary>
    Triangles = 0,

    /// <summary>A run of glyphs from <see cref="UiDrawList.Glyphs"/>.</summary>
    Glyphs = 1,
}
