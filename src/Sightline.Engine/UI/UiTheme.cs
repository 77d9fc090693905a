/*
 * Holds settable look values that are read while widgets are built: Dropdown.Show copies them into
 * each list it opens, so a change reaches the next list, not one already open.
 */
namespace Sightline.Engine.UI;

/// <summary>Colours and sizes <see cref="UiBuilder"/> gives new widgets (a dark, flat look with rounded corners).</summary>
public sealed class UiTheme
{
    public Color Panel { get; set; } = new(0.08f, 0.09f, 0.12f, 0.92f);
    public Color Surface { get; set; } = new(0.16f, 0.18f, 0.23f);
    /// <summary>
    /// Also marks the chosen row in an open Dropdown, so keep it distinct from Popup, which colours
    /// the other rows.
    /// </summary>
    public Color SurfaceHover { get; set; } = new(0.22f, 0.25f, 0.31f);
    public Color Accent { get; set; } = new(0.18f, 0.58f, 1f);
    public Color Track { get; set; } = new(0.26f, 0.29f, 0.35f);
    public Color Text { get; set; } = new(0.94f, 0.96f, 0.99f);
    public Color TextMuted { get; set; } = new(0.60f, 0.64f, 0.71f);
    public Color Popup { get; set; } = new(0.12f, 0.13f, 0.17f, 0.98f);
    public float CornerRadius { get; set; } = 10f;
    public float FontSize { get; set; } = 28f;
    /// <summary>
    /// Dropdown rows use this for their captions, within a default row height of 56.
    /// </summary>
    public float SmallFontSize { get; set; } = 22f;
}
