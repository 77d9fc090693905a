using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Content.Effects;

/// <summary>
/// Colours and shared materials of the shot effects and breakable objects. Each call of
/// <see cref="Create"/> makes one set, shared by every instance of the templates built from it.
/// </summary>
public sealed class EffectPalette
{
    public static readonly Color TracerColor = new(1.0f, 0.86f, 0.45f);
    public static readonly Color TracerTrailStart = new(1.0f, 0.8f, 0.4f, 0.75f);
    public static readonly Color TracerTrailEnd = new(1.0f, 0.55f, 0.2f, 0f);
    public static readonly Color TargetSparkStart = new(1.0f, 0.92f, 0.6f);
    public static readonly Color TargetSparkEnd = new(1.0f, 0.3f, 0.1f, 0f);
    public static readonly Color SurfaceSparkStart = new(1.0f, 0.85f, 0.55f);
    public static readonly Color SurfaceSparkEnd = new(1.0f, 0.5f, 0.15f, 0f);
    public static readonly Color DustStart = new(0.62f, 0.6f, 0.56f, 0.8f);
    public static readonly Color DustEnd = new(0.55f, 0.53f, 0.5f, 0f);
    public static readonly Color GlassColor = new(0.72f, 0.88f, 0.95f, 0.35f);
    public static readonly Color FrameColor = new(0.2f, 0.21f, 0.23f);
    // Breakable crates are pale birch, not warm wood: warm colours on the range mark targets.
    public static readonly Color CrateColor = new(0.74f, 0.72f, 0.66f);
    public static readonly Color CrateBandColor = new(0.46f, 0.45f, 0.42f);
    public static readonly Color SplinterStart = new(0.78f, 0.76f, 0.70f);
    public static readonly Color SplinterEnd = new(0.55f, 0.53f, 0.49f, 0f);

    private EffectPalette()
    {
        Tracer = new Material(TracerColor, "Tracer") { Unlit = true, Emission = TracerColor };
        Glass = new Material(GlassColor, "Glass") { Transparent = true, DoubleSided = true, Emission = GlassColor * 0.08f };
        Frame = new Material(FrameColor, "GlassFrame");
        Crate = new Material(CrateColor, "Crate");
        CrateBand = new Material(CrateBandColor, "CrateBand");
    }

    public static EffectPalette Create() => new();

    /// <summary>The glowing core of a tracer.</summary>
    public Material Tracer { get; }

    /// <summary>Pane glass: tinted, see-through, both faces drawn.</summary>
    public Material Glass { get; }

    public Material Frame { get; }
    public Material Crate { get; }
    public Material CrateBand { get; }
}
