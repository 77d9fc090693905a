namespace Sightline.Game.Controls;

/// <summary>
/// An on-screen control that drives its own opacity group (idle and pressed opacities) and takes
/// the opacity the player chose for it in the layout editor as a factor on both. The layout
/// therefore sets <see cref="OpacityScale"/> instead of the group, which the control would
/// overwrite on its next frame.
/// </summary>
public interface IScaledOpacity
{
    /// <summary>Factor (0–1) on every opacity the control gives its group; 1 by default.</summary>
    float OpacityScale { get; set; }

    /// <summary>The group opacity of the idle control before <see cref="OpacityScale"/>.</summary>
    float IdleOpacity { get; }
}
