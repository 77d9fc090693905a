/*
 * Forwards static properties to the current host's render world and stores nothing itself, so
 * values stay with that world.
 */
namespace Sightline.Engine.Rendering;

/// <summary>The current host's scene lighting and fog (see <see cref="RenderWorld"/>).</summary>
public static class RenderSettings
{
    /// <summary>
    /// Resolved on every access, since a cached world would go stale when the current host changes.
    /// </summary>
    private static RenderWorld W => GameHost.Current.Render;

    public static Color AmbientLight
    {
        get => W.AmbientColor;
        set => W.AmbientColor = value;
    }

    public static bool Fog
    {
        get => W.FogEnabled;
        set => W.FogEnabled = value;
    }

    public static Color FogColor
    {
        get => W.FogColor;
        set => W.FogColor = value;
    }

    public static float FogStartDistance
    {
        get => W.FogStart;
        set => W.FogStart = value;
    }

    /// <summary>
    /// 300 in a new world, until set.
    /// </summary>
    public static float FogEndDistance
    {
        get => W.FogEnd;
        set => W.FogEnd = value;
    }
}
