using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// A compact modern pistol from primitives: a long gunmetal slide with cut serrations over a
/// polymer frame, an angled grip with its magazine, a trigger guard, three-dot sights and an
/// orange accent line along the slide and on the magazine base. About 19 cm long; the model's
/// origin is at the top of the grip, the muzzle points along +Z.
/// </summary>
public static class PistolModel
{
    /// <summary>Muzzle position in the model's frame.</summary>
    public static readonly Vector3 MuzzleOffset = new(0f, 0.03f, 0.125f);

    public static WeaponModel Build(Transform parent)
    {
        WeaponPalette p = WeaponPalette.Create(WeaponPalette.PistolAccentColor);

        // Slide (moves on an empty reload) with its sights, serrations and accent line.
        Transform slide = WeaponParts.Node(parent, "Slide", new Vector3(0f, 0.03f, 0.025f));
        WeaponParts.Box(slide, "SlideBody", Vector3.Zero, new Vector3(0.03f, 0.032f, 0.19f), p.Gunmetal);
        WeaponParts.Box(slide, "SlideTop", new Vector3(0f, 0.017f, 0.005f), new Vector3(0.022f, 0.004f, 0.17f), p.GunmetalDark);
        WeaponParts.Box(slide, "EjectionPort", new Vector3(0.0152f, 0.006f, 0.03f), new Vector3(0.001f, 0.012f, 0.035f), p.Steel);
        for (int i = 0; i < 5; i++)
        {
            float z = -0.085f + i * 0.008f;
            WeaponParts.Box(slide, "Serration", new Vector3(0f, 0.002f, z), new Vector3(0.0315f, 0.024f, 0.003f), p.GunmetalDark);
        }
        WeaponParts.Box(slide, "AccentLineL", new Vector3(-0.0153f, -0.01f, 0.02f), new Vector3(0.001f, 0.003f, 0.12f), p.Accent);
        WeaponParts.Box(slide, "AccentLineR", new Vector3(0.0153f, -0.01f, 0.02f), new Vector3(0.001f, 0.003f, 0.12f), p.Accent);
        WeaponParts.Box(slide, "FrontSight", new Vector3(0f, 0.021f, 0.085f), new Vector3(0.004f, 0.006f, 0.006f), p.GunmetalDark);
        WeaponParts.Box(slide, "FrontDot", new Vector3(0f, 0.0225f, 0.0818f), new Vector3(0.0025f, 0.0025f, 0.001f), p.SightDot);
        WeaponParts.Box(slide, "RearSightL", new Vector3(-0.007f, 0.021f, -0.085f), new Vector3(0.006f, 0.006f, 0.008f), p.GunmetalDark);
        WeaponParts.Box(slide, "RearSightR", new Vector3(0.007f, 0.021f, -0.085f), new Vector3(0.006f, 0.006f, 0.008f), p.GunmetalDark);
        WeaponParts.Box(slide, "RearDotL", new Vector3(-0.007f, 0.0225f, -0.0812f), new Vector3(0.0025f, 0.0025f, 0.001f), p.SightDot);
        WeaponParts.Box(slide, "RearDotR", new Vector3(0.007f, 0.0225f, -0.0812f), new Vector3(0.0025f, 0.0025f, 0.001f), p.SightDot);

        // Barrel crown just proud of the slide.
        WeaponParts.CylinderZ(parent, "BarrelCrown", new Vector3(0f, 0.03f, 0.118f), 0.013f, 0.012f, p.Steel);
        WeaponParts.CylinderZ(parent, "Bore", new Vector3(0f, 0.03f, 0.1235f), 0.007f, 0.002f, p.GunmetalDark);

        // Frame: dust cover with a short rail, trigger guard and trigger.
        WeaponParts.Box(parent, "Frame", new Vector3(0f, 0.006f, 0.03f), new Vector3(0.028f, 0.018f, 0.17f), p.Polymer);
        WeaponParts.Box(parent, "Rail", new Vector3(0f, -0.005f, 0.075f), new Vector3(0.02f, 0.006f, 0.05f), p.GunmetalDark);
        WeaponParts.Box(parent, "GuardFront", new Vector3(0f, -0.025f, 0.035f), new Vector3(0.012f, 0.03f, 0.006f), p.Polymer, new Vector3(-12f, 0f, 0f));
        WeaponParts.Box(parent, "GuardBottom", new Vector3(0f, -0.039f, 0.012f), new Vector3(0.012f, 0.005f, 0.05f), p.Polymer);
        WeaponParts.Box(parent, "Trigger", new Vector3(0f, -0.018f, 0.012f), new Vector3(0.005f, 0.02f, 0.005f), p.Accent, new Vector3(-10f, 0f, 0f));

        // Grip, raked back like a real pistol's, with the magazine inside.
        Transform grip = WeaponParts.Node(parent, "Grip", new Vector3(0f, -0.005f, -0.04f), new Vector3(-16f, 0f, 0f));
        WeaponParts.Box(grip, "GripBody", new Vector3(0f, -0.05f, 0f), new Vector3(0.03f, 0.1f, 0.045f), p.Polymer);
        WeaponParts.Box(grip, "GripTextureL", new Vector3(-0.0152f, -0.05f, 0f), new Vector3(0.001f, 0.07f, 0.032f), p.GunmetalDark);
        WeaponParts.Box(grip, "GripTextureR", new Vector3(0.0152f, -0.05f, 0f), new Vector3(0.001f, 0.07f, 0.032f), p.GunmetalDark);
        WeaponParts.Box(grip, "BeaverTail", new Vector3(0f, 0.002f, -0.028f), new Vector3(0.026f, 0.01f, 0.018f), p.Polymer);
        Transform magazine = WeaponParts.Node(grip, "Magazine", new Vector3(0f, -0.055f, 0.002f));
        WeaponParts.Box(magazine, "MagBody", Vector3.Zero, new Vector3(0.024f, 0.1f, 0.036f), p.GunmetalDark);
        WeaponParts.Box(magazine, "MagBase", new Vector3(0f, -0.052f, 0.001f), new Vector3(0.031f, 0.01f, 0.048f), p.Accent);

        Transform muzzle = WeaponParts.Node(parent, "MuzzlePoint", MuzzleOffset);
        return new WeaponModel(parent, magazine, slide, muzzle);
    }
}
