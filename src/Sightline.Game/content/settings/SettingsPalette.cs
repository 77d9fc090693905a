/*
 * Colour constants, as red, green, blue and alpha, that SettingsPanelLayout and
 * SettingsRowTemplates read while they build the settings screen, so changing one value recolours
 * every part built from it.
 */
using Sightline.Engine;

namespace Sightline.Game.Content.Settings;

/// <summary>The settings screen's colours: the lobby's dark blue-grey with its one bright accent.</summary>
public static class SettingsPalette
{
    /// <summary>
    /// With an alpha of 0.72, about 28 percent of the scene still shows through around the window.
    /// </summary>
    public static readonly Color Dim = new(0.01f, 0.015f, 0.03f, 0.72f);
    public static readonly Color Window = new(0.075f, 0.085f, 0.12f, 0.985f);
    public static readonly Color Header = new(0.06f, 0.07f, 0.10f, 1f);
    public static readonly Color Row = new(0.115f, 0.13f, 0.175f, 1f);
    public static readonly Color Well = new(0.045f, 0.055f, 0.08f, 1f);
    public static readonly Color Track = new(0.23f, 0.26f, 0.33f, 1f);
    public static readonly Color TabIdle = new(0.10f, 0.115f, 0.16f, 1f);
    public static readonly Color Accent = new(0.18f, 0.62f, 1f, 1f);
    /// <summary>
    /// Dark because it is drawn on Accent, as on the close button and the active tab.
    /// </summary>
    public static readonly Color AccentText = new(0.03f, 0.06f, 0.11f, 1f);
    public static readonly Color Button = new(0.20f, 0.23f, 0.30f, 1f);
    public static readonly Color Danger = new(0.80f, 0.28f, 0.26f, 1f);
    public static readonly Color Text = new(0.95f, 0.97f, 1f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.74f, 1f);
    public static readonly Color Knob = new(0.97f, 0.98f, 1f, 1f);
}
