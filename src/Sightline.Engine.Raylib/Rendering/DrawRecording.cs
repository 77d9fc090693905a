using System.Numerics;
using Sightline.Engine.Diagnostics;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// One frame's drawing as the raylib / rlgl calls the renderers made, in order: clears, GL state,
/// shader binds and uniform values, mesh draws (the meshes' own vertex arrays), immediate-mode
/// vertices (UI triangles, glyph quads, particles) and scissors. <see cref="Replay"/> makes the
/// same calls from flat arrays, with none of the engine's work around them (no scene, no culling, no
/// draw list, no matrices computed): the cost of drawing that content directly through raylib, the
/// reference a scene frame is measured against. Recording reuses its arrays, so recording a frame
/// again allocates nothing once they are large enough.
/// </summary>
public sealed unsafe class DrawRecording
{
    private Op[] _ops = new Op[1024];
    private float[] _data = new float[4096];
    private RecordedVertex[] _vertices = new RecordedVertex[4096];
    private int _opCount, _dataCount, _vertexCount;
    // Where the 3D scene's calls and the UI's begin (op indices); what comes before the scene is the frame's clear.
    private int _sceneStart = -1, _uiStart = -1;
    private bool _colorPending;
    private uint _pendingColor;
    private float _pendingU, _pendingV;

    /// <summary>Calls recorded.</summary>
    public int OpCount => _opCount;

    /// <summary>Immediate-mode vertices recorded.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Mesh draws recorded.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Forgets the previous frame; the arrays are kept.</summary>
    public void Clear()
    {
        _opCount = _dataCount = _vertexCount = 0;
        _sceneStart = _uiStart = -1;
        _colorPending = false;
        MeshDraws = 0;
    }

    /// <summary>Notes that the 3D scene's drawing starts with the next call (the calls before it clear the frame).</summary>
    public void MarkSceneStart()
    {
        if (_sceneStart < 0) _sceneStart = _opCount;
    }

    /// <summary>Notes that the UI's drawing starts with the next call.</summary>
    public void MarkUiStart()
    {
        if (_uiStart < 0) _uiStart = _opCount;
    }

    public void Flush() => Add(OpKind.Flush);

    public void ClearAll(RL.Color c) => Add(OpKind.ClearAll, c.R | c.G << 8 | c.B << 16 | c.A << 24);

    public void ClearDepth() => Add(OpKind.ClearDepth);

    public void Projection(in Matrix4x4 m) => Add(OpKind.Projection, PutMatrix(m));

    public void ModelView(in Matrix4x4 m) => Add(OpKind.ModelView, PutMatrix(m));

    public void DepthTest(bool on) => Add(OpKind.DepthTest, on ? 1 : 0);

    public void DepthMask(bool on) => Add(OpKind.DepthMask, on ? 1 : 0);

    public void ColorBlend(bool on) => Add(OpKind.ColorBlend, on ? 1 : 0);

    public void BackfaceCulling(bool on) => Add(OpKind.BackfaceCulling, on ? 1 : 0);

    public void CullFace(int face) => Add(OpKind.CullFace, face);

    public void SetTexture(uint id) => Add(OpKind.SetTexture, (int)id);

    public void ActiveTextureSlot(int slot) => Add(OpKind.ActiveTextureSlot, slot);

    public void EnableTexture(uint id) => Add(OpKind.EnableTexture, (int)id);

    public void EnableShader(uint id) => Add(OpKind.EnableShader, (int)id);

    public void DisableShader() => Add(OpKind.DisableShader);

    /// <summary>A uniform of <paramref name="floats"/> 4-byte values (floats or ints, copied bit for bit).</summary>
    public void Uniform(int location, void* value, int type, int floats)
    {
        int at = Reserve(floats);
        new ReadOnlySpan<float>(value, floats).CopyTo(_data.AsSpan(at, floats));
        Add(OpKind.Uniform, location, type, at);
    }

    public void UniformMatrix(int location, in Matrix4x4 m) => Add(OpKind.UniformMatrix, location, PutMatrix(m));

    public void DrawMesh(uint vao, int count, bool indexed)
    {
        Add(OpKind.Mesh, (int)vao, count, indexed ? 1 : 0);
        MeshDraws++;
    }

