using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// What one graphic last wrote into the draw list, in window pixels, with what it was computed
/// from: the graphic's triangles (by their rebuild count), its placement matrix and its colour
/// multiplier. While all three are the same to the bit the vertices are copied instead of
/// transformed and tinted again; the clip is applied afresh from the kept bounds every frame.
/// Screen-space only: a world-space graphic also moves with the camera.
/// </summary>
internal sealed class EmittedVertices
{
    private int _meshVersion = -1;
    private Matrix4x4 _world;
    private Color _multiplier;
    private UiVertex[] _vertices = [];

    /// <summary>How many vertices are kept.</summary>
    public int Count { get; private set; }

    /// <summary>Window-pixel bounds of the kept vertices.</summary>
    public float MinX, MinY, MaxX, MaxY;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, Count);

    /// <summary>Whether the kept vertices are what these inputs give.</summary>
    public bool Matches(int meshVersion, in Matrix4x4 world, in Color multiplier) =>
        meshVersion == _meshVersion && BitEquality.SameBytes(world, _world) && BitEquality.SameBytes(multiplier, _multiplier);

    /// <summary>Keeps freshly computed vertices and their bounds for the given inputs.</summary>
    public void Store(int meshVersion, in Matrix4x4 world, in Color multiplier, ReadOnlySpan<UiVertex> vertices, float minX, float minY, float maxX, float maxY)
    {
        if (_vertices.Length < vertices.Length) _vertices = new UiVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        vertices.CopyTo(_vertices);
        Count = vertices.Length;
        _meshVersion = meshVersion;
        _world = world;
        _multiplier = multiplier;
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }

}
