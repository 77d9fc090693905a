using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>One mesh to draw: the renderer with its resolved mesh, material, colours and model matrix.</summary>
public readonly struct DrawItem
{
    internal DrawItem(MeshRenderer renderer, Mesh mesh, Material? material, in Matrix4x4 localToWorld, Color color, Color emission, float distanceSquared)
    {
        Renderer = renderer;
        Mesh = mesh;
        Material = material;
        LocalToWorld = localToWorld;
        Color = color;
        Emission = emission;
        DistanceSquared = distanceSquared;
    }

    public MeshRenderer Renderer { get; }
    public Mesh Mesh { get; }

    /// <summary>Null means plain white, lit.</summary>
    public Material? Material { get; }

    public Matrix4x4 LocalToWorld { get; }
    public Color Color { get; }
    public Color Emission { get; }

    /// <summary>Squared distance from the camera to the centre of the renderer's bounds.</summary>
    public float DistanceSquared { get; }
}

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
