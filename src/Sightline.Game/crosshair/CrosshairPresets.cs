/*
 * Supplies complete crosshair records and hands a chosen one to the live renderer. ApplyPreset
 * finds the current host's renderer, Create turns the name into a record through one of the
 * factory methods, and the renderer's ApplyConfig makes that record active, redraws and stores it.
 * The renderer keeps the record by reference and it can be edited in place, so a shared instance
 * would let such edits leak into the preset. No state is held here.
 */
using Sightline.Engine;

namespace Sightline.Game.Crosshair;

/// <summary>The four ready-made crosshairs, each built fresh from a new record, and applying one by name.</summary>
public static class CrosshairPresets
{
    /// <summary>
    /// Has no arm of its own in Create: it reaches its preset through the default arm, as null or
    /// "sniper" in lower case does.
    /// </summary>
    public const string CSGO2ClassicName = "CSGO2Classic";
    public const string PrecisionName = "Precision";
    public const string SniperName = "Sniper";
    public const string ShotgunName = "Shotgun";

    /// <summary>
    /// Fields not set here, such as dotSize and circleRadius, keep the initial values of
    /// CrosshairConfig.
    /// </summary>
    public static CrosshairConfig CreateCSGO2Classic() => new()
    {
        crosshairColor = new Color(0f, 1f, 0f, 1f),
        alpha = 1f,
        useDynamicCrosshair = true,
        showCross = true,
        crossLength = 8f,
        crossThickness = 2f,
        crossGap = 2f,
        showCircle = false,
        showDot = false,
        movementSpread = 8f,
        shootingSpread = 15f,
        spreadRecoverySpeed = 12f,
        overallScale = 1f,
        showOutline = false,
    };

    /// <summary>
    /// Recovery speed 15 gives a shot pulse of 1/15 s, about 0.067 s, and closes a quarter of the
    /// remaining spread per frame at 60 frames per second.
    /// </summary>
    public static CrosshairConfig CreatePrecision() => new()
    {
        crosshairColor = new Color(0f, 1f, 1f, 1f),
        alpha = 1f,
        useDynamicCrosshair = true,
        showCross = true,
        crossLength = 5f,
        crossThickness = 1f,
        crossGap = 1f,
        showCircle = false,
        showDot = true,
        dotSize = 2f,
        movementSpread = 5f,
        shootingSpread = 10f,
        spreadRecoverySpeed = 15f,
        overallScale = 0.8f,
        showOutline = true,
        outlineColor = new Color(0f, 0f, 0f, 1f),
        outlineThickness = 1f,
    };

    /// <summary>
    /// Moving while firing adds both spreads, so the target is 3 + 25 = 28.
    /// </summary>
    public static CrosshairConfig CreateSniper() => new()
    {
        crosshairColor = new Color(1f, 0f, 0f, 1f),
        alpha = 0.9f,
        useDynamicCrosshair = true,
        showCross = true,
        crossLength = 15f,
        crossThickness = 1f,
        crossGap = 0f,
        showCircle = true,
        circleRadius = 20f,
        circleThickness = 2f,
        showDot = false,
        movementSpread = 3f,
        shootingSpread = 25f,
        spreadRecoverySpeed = 8f,
        overallScale = 1.2f,
        showOutline = true,
        outlineColor = new Color(0f, 0f, 0f, 1f),
        outlineThickness = 1f,
    };

    /// <summary>
    /// The lowest recovery speed of the four gives the longest pulse, 1/6 s, and the slowest return
    /// from a target of up to 15 + 30 = 45.
    /// </summary>
    public static CrosshairConfig CreateShotgun() => new()
    {
        crosshairColor = new Color(1f, 0.92156863f, 0.015686275f, 1f),
        alpha = 1f,
        useDynamicCrosshair = true,
        showCross = true,
        crossLength = 12f,
        crossThickness = 3f,
        crossGap = 8f,
        showCircle = false,
        showDot = false,
        movementSpread = 15f,
        shootingSpread = 30f,
        spreadRecoverySpeed = 6f,
        overallScale = 1.5f,
        showOutline = true,
        outlineColor = new Color(0f, 0f, 0f, 1f),
        outlineThickness = 2f,
    };

    /// <summary>The preset of that exact (case-sensitive) name; any other name gives <see cref="CreateCSGO2Classic"/>.</summary>
    public static CrosshairConfig Create(string? presetName) => presetName switch
    {
        PrecisionName => CreatePrecision(),
        SniperName => CreateSniper(),
        ShotgunName => CreateShotgun(),
        _ => CreateCSGO2Classic(),
    };

    /// <summary>
    /// Applies the named preset to the renderer (which redraws and stores it). Without a renderer
    /// it only warns and stores nothing.
    /// </summary>
    public static void ApplyPreset(string presetName)
    {
        CrosshairManager? manager = CrosshairManager.Instance;
        if (manager is null)
        {
            Debug.LogWarning("CrosshairManager not found!");
            return;
        }
        // The running spread is not reset, so it eases from its present value towards the new
        // preset's target.
        manager.ApplyConfig(Create(presetName));
        Debug.Log("Applied crosshair preset: " + presetName);
    }
}
