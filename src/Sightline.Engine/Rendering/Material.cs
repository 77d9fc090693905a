using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour, an optional texture with tiling and offset, emission, and
/// whether it is lit and whether it is alpha blended. A material is shared by reference: changing
/// it changes every renderer that uses it (per-renderer colours go through
/// <see cref="MeshRenderer.SetColor"/>). The colour's alpha matters only for transparent materials.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material")
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy of <paramref name="source"/> (the texture is shared, not copied).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        Emission = source.Emission;
        DoubleSided = source.DoubleSided;
    }

    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Texture repeats across the surface (uv × scale + offset); the texture wraps.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Ignores lights and fog's darkening: the surface shows its colour as is (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha blended, drawn after every opaque surface, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off, added after lighting (black = none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Draws both faces (no culling), for thin quads and planes seen from behind.</summary>
    public bool DoubleSided { get; set; }

    public override string ToString() => $"{Name} (Material)";
}
