namespace Sightline.Engine.Rendering;

/// <summary>
/// A light. Directional light shines along the transform's forward axis; the window lights the
/// scene with <see cref="RenderWorld.MainLight"/> (the first enabled directional light).
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Range of point and spot lights (not drawn).</summary>
    public float Range { get; set; } = 10f;

    public ShadowCastingMode Shadows { get; set; } = ShadowCastingMode.Off;

    /// <summary>Direction the light travels (world, unit length).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