    public void Begin(int mode) => Add(OpKind.Begin, mode);

    public void End() => Add(OpKind.End);

    public void Color(byte r, byte g, byte b, byte a)
    {
        _pendingColor = (uint)(r | g << 8 | b << 16 | a << 24);
        _colorPending = true;
    }

    public void TexCoord(float u, float v)
    {
        _pendingU = u;
        _pendingV = v;
    }

    public void Vertex2(float x, float y) => AddVertex(new Vector3(x, y, 0f), false);

    public void Vertex3(float x, float y, float z) => AddVertex(new Vector3(x, y, z), true);

    public void Scissor(int x, int y, int w, int h) => Add(OpKind.Scissor, x, y, w, h);

    public void EndScissor() => Add(OpKind.EndScissor);

    public void ShaderMode(RL.Shader shader)
    {
        // Raylib's shader mode reads the program's location table, so it is kept with the id.
        Add(OpKind.ShaderMode, (int)shader.Id, PutPointer(shader.Locs));
    }

    public void EndShaderMode() => Add(OpKind.EndShaderMode);

    /// <summary>
    /// Makes the recorded calls again, inside the window's drawing pass. With <paramref name="splits"/>,
    /// the end of the frame's clear, of the 3D scene and of the UI are marked as <c>begin_clear</c>,
    /// <c>scene_draw</c> and <c>ui_draw</c> (the parts of a scene frame that make the same calls);
    /// a part the recording did not note is empty.
    /// </summary>
    public void Replay(FrameSplits? splits = null)
    {
        int sceneStart = _sceneStart < 0 ? (_uiStart < 0 ? _opCount : _uiStart) : _sceneStart;
        int uiStart = _uiStart < 0 ? _opCount : _uiStart;
        fixed (float* d = _data)
        fixed (RecordedVertex* verts = _vertices)
        {
            ReplayRange(0, sceneStart, d, verts);
            splits?.Mark("begin_clear");
            ReplayRange(sceneStart, uiStart, d, verts);
            splits?.Mark("scene_draw");
            ReplayRange(uiStart, _opCount, d, verts);
            splits?.Mark("ui_draw");
        }
    }

    private void ReplayRange(int from, int to, float* d, RecordedVertex* verts)
    {
        Op[] ops = _ops;
        for (int i = from; i < to; i++)
        {
            ref readonly Op op = ref ops[i];
            switch (op.Kind)
            {
                case OpKind.Flush: RL.Rlgl.DrawRenderBatchActive(); break;
                case OpKind.ClearAll:
                    FrameClear.All(new RL.Color((byte)op.A, (byte)(op.A >> 8), (byte)(op.A >> 16), (byte)(op.A >> 24)));
                    break;
                case OpKind.ClearDepth: FrameClear.DepthOnly(); break;
                case OpKind.Projection: RL.Rlgl.SetMatrixProjection(*(Matrix4x4*)(d + op.A)); break;
                case OpKind.ModelView: RL.Rlgl.SetMatrixModelView(*(Matrix4x4*)(d + op.A)); break;
                case OpKind.DepthTest: if (op.A != 0) RL.Rlgl.EnableDepthTest(); else RL.Rlgl.DisableDepthTest(); break;
                case OpKind.DepthMask: if (op.A != 0) RL.Rlgl.EnableDepthMask(); else RL.Rlgl.DisableDepthMask(); break;
                case OpKind.ColorBlend: if (op.A != 0) RL.Rlgl.EnableColorBlend(); else RL.Rlgl.DisableColorBlend(); break;
                case OpKind.BackfaceCulling: if (op.A != 0) RL.Rlgl.EnableBackfaceCulling(); else RL.Rlgl.DisableBackfaceCulling(); break;
                case OpKind.CullFace: RL.Rlgl.SetCullFace(op.A); break;
                case OpKind.SetTexture: RL.Rlgl.SetTexture((uint)op.A); break;
                case OpKind.ActiveTextureSlot: RL.Rlgl.ActiveTextureSlot(op.A); break;
                case OpKind.EnableTexture: RL.Rlgl.EnableTexture((uint)op.A); break;
                case OpKind.EnableShader: RL.Rlgl.EnableShader((uint)op.A); break;
                case OpKind.DisableShader: RL.Rlgl.DisableShader(); break;
                case OpKind.Uniform: RL.Rlgl.SetUniform(op.A, d + op.C, op.B, 1); break;
                case OpKind.UniformMatrix: RL.Rlgl.SetUniformMatrix(op.A, *(Matrix4x4*)(d + op.B)); break;
                case OpKind.Mesh:
                    RL.Rlgl.EnableVertexArray((uint)op.A);
                    if (op.C != 0) RL.Rlgl.DrawVertexArrayElements(0, op.B, null);
                    else RL.Rlgl.DrawVertexArray(0, op.B);
                    RL.Rlgl.DisableVertexArray();
                    break;
                case OpKind.Begin: RL.Rlgl.Begin(op.A); break;
                case OpKind.End: RL.Rlgl.End(); break;
                case OpKind.Vertices: ReplayVertices(verts + op.A, op.B); break;
                case OpKind.Scissor: RL.Raylib.BeginScissorMode(op.A, op.B, op.C, op.D); break;
                case OpKind.EndScissor: RL.Raylib.EndScissorMode(); break;
                case OpKind.ShaderMode:
                    RL.Raylib.BeginShaderMode(new RL.Shader { Id = (uint)op.A, Locs = (int*)*(long*)(d + op.B) });
                    break;
                case OpKind.EndShaderMode: RL.Raylib.EndShaderMode(); break;
            }
        }
    }

