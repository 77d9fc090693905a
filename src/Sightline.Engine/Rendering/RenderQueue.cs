
namespace Sightline.Engine.Rendering;

/// <summary>
/// What one camera sees, ready to draw: opaque meshes front to back (so depth testing rejects hidden
/// pixels early), then transparent meshes back to front. Reused frame after frame without allocating.
/// </summary>
public sealed class RenderQueue
{
    private static readonly Comparison<DrawItem> s_frontToBack = (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private static readonly Comparison<DrawItem> s_backToFront = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly List<DrawItem> _opaque = new(128);
    private readonly List<DrawItem> _transparent = new(32);

    public IReadOnlyList<DrawItem> Opaque => _opaque;
    public IReadOnlyList<DrawItem> Transparent => _transparent;

    /// <summary>Renderers dropped by the view volume in the last fill.</summary>
    public int CulledCount { get; private set; }

    internal void Clear()
    {
        _opaque.Clear();
        _transparent.Clear();
        CulledCount = 0;
    }

    internal void Add(in DrawItem item, bool transparent)
    {
        if (transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    internal void Culled() => CulledCount++;

    internal void Sort()
    {
        _opaque.Sort(s_frontToBack);
        _transparent.Sort(s_backToFront);
    }
}
