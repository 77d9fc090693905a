using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions with optional normals, texture coordinates and vertex colours,
/// and an index list of triangles.
/// <para>
/// Winding: a triangle's front face is the side from which its three vertices appear
/// <b>clockwise</b>, in the engine's left-handed frame (X right, Y up, Z forward). Its outward
/// normal is therefore <c>Cross(b − a, c − a)</c>. The window culls the other side.
/// </para>
/// <para>
/// The mesh keeps the arrays it is given (no copy). After editing an array in place call
/// <see cref="MarkChanged"/> so that <see cref="Bounds"/> is recomputed and the window
/// re-uploads the mesh. <see cref="Normals"/>, <see cref="Uv"/> and <see cref="Colors"/> are used
/// only when their length equals the vertex count. Shared primitives (<see cref="MeshFactory"/>)
/// are read-only: setting their arrays throws, and their arrays must not be edited.
/// </para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[]? _normals;
    private Vector2[]? _uv;
    private Color[]? _colors;
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>True for the shared primitives, which every renderer may reference.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Bumped by every change; the window re-uploads the mesh when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Bounding box of the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            Writable();
            _vertices = value ?? [];
            MarkChanged();
        }
    }

    public Vector3[]? Normals
    {
        get => _normals;
        set
        {
            Writable();
            _normals = value;
            Version++;
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the bottom-left of the texture.</summary>
    public Vector2[]? Uv
    {
        get => _uv;
        set
        {
            Writable();
            _uv = value;
            Version++;
        }
    }

    public Color[]? Colors
    {
        get => _colors;
        set
        {
            Writable();
            _colors = value;
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle, clockwise front faces (see the class remarks).</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            Writable();
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("The triangle index count must be a multiple of 3.", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"Triangle index {i} is outside the {_vertices.Length} vertices; set the vertices first.");
            _triangles = value;
            Version++;
        }
    }

    /// <summary>
    /// A coarser version of this mesh, drawn instead when the mesh's bounds project to a radius
    /// below <see cref="LowerDetailBelowPixels"/> on screen (it may have its own, and so on).
    /// </summary>
    public Mesh? LowerDetail { get; private set; }

    public float LowerDetailBelowPixels { get; private set; }

    /// <summary>Sets the coarser version drawn below <paramref name="belowPixels"/> of projected radius (null: none).</summary>
    public void SetLowerDetail(Mesh? mesh, float belowPixels)
    {
        Writable();
        for (Mesh? m = mesh; m is not null; m = m.LowerDetail)
            if (ReferenceEquals(m, this)) throw new ArgumentException("A mesh cannot be its own lower detail.", nameof(mesh));
        LowerDetail = mesh;
        LowerDetailBelowPixels = belowPixels;
    }

    /// <summary>The version to draw at a projected radius of <paramref name="pixelRadius"/> pixels.</summary>
    public Mesh ForPixelRadius(float pixelRadius)
    {
        Mesh m = this;
        while (m.LowerDetail is not null && pixelRadius < m.LowerDetailBelowPixels) m = m.LowerDetail;
        return m;
    }

    public bool HasNormals => _normals is not null && _normals.Length == _vertices.Length;
    public bool HasUv => _uv is not null && _uv.Length == _vertices.Length;
    public bool HasColors => _colors is not null && _colors.Length == _vertices.Length;

    /// <summary>A mesh from raw arrays (triangles clockwise, see the class remarks); normals are computed when not given.</summary>
    public static Mesh FromArrays(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null, string name = "Mesh")
    {
        var m = new Mesh(name) { Vertices = vertices, Triangles = triangles, Uv = uv, Colors = colors };
        if (normals is not null) m.Normals = normals;
        else m.RecalculateNormals();
        return m;
    }

    /// <summary>Publishes in-place edits: recomputes <see cref="Bounds"/> and bumps <see cref="Version"/>.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Vertex normals as the area-weighted mean of the front-face normals of the triangles that use
    /// each vertex (a vertex shared by faces is smoothed; split vertices keep hard edges). A vertex no
    /// triangle uses gets a zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        Writable();
        var n = _normals is not null && _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // The cross product's length is twice the area: that is the weighting.
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorMath.NormalizedOrZero(n[i]);
        _normals = n;
        Version++;
    }

    /// <summary>Drops every array.</summary>
    public void Clear()
    {
        Writable();
        _vertices = [];
        _triangles = [];
        _normals = null;
        _uv = null;
        _colors = null;
        MarkChanged();
    }

    internal void MakeReadOnly() => IsReadOnly = true;

    private void Writable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive and cannot be changed; build a new mesh instead.");
    }
}
