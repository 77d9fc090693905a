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
