/*
 * Gives the top bar, panels, backdrop and painted mode pictures one set of read-only colours, so
 * an edit here reaches all of them. Code that needs a translucent shade takes a copy with another
 * alpha and leaves the shared value alone.
 */
using Sightline.Engine;

namespace Sightline.Game.Content.Lobby;

/// <summary>The lobby's colours: a dark blue-grey room with one bright accent, matching the HUD.</summary>
public static class LobbyPalette
{
    public static readonly Color Backdrop = new(0.045f, 0.055f, 0.085f);
    public static readonly Color Bar = new(0.04f, 0.05f, 0.075f, 0.92f);
    public static readonly Color Card = new(0.10f, 0.115f, 0.16f, 0.96f);
    public static readonly Color Tile = new(0.14f, 0.16f, 0.21f, 1f);
    public static readonly Color TileSelected = new(0.13f, 0.24f, 0.38f, 1f);
    public static readonly Color Tab = new(0.16f, 0.18f, 0.24f, 1f);
    public static readonly Color Text = new(0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.74f);
    /// <summary>
    /// Also the base of the backdrop's glow (alpha 0.20) and the selected tile's wash (0.13), so
    /// both follow a change here.
    /// </summary>
    public static readonly Color Accent = new(0.18f, 0.62f, 1f);
    public static readonly Color AccentText = new(0.03f, 0.06f, 0.11f);
    public static readonly Color Gold = new(1f, 0.84f, 0.35f);
    public static readonly Color TargetRed = new(0.93f, 0.27f, 0.24f);
    public static readonly Color TargetWhite = new(0.96f, 0.96f, 0.94f);
    public static readonly Color Crosshair = new(0.35f, 1f, 0.55f);
}
