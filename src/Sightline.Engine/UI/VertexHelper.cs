using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// The triangles of one graphic while it is being built, in the graphic's own space (canvas
/// units, y up, relative to the pivot). Texture coordinates have (0,0) at the texture's top-left
/// (row 0). A graphic keeps its helper between rebuilds, so the lists are reused.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UiVertex> _vertices = new(16);
    private readonly List<int> _indices = new(24);
    private List<Vector2>? _scratchA;
    private List<Vector2>? _scratchB;

    public int CurrentVertCount => _vertices.Count;
    public int CurrentIndexCount => _indices.Count;

    internal List<UiVertex> Vertices => _vertices;
    internal List<int> Indices => _indices;
    internal List<Vector2> ScratchA => _scratchA ??= new List<Vector2>(32);
    internal List<Vector2> ScratchB => _scratchB ??= new List<Vector2>(32);

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UiVertex(new Vector2(position.X, position.Y), color, uv));

    public void AddVert(Vector2 position, Color32 color, Vector2 uv = default) => _vertices.Add(new UiVertex(position, color, uv));

    public void AddVert(UiVertex vertex) => _vertices.Add(vertex);

    public UiVertex GetVert(int index) => _vertices[index];

    public void SetVert(int index, UiVertex vertex) => _vertices[index] = vertex;

    /// <summary>Adds a triangle of vertices already added; indices must exist.</summary>
    public void AddTriangle(int i0, int i1, int i2)
    {
        int n = _vertices.Count;
        if ((uint)i0 >= (uint)n || (uint)i1 >= (uint)n || (uint)i2 >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(i0), "Triangle index refers to a vertex that was not added.");
        _indices.Add(i0);
        _indices.Add(i1);
        _indices.Add(i2);
    }

    /// <summary>Adds four vertices (in order around the quad) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UiVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("A quad has four vertices.", nameof(quad));
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexQuad(UiVertex[] quad) => AddUIVertexQuad(quad.AsSpan());

    /// <summary>Appends a copy of another helper's triangles.</summary>
    public void AddFrom(VertexHelper other)
    {
        int offset = _vertices.Count;
        _vertices.AddRange(other._vertices);
        foreach (int i in other._indices) _indices.Add(i + offset);
    }
}
