/*
 * Supplies fixed RGBA colours as shared read-only values. Text, Muted, Accent and AccentText
 * repeat the numbers in LobbyPalette rather than refer to it, so a change to either class must be
 * made in both to keep them alike.
 */
using Sightline.Engine;

namespace Sightline.Game.Content.Layout;

/// <summary>The layout editor's colours: the lobby's dark blue-grey cards with its blue accent.</summary>
public static class LayoutPalette
{
    public static readonly Color Card = new(0.07f, 0.085f, 0.12f, 0.94f);
    public static readonly Color Hint = new(0.05f, 0.06f, 0.09f, 0.86f);
    public static readonly Color Text = new(0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.74f);
    public static readonly Color Accent = new(0.18f, 0.62f, 1f);
    public static readonly Color AccentText = new(0.03f, 0.06f, 0.11f);
    public static readonly Color Neutral = new(0.20f, 0.23f, 0.30f, 1f);
    public static readonly Color Danger = new(0.78f, 0.30f, 0.26f, 1f);
    /// <summary>
    /// Accent's RGB at 0.22 alpha; AreaFill and AreaEdge reuse it at 0.07 and 0.55, so change all
    /// four together.
    /// </summary>
    public static readonly Color SelectFill = new(0.18f, 0.62f, 1f, 0.22f);
    public static readonly Color AreaFill = new(0.18f, 0.62f, 1f, 0.07f);
    public static readonly Color AreaEdge = new(0.18f, 0.62f, 1f, 0.55f);
}
