using System.Text.Json.Serialization;
using Sightline.Engine;

namespace Sightline.Game.Crosshair;

/// <summary>
/// Every crosshair setting, as a plain record: what the renderer draws, what the preset factories
/// build and what <see cref="CrosshairData"/> stores under the "crosshair_" keys. Sizes are canvas
/// pixels before <see cref="overallScale"/>; the spread values are added after scaling. A new
/// record holds the defaults. The outline fields travel with presets but are never stored.
/// </summary>
public sealed class CrosshairConfig
{
    /// <summary>Colour of every part; its alpha channel is stored but <see cref="alpha"/> is drawn instead.</summary>
    [JsonInclude] public Color crosshairColor = new(0f, 1f, 0f, 1f);

    /// <summary>Opacity of every part, 0–1.</summary>
    [JsonInclude] public float alpha = 1f;

    /// <summary>The spread reacts to movement and shooting.</summary>
    [JsonInclude] public bool useDynamicCrosshair = true;

    /// <summary>Draw the four lines.</summary>
    [JsonInclude] public bool showCross = true;

    /// <summary>Length of each line.</summary>
    [JsonInclude] public float crossLength = 10f;

    /// <summary>Width of each line.</summary>
    [JsonInclude] public float crossThickness = 2f;

    /// <summary>Distance from the centre to the inner end of each line.</summary>
    [JsonInclude] public float crossGap = 4f;

    [JsonInclude] public bool showCircle;

    [JsonInclude] public float circleRadius = 15f;

    /// <summary>Ring width in texels of the 128-texel ring (see <see cref="CrosshairShape"/>).</summary>
    [JsonInclude] public float circleThickness = 2f;

    [JsonInclude] public bool showDot;

    /// <summary>Width and height of the centre dot.</summary>
    [JsonInclude] public float dotSize = 3f;

    /// <summary>Extra gap while the player moves.</summary>
    [JsonInclude] public float movementSpread = 10f;

    /// <summary>Extra gap while a shot pulse runs.</summary>
    [JsonInclude] public float shootingSpread = 20f;

    /// <summary>Rate (1/s) at which the spread follows its target; also sets the shot pulse to 1 / rate seconds.</summary>
    [JsonInclude] public float spreadRecoverySpeed = 10f;

    /// <summary>Scale of the whole crosshair (not of the spread).</summary>
    [JsonInclude] public float overallScale = 1f;

    [JsonInclude] public bool showOutline;

    [JsonInclude] public Color outlineColor = new(0f, 0f, 0f, 1f);

    /// <summary>Outline width in canvas pixels before <see cref="overallScale"/>.</summary>
    [JsonInclude] public float outlineThickness = 1f;

    /// <summary>A field-by-field copy (the record holds only values).</summary>
    public CrosshairConfig Clone() => (CrosshairConfig)MemberwiseClone();

    /// <summary>Writes every field of this record into <paramref name="target"/>, without allocating.</summary>
    public void CopyTo(CrosshairConfig target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.crosshairColor = crosshairColor;
        target.alpha = alpha;
        target.useDynamicCrosshair = useDynamicCrosshair;
        target.showCross = showCross;
        target.crossLength = crossLength;
        target.crossThickness = crossThickness;
        target.crossGap = crossGap;
        target.showCircle = showCircle;
        target.circleRadius = circleRadius;
        target.circleThickness = circleThickness;
        target.showDot = showDot;
        target.dotSize = dotSize;
        target.movementSpread = movementSpread;
        target.shootingSpread = shootingSpread;
        target.spreadRecoverySpeed = spreadRecoverySpeed;
        target.overallScale = overallScale;
        target.showOutline = showOutline;
        target.outlineColor = outlineColor;
        target.outlineThickness = outlineThickness;
    }

    /// <summary>
    /// Every field equals <paramref name="other"/>'s (numbers with <c>==</c>, colours as values).
    /// Records equal in this sense give equal shapes at equal spreads.
    /// </summary>
    public bool SameValues(CrosshairConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return crosshairColor == other.crosshairColor
            && alpha == other.alpha
            && useDynamicCrosshair == other.useDynamicCrosshair
            && showCross == other.showCross
            && crossLength == other.crossLength
            && crossThickness == other.crossThickness
            && crossGap == other.crossGap
            && showCircle == other.showCircle
            && circleRadius == other.circleRadius
            && circleThickness == other.circleThickness
            && showDot == other.showDot
            && dotSize == other.dotSize
            && movementSpread == other.movementSpread
            && shootingSpread == other.shootingSpread
            && spreadRecoverySpeed == other.spreadRecoverySpeed
            && overallScale == other.overallScale
            && showOutline == other.showOutline
            && outlineColor == other.outlineColor
            && outlineThickness == other.outlineThickness;
    }
}
