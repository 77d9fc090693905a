using System.Numerics;
using Sightline.Engine.Rendering;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// Vertex arrays of the meshes on the GPU, uploaded once per <see cref="Mesh"/> and
/// <see cref="Mesh.Version"/> and re-uploaded when the version changes. Meshes not drawn for a
/// while are unloaded, so meshes the game builds and drops do not pile up on the GPU.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Number of uploads so far (tests and benchmarks read it to prove meshes are not re-sent).</summary>
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        // Removing while enumerating is allowed for a dictionary, and a list of the meshes to
        // evict would grow (allocate) in the frame that first evicts more than it ever held.
        foreach (KeyValuePair<Mesh, Entry> e in _entries)
        {
            if (_frame - e.Value.LastUsed <= EvictAfterFrames) continue;
            e.Value.Unload();
            _entries.Remove(e.Key);
        }
    }

    /// <summary>Binds the mesh's vertex array and draws it with the current shader.</summary>
    public void Draw(Mesh mesh, DrawRecording? recording = null)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool exists);
        if (!exists || e.Version != mesh.Version)
        {
            if (exists) e.Unload();
            e = Upload(mesh);
            Uploads++;
        }
        e.LastUsed = _frame;
        Draw(new UploadedMesh(e.Vao, e.Count, e.Indexed), recording);
    }

    /// <summary>
    /// Finds the mesh's vertex array when it is on the GPU for the mesh's current version (and counts
    /// it as used this frame); uploads nothing. A pass looks its meshes up this way before drawing,
    /// while the table is still in the caches, and draws what it found with
    /// <see cref="Draw(in UploadedMesh, DrawRecording?)"/>; a mesh not found goes through
    /// <see cref="Draw(Mesh, DrawRecording?)"/>, which uploads it.
    /// </summary>
    public bool TryGetCurrent(Mesh mesh, out UploadedMesh uploaded)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_entries, mesh);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e) || e.Version != mesh.Version)
        {
            uploaded = default;
            return false;
        }
        e.LastUsed = _frame;
        uploaded = new UploadedMesh(e.Vao, e.Count, e.Indexed);
        return true;
    }

    /// <summary>Draws a vertex array found by <see cref="TryGetCurrent"/> in this frame with the current shader.</summary>
    public static void Draw(in UploadedMesh mesh, DrawRecording? recording = null)
    {
        if (mesh.Vao == 0 || mesh.Count == 0) return;
        RL.Rlgl.EnableVertexArray(mesh.Vao);
        if (mesh.Indexed) RL.Rlgl.DrawVertexArrayElements(0, mesh.Count, null);
        else RL.Rlgl.DrawVertexArray(0, mesh.Count);
        RL.Rlgl.DisableVertexArray();
        recording?.DrawMesh(mesh.Vao, mesh.Count, mesh.Indexed);
    }

    /// <summary>Unloads every vertex array; the cache stays usable and uploads again what is drawn next.</summary>
    public void ReleaseAll()
    {
        foreach (KeyValuePair<Mesh, Entry> e in _entries) e.Value.Unload();
        _entries.Clear();
    }

    public void Dispose() => ReleaseAll();

    // Conversion buffers kept between uploads (GL copies the data at once): a mesh first drawn in
    // play, a shot's tracer, uploads without leaving garbage behind. Only meshes without normals
    // or with more vertices than 16-bit indices reach still make arrays of their own.
    private uint[] _colorScratch = [];
    private Vector2[] _uvScratch = [];
    private ushort[] _indexScratch = [];

    private Entry Upload(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] tris = mesh.Triangles;
        var entry = new Entry { Version = mesh.Version };
        if (v.Length == 0 || tris.Length == 0) return entry;

        Vector3[] normals = mesh.HasNormals ? mesh.Normals! : ComputeNormals(mesh);
        // rlgl draws 16-bit indices: larger meshes are sent as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        int n = v.Length;
        Vector2[] uv;
        if (mesh.HasUv) uv = mesh.Uv!;
        else
        {
            uv = Scratch(ref _uvScratch, n);
            Array.Clear(uv, 0, n);
        }
        uint[] colors = Scratch(ref _colorScratch, n);
        if (mesh.HasColors)
        {
            Color[] c = mesh.Colors!;
            for (int i = 0; i < n; i++) colors[i] = Pack(c[i]);
        }
        else Array.Fill(colors, 0xFFFFFFFFu, 0, n);

        if (!indexed)
        {
            v = Expand(v, tris);
            normals = Expand(normals, tris);
            uv = Expand(uv, tris);
            colors = Expand(colors, tris);
            n = tris.Length;
        }

        entry.Vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(entry.Vao);
        fixed (Vector3* p = v) entry.Positions = Attribute(0, p, n * 12, 3, RL.Rlgl.FLOAT, false);
        fixed (Vector2* p = uv) entry.Uvs = Attribute(1, p, n * 8, 2, RL.Rlgl.FLOAT, false);
        fixed (Vector3* p = normals) entry.Normals = Attribute(2, p, n * 12, 3, RL.Rlgl.FLOAT, false);
        fixed (uint* p = colors) entry.Colors = Attribute(3, p, n * 4, 4, RL.Rlgl.UNSIGNED_BYTE, true);
        if (indexed)
        {
            ushort[] idx = Scratch(ref _indexScratch, tris.Length);
            for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
            fixed (ushort* p = idx) entry.Elements = RL.Rlgl.LoadVertexBufferElement(p, tris.Length * 2, false);
            entry.Count = tris.Length;
        }
        else entry.Count = n;
        entry.Indexed = indexed;
        RL.Rlgl.DisableVertexArray();
        return entry;
    }

    private static T[] Scratch<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer;
    }

    private static uint Attribute(uint index, void* data, int bytes, int components, int type, bool normalized)
    {
        uint id = RL.Rlgl.LoadVertexBuffer(data, bytes, false);
        RL.Rlgl.SetVertexAttribute(index, components, type, normalized, 0, 0);
        RL.Rlgl.EnableVertexAttribute(index);
        return id;
    }

    private static uint Pack(Color c) =>
        Color32Byte(c.R) | (uint)Color32Byte(c.G) << 8 | (uint)Color32Byte(c.B) << 16 | (uint)Color32Byte(c.A) << 24;

    private static uint Color32Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static T[] Expand<T>(T[] source, int[] tris)
    {
        var r = new T[tris.Length];
        for (int i = 0; i < tris.Length; i++) r[i] = source[tris[i]];
        return r;
    }

    private static Vector3[] ComputeNormals(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f;
            n[t[i + 1]] += f;
            n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private struct Entry
    {
        public int Version;
        public int LastUsed;
        public uint Vao, Positions, Uvs, Normals, Colors, Elements;
        public int Count;
        public bool Indexed;

        public readonly void Unload()
        {
            if (Vao == 0) return;
            RL.Rlgl.UnloadVertexArray(Vao);
            RL.Rlgl.UnloadVertexBuffer(Positions);
            RL.Rlgl.UnloadVertexBuffer(Uvs);
            RL.Rlgl.UnloadVertexBuffer(Normals);
            RL.Rlgl.UnloadVertexBuffer(Colors);
            if (Elements != 0) RL.Rlgl.UnloadVertexBuffer(Elements);
        }
    }
}
