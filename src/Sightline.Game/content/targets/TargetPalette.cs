using Sightline.Engine;

namespace Sightline.Game.Content.Targets;

/// <summary>
/// Colours of the training targets: a bright body that stands out against the range's cool greys,
/// a warm head that marks the head zone, and a white-to-orange spark for the kill burst.
/// </summary>
public static class TargetPalette
{
    public static readonly Color Torso = new(0.95f, 0.96f, 0.97f);
    public static readonly Color Limb = new(0.80f, 0.83f, 0.87f);
    public static readonly Color Head = new(0.98f, 0.46f, 0.18f);

    /// <summary>The sparks' colour when they fly out.</summary>
    public static readonly Color SparkStart = new(1f, 0.95f, 0.70f);

    /// <summary>What the colour over each spark's life ends at (multiplied with the start colour): orange, nearly faded out.</summary>
    public static readonly Color SparkEnd = new(1f, 0.55f, 0.12f, 0.15f);
}