    private static void ReplayVertices(RecordedVertex* v, int count)
    {
        for (int i = 0; i < count; i++, v++)
        {
            if (v->SetsColor != 0) RL.Rlgl.Color4ub((byte)v->Color, (byte)(v->Color >> 8), (byte)(v->Color >> 16), (byte)(v->Color >> 24));
            RL.Rlgl.TexCoord2f(v->U, v->V);
            if (v->ThreeD != 0) RL.Rlgl.Vertex3f(v->X, v->Y, v->Z);
            else RL.Rlgl.Vertex2f(v->X, v->Y);
        }
    }

    private void AddVertex(Vector3 p, bool threeD)
    {
        // Consecutive vertices are one run, replayed by one loop as a direct program would draw an array.
        // A run never crosses the start of the scene or of the UI, so each part replays its own vertices.
        if (_opCount == 0 || _ops[_opCount - 1].Kind != OpKind.Vertices || _opCount == _sceneStart || _opCount == _uiStart)
            Add(OpKind.Vertices, _vertexCount, 0);
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new RecordedVertex
        {
            Color = _pendingColor,
            SetsColor = _colorPending ? (byte)1 : (byte)0,
            ThreeD = threeD ? (byte)1 : (byte)0,
            U = _pendingU,
            V = _pendingV,
            X = p.X,
            Y = p.Y,
            Z = p.Z,
        };
        _colorPending = false;
        _ops[_opCount - 1].B++;
    }

    private int PutMatrix(in Matrix4x4 m)
    {
        int at = Reserve(16);
        fixed (float* d = &_data[at]) *(Matrix4x4*)d = m;
        return at;
    }

    private int PutPointer(int* p)
    {
        int at = Reserve(2);
        fixed (float* d = &_data[at]) *(long*)d = (long)p;
        return at;
    }

    private int Reserve(int floats)
    {
        if (_dataCount + floats > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, _dataCount + floats));
        int at = _dataCount;
        _dataCount += floats;
        return at;
    }

    private void Add(OpKind kind, int a = 0, int b = 0, int c = 0, int d = 0)
    {
        if (_opCount == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_opCount++] = new Op { Kind = kind, A = a, B = b, C = c, D = d };
    }

    private enum OpKind : byte
    {
        Flush, ClearAll, ClearDepth, Projection, ModelView, DepthTest, DepthMask, ColorBlend, BackfaceCulling,
        CullFace, SetTexture, ActiveTextureSlot, EnableTexture, EnableShader, DisableShader, Uniform, UniformMatrix,
        Mesh, Begin, End, Vertices, Scissor, EndScissor, ShaderMode, EndShaderMode,
    }

    private struct Op
    {
        public OpKind Kind;
        public int A, B, C, D;
    }

    private struct RecordedVertex
    {
        public uint Color;
        public byte SetsColor, ThreeD;
        public float U, V, X, Y, Z;
    }
}
