using Sightline.Engine;

namespace Sightline.Game.Content.Platform;

/// <summary>The platform screens' colours: the lobby's dark blue-grey, its accent, and a red for errors.</summary>
public static class PlatformPalette
{
    /// <summary>The login mask: opaque, so nothing of the game shows while play is not allowed.</summary>
    public static readonly Color Mask = new(0.035f, 0.045f, 0.07f, 1f);
    public static readonly Color Dim = new(0.01f, 0.015f, 0.03f, 0.72f);
    public static readonly Color Window = new(0.085f, 0.10f, 0.14f, 1f);
    public static readonly Color Row = new(0.12f, 0.135f, 0.18f, 1f);
    public static readonly Color RowSelf = new(0.13f, 0.24f, 0.38f, 1f);
    public static readonly Color Field = new(0.05f, 0.06f, 0.09f, 1f);
    public static readonly Color Accent = new(0.18f, 0.62f, 1f, 1f);
    public static readonly Color AccentText = new(0.03f, 0.06f, 0.11f, 1f);
    public static readonly Color Secondary = new(0.20f, 0.23f, 0.30f, 1f);
    public static readonly Color Danger = new(0.80f, 0.28f, 0.26f, 1f);
    public static readonly Color Error = new(1f, 0.45f, 0.42f, 1f);
    public static readonly Color Text = new(0.95f, 0.97f, 1f, 1f);
    public static readonly Color Muted = new(0.62f, 0.66f, 0.74f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.35f, 1f);
    public static readonly Color Verified = new(0.16f, 0.42f, 0.26f, 1f);
    public static readonly Color VerifiedText = new(0.78f, 1f, 0.84f, 1f);
}
