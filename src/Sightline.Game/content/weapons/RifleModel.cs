using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Content.Weapons;

/// <summary>
/// A modern carbine from primitives: gunmetal receiver with a top rail and a red-dot sight, a
/// long slotted handguard, a barrel with a muzzle brake, a polymer stock and grip, a curved
/// magazine and cyan accents on the handguard, the magazine base and the stock. About 78 cm
/// long; the model's origin is at the top of the grip, the muzzle points along +Z.
/// </summary>
public static class RifleModel
{
    /// <summary>Muzzle position in the model's frame.</summary>
    public static readonly Vector3 MuzzleOffset = new(0f, 0.045f, 0.64f);

    public static WeaponModel Build(Transform parent)
    {
        WeaponPalette p = WeaponPalette.Create(WeaponPalette.RifleAccentColor);

        // Receiver, ejection port and top rail.
        WeaponParts.Box(parent, "UpperReceiver", new Vector3(0f, 0.045f, 0.06f), new Vector3(0.05f, 0.045f, 0.3f), p.Gunmetal);
        WeaponParts.Box(parent, "LowerReceiver", new Vector3(0f, 0.005f, 0.04f), new Vector3(0.046f, 0.04f, 0.2f), p.GunmetalDark);
        WeaponParts.Box(parent, "EjectionPort", new Vector3(0.0255f, 0.045f, 0.08f), new Vector3(0.001f, 0.018f, 0.06f), p.Steel);
        WeaponParts.Box(parent, "TopRail", new Vector3(0f, 0.072f, 0.1f), new Vector3(0.026f, 0.008f, 0.36f), p.GunmetalDark);
        for (int i = 0; i < 14; i++)
        {
            float z = -0.06f + i * 0.025f;
            WeaponParts.Box(parent, "RailSlot", new Vector3(0f, 0.0765f, z), new Vector3(0.027f, 0.002f, 0.008f), p.Gunmetal);
        }

        // Charging handle at the back of the receiver (racked by an empty reload).
        Transform handle = WeaponParts.Node(parent, "ChargingHandle", new Vector3(0f, 0.062f, -0.095f));
        WeaponParts.Box(handle, "HandleBar", Vector3.Zero, new Vector3(0.05f, 0.008f, 0.018f), p.Steel);
        WeaponParts.Box(handle, "HandleLatch", new Vector3(-0.024f, 0f, 0f), new Vector3(0.012f, 0.01f, 0.02f), p.Accent);

        // Red-dot sight on the rail.
        WeaponParts.Box(parent, "OpticMount", new Vector3(0f, 0.082f, 0.02f), new Vector3(0.03f, 0.012f, 0.06f), p.GunmetalDark);
        WeaponParts.CylinderZ(parent, "OpticTube", new Vector3(0f, 0.104f, 0.02f), 0.038f, 0.07f, p.Gunmetal);
        WeaponParts.CylinderZ(parent, "OpticRingFront", new Vector3(0f, 0.104f, 0.056f), 0.042f, 0.006f, p.Accent);
        WeaponParts.Box(parent, "OpticLens", new Vector3(0f, 0.104f, 0.05f), new Vector3(0.028f, 0.028f, 0.001f), p.Lens);
        WeaponParts.Box(parent, "OpticDot", new Vector3(0f, 0.104f, -0.012f), new Vector3(0.003f, 0.003f, 0.001f), p.SightDot);

        // Handguard with slots and accent strips, barrel and muzzle brake.
        WeaponParts.Box(parent, "Handguard", new Vector3(0f, 0.045f, 0.345f), new Vector3(0.056f, 0.056f, 0.27f), p.Gunmetal);
        for (int i = 0; i < 5; i++)
        {
            float z = 0.25f + i * 0.045f;
            WeaponParts.Box(parent, "HandguardSlotL", new Vector3(-0.0285f, 0.045f, z), new Vector3(0.002f, 0.018f, 0.028f), p.GunmetalDark);
            WeaponParts.Box(parent, "HandguardSlotR", new Vector3(0.0285f, 0.045f, z), new Vector3(0.002f, 0.018f, 0.028f), p.GunmetalDark);
        }
        WeaponParts.Box(parent, "AccentStripL", new Vector3(-0.0286f, 0.028f, 0.345f), new Vector3(0.002f, 0.004f, 0.25f), p.Accent);
        WeaponParts.Box(parent, "AccentStripR", new Vector3(0.0286f, 0.028f, 0.345f), new Vector3(0.002f, 0.004f, 0.25f), p.Accent);
        WeaponParts.CylinderZ(parent, "Barrel", new Vector3(0f, 0.045f, 0.54f), 0.018f, 0.14f, p.GunmetalDark);
        WeaponParts.CylinderZ(parent, "MuzzleBrake", new Vector3(0f, 0.045f, 0.615f), 0.028f, 0.05f, p.Gunmetal);
        WeaponParts.CylinderZ(parent, "BrakeRing", new Vector3(0f, 0.045f, 0.6f), 0.03f, 0.006f, p.Accent);
        WeaponParts.CylinderZ(parent, "Bore", new Vector3(0f, 0.045f, 0.6405f), 0.01f, 0.002f, p.GunmetalDark);

        // Grip, trigger and guard.
        Transform grip = WeaponParts.Node(parent, "Grip", new Vector3(0f, -0.01f, -0.01f), new Vector3(-18f, 0f, 0f));
        WeaponParts.Box(grip, "GripBody", new Vector3(0f, -0.05f, 0f), new Vector3(0.032f, 0.1f, 0.042f), p.Polymer);
        WeaponParts.Box(grip, "GripTexture", new Vector3(0f, -0.05f, 0.0215f), new Vector3(0.026f, 0.07f, 0.001f), p.GunmetalDark);
        WeaponParts.Box(parent, "Trigger", new Vector3(0f, -0.025f, 0.035f), new Vector3(0.006f, 0.022f, 0.006f), p.Steel, new Vector3(-10f, 0f, 0f));
        WeaponParts.Box(parent, "GuardBottom", new Vector3(0f, -0.042f, 0.04f), new Vector3(0.014f, 0.005f, 0.06f), p.GunmetalDark);

        // Stock: buffer tube, butt and cheek rest.
        WeaponParts.CylinderZ(parent, "BufferTube", new Vector3(0f, 0.045f, -0.17f), 0.03f, 0.16f, p.GunmetalDark);
        WeaponParts.Box(parent, "Stock", new Vector3(0f, 0.025f, -0.25f), new Vector3(0.042f, 0.085f, 0.14f), p.Polymer);
        WeaponParts.Box(parent, "CheekRest", new Vector3(0f, 0.075f, -0.24f), new Vector3(0.036f, 0.015f, 0.11f), p.Polymer);
        WeaponParts.Box(parent, "ButtPad", new Vector3(0f, 0.02f, -0.325f), new Vector3(0.044f, 0.1f, 0.012f), p.GunmetalDark);
        WeaponParts.Box(parent, "StockAccent", new Vector3(0f, 0.02f, -0.318f), new Vector3(0.045f, 0.006f, 0.004f), p.Accent);

        // Curved magazine: two slightly angled sections and an accent base.
        Transform magazine = WeaponParts.Node(parent, "Magazine", new Vector3(0f, -0.02f, 0.12f));
        WeaponParts.Box(magazine, "MagUpper", new Vector3(0f, -0.035f, 0f), new Vector3(0.026f, 0.075f, 0.06f), p.GunmetalDark, new Vector3(8f, 0f, 0f));
        WeaponParts.Box(magazine, "MagLower", new Vector3(0f, -0.1f, 0.014f), new Vector3(0.026f, 0.07f, 0.058f), p.GunmetalDark, new Vector3(18f, 0f, 0f));
        WeaponParts.Box(magazine, "MagBase", new Vector3(0f, -0.138f, 0.028f), new Vector3(0.032f, 0.01f, 0.066f), p.Accent, new Vector3(22f, 0f, 0f));

        Transform muzzle = WeaponParts.Node(parent, "MuzzlePoint", MuzzleOffset);
        return new WeaponModel(parent, magazine, handle, muzzle);
    }
}
