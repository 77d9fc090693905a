using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// Colours and shared materials of the weapon models: dark gunmetal and polymer with a few
/// bright accents. The materials are made once per call of <see cref="Create"/> and shared by
/// every part of one model, so a model costs a handful of materials, not one per part.
/// </summary>
public sealed class WeaponPalette
{
    public static readonly Color GunmetalColor = new(0.17f, 0.18f, 0.20f);
    public static readonly Color GunmetalDarkColor = new(0.09f, 0.095f, 0.11f);
    public static readonly Color PolymerColor = new(0.12f, 0.125f, 0.135f);
    public static readonly Color SteelColor = new(0.42f, 0.44f, 0.47f);
    public static readonly Color PistolAccentColor = new(0.98f, 0.55f, 0.15f);
    public static readonly Color RifleAccentColor = new(0.20f, 0.78f, 0.95f);
    public static readonly Color SightDotColor = new(0.35f, 1.0f, 0.45f);
    public static readonly Color LensColor = new(1.0f, 0.25f, 0.2f);

    private WeaponPalette(Color accent)
    {
        Gunmetal = new Material(GunmetalColor, "Gunmetal");
        GunmetalDark = new Material(GunmetalDarkColor, "GunmetalDark");
        Polymer = new Material(PolymerColor, "Polymer");
        Steel = new Material(SteelColor, "Steel");
        // Accents glow a little so they read against the dark body even in the range's shade.
        Accent = new Material(accent, "Accent") { Emission = accent * 0.35f };
        SightDot = new Material(SightDotColor, "SightDot") { Unlit = true };
        Lens = new Material(LensColor.WithAlpha(0.55f), "Lens") { Unlit = true, Transparent = true, DoubleSided = true };
    }

    public Material Gunmetal { get; }
    public Material GunmetalDark { get; }
    public Material Polymer { get; }
    public Material Steel { get; }
    public Material Accent { get; }
    public Material SightDot { get; }
    public Material Lens { get; }

    /// <summary>A palette whose accent parts take <paramref name="accent"/>.</summary>
    public static WeaponPalette Create(Color accent) => new(accent);
}
