using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Crosshair;

/// <summary>
/// What one crosshair looks like at one spread, in canvas pixels relative to the centre, before
/// pixel alignment. With s = <c>overallScale</c> and p = the spread: each line is
/// L = <c>crossLength</c>·s long and T = <c>crossThickness</c>·s wide, its centre
/// o = L/2 + <c>crossGap</c>·s + p from the crosshair's centre; the ring's box is
/// D = <c>circleRadius</c>·2·s + 2p wide; the dot is <c>dotSize</c>·s square. The spread is added
/// after scaling, so it is the same for every scale.
/// <para>
/// The ring keeps the proportions of a 128-texel ring image drawn over the D × D box: opaque from
/// 62 − 2·<c>circleThickness</c> to 62 texels from the middle, so its outer radius is D·62/128
/// and its inner radius D·(62 − 2·<c>circleThickness</c>)/128; a thickness of 31 or more fills
/// the disc. Its width in pixels therefore grows with the ring.
/// </para>
/// The colour is the crosshair colour with <c>alpha</c> in place of its own alpha; the outline
/// colour's alpha is multiplied by <c>alpha</c> too, so the outline fades with the crosshair.
/// Values compare by content, which is how the renderer notices that nothing needs rebuilding.
/// </summary>
public readonly record struct CrosshairShape
{
    /// <summary>Texels from the middle of the 128-texel ring image to the ring's outer edge.</summary>
    public const float RingOuterTexels = 62f;

    /// <summary>Width of the ring image in texels.</summary>
    public const float RingImageTexels = 128f;

    public Color Color { get; init; }
    public bool ShowCross { get; init; }
    public float LineLength { get; init; }
    public float LineThickness { get; init; }

    /// <summary>Distance from the crosshair's centre to the centre of each line.</summary>
    public float LineOffset { get; init; }

    public bool ShowCircle { get; init; }

    /// <summary>Width and height of the ring's box (D).</summary>
    public float CircleSize { get; init; }

    /// <summary>The ring width in texels of the ring image (<c>circleThickness</c>·2).</summary>
    public float RingTexels { get; init; }

    public bool ShowDot { get; init; }
    public float DotSize { get; init; }
    public bool ShowOutline { get; init; }
    public Color OutlineColor { get; init; }
    public float OutlineThickness { get; init; }

    public static CrosshairShape From(CrosshairConfig config, float spread)
    {
        ArgumentNullException.ThrowIfNull(config);
        float s = config.overallScale;
        float length = config.crossLength * s;
        Color c = config.crosshairColor;
        Color o = config.outlineColor;
        return new CrosshairShape
        {
            Color = new Color(c.R, c.G, c.B, config.alpha),
            ShowCross = config.showCross,
            LineLength = length,
            LineThickness = config.crossThickness * s,
            LineOffset = length * 0.5f + config.crossGap * s + spread,
            ShowCircle = config.showCircle,
            CircleSize = config.circleRadius * 2f * s + spread * 2f,
            RingTexels = config.circleThickness * 2f,
            ShowDot = config.showDot,
            DotSize = config.dotSize * s,
            ShowOutline = config.showOutline,
            OutlineColor = new Color(o.R, o.G, o.B, o.A * config.alpha),
            OutlineThickness = config.outlineThickness * s,
        };
    }

    /// <summary>Distance from the centre to the inner end of each line.</summary>
    public float LineInnerDistance => LineOffset - LineLength * 0.5f;

    /// <summary>Distance from the centre to the outer end of each line.</summary>
    public float LineOuterDistance => LineOffset + LineLength * 0.5f;

    /// <summary>Centre of a line relative to the crosshair's centre.</summary>
    public Vector2 LinePosition(CrosshairLine line) => line switch
    {
        CrosshairLine.Top => new Vector2(0f, LineOffset),
        CrosshairLine.Bottom => new Vector2(0f, -LineOffset),
        CrosshairLine.Left => new Vector2(-LineOffset, 0f),
        _ => new Vector2(LineOffset, 0f),
    };

    /// <summary>Width and height of a line: (T, L) for the vertical ones, (L, T) for the horizontal ones.</summary>
    public Vector2 LineSize(CrosshairLine line) =>
        line is CrosshairLine.Top or CrosshairLine.Bottom ? new Vector2(LineThickness, LineLength) : new Vector2(LineLength, LineThickness);

    public float RingOuterRadius => CircleSize * (RingOuterTexels / RingImageTexels);

    /// <summary>Inner radius of the ring; 0 when the ring fills the disc.</summary>
    public float RingInnerRadius => CircleSize * (MathF.Max(0f, RingOuterTexels - RingTexels) / RingImageTexels);
}
