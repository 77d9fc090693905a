using System.Numerics;
using Sightline.Engine.Rendering;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// Draws a host's 3D world through its enabled cameras in ascending depth, inside the window's
/// drawing pass and before the UI: per camera, clear (colour and depth, depth only, or nothing),
/// opaque meshes front to back, transparent meshes back to front without depth writes, then
/// particles, trails and lines.
/// <para>
/// Handedness: the engine's frame is left-handed (Z forward), OpenGL's right-handed. The view
/// matrix (<see cref="Camera.WorldToCameraMatrix"/>) mirrors Z, so the GPU sees a proper GL camera
/// space. A mirror reverses the screen order of a triangle's corners relative to GL's convention:
/// the engine's clockwise front faces reach GL as its "back" faces, so the renderer culls GL's
/// front faces while drawing meshes.
/// </para>
/// <para>
/// GPU resources (meshes per <see cref="Mesh.Version"/>, textures per
/// <see cref="Texture2D.Version"/>, the shader) are created on first use and released by
/// <see cref="Dispose"/>, which must run while the window is still open. rlgl's matrices and GL
/// state are restored on return, so the 2D drawing that follows is unaffected.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0; // RL_CULL_FACE_FRONT
    private const int CullBack = 1;

    private readonly List<Camera> _cameras = new(4);
    private PreparedDraw[] _prepared = new PreparedDraw[128];
    // One queue per camera (by place in depth order): a queue keeps its last frame's order to sort faster.
    private readonly List<RenderQueue> _queues = new(4);
    private readonly LitShader?[] _variants = new LitShader?[(int)LitVariant.All + 1];
    private LitShader? _bound;
    private int _scenePass;
    private Vector3 _toLight, _lightColor, _ambient, _fogColor;
    private Vector3 _depthAxis;
    private float _depthOffset;
    private bool _fog;
    private float _fogStart, _fogEnd;
    private bool _shadersFailed;
    private uint _white;
    private readonly RlglCalls _gl;
    private GpuMeshCache? _meshes;
    private GpuTextureCache? _textures;
    private EffectsDrawer? _effects;

    /// <summary>A renderer drawing through <paramref name="gl"/> (shared with the window's other renderers).</summary>
    public SceneRenderer(RlglCalls gl) => _gl = gl;

    /// <summary>Meshes drawn in the last frame, over every camera.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Renderers skipped by culling in the last frame, over every camera.</summary>
    public int CulledMeshes { get; private set; }

    /// <summary>Meshes uploaded to the GPU since the renderer was created.</summary>
    public int MeshUploads => _meshes?.Uploads ?? 0;

    /// <summary>Draws every camera's view; called inside the window's drawing pass, before the UI.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        _gl.MarkSceneStart();
        DrawnMeshes = 0;
        CulledMeshes = 0;
        RenderWorld world = host.Render;
        world.GetCamerasByDepth(_cameras);
        if (_cameras.Count == 0 || width <= 0 || height <= 0) return;
        EnsureResources();
        _meshes!.BeginFrame();
        // Counted once per drawn frame, so unused copies age while scenes come and go.
        _textures!.EndFrame();

        for (int i = 0; i < _variants.Length; i++) _variants[i]?.ForgetHeldValues();
        _gl.Flush();
        Matrix4x4 savedProjection = RL.Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = RL.Rlgl.GetMatrixModelview();
        try
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_queues.Count == i) _queues.Add(new RenderQueue());
                DrawCamera(world, _cameras[i], _queues[i]);
            }
        }
        finally
        {
            _gl.Flush();
            _gl.Projection(savedProjection);
            _gl.ModelView(savedModelView);
            _gl.DepthMask(true);
            _gl.DepthTest(false);
            _gl.ColorBlend(true);
            _gl.CullFace(CullBack);
            _gl.BackfaceCulling(true);
            _gl.SetTexture(0);
        }
    }

    /// <summary>
    /// Frees the GPU copies of every mesh and texture drawn so far (shaders stay); the next frame
    /// uploads what it draws again, as the first frame did.
    /// </summary>
    public void ReleaseCopies()
    {
        _meshes?.ReleaseAll();
        _textures?.ReleaseAll();
    }

    public void Dispose()
    {
        _effects?.Dispose();
        _meshes?.Dispose();
        _textures?.Dispose();
        for (int i = 0; i < _variants.Length; i++)
        {
            // Variants the driver rejected share the full program: release each program once.
            if (_variants[i] is { } v && (int)v.Variant == i) v.Dispose();
            _variants[i] = null;
        }
        _effects = null;
        _meshes = null;
        _textures = null;
    }

    private void EnsureResources()
    {
        if (_meshes is not null) return;
        _white = RL.Rlgl.GetTextureIdDefault();
        _meshes = new GpuMeshCache();
        // Every training scene paints its own floor and wall textures: copies not drawn for 600
        // frames are freed, or the cache would keep each one (pixels and GPU copy) for the whole run.
        _textures = new GpuTextureCache(TextureRowOrder.BottomRowFirst, releaseUnusedAfterFrames: 600);
        _effects = new EffectsDrawer(_textures, _gl);
    }

    private void DrawCamera(RenderWorld world, Camera camera, RenderQueue queue)
    {
        Clear(camera);
        Matrix4x4 view = camera.WorldToCameraMatrix;
        Matrix4x4 projection = camera.ProjectionMatrix;
        Matrix4x4 viewProjection = view * projection;
        world.Cull(camera, queue);
        CulledMeshes += queue.CulledCount;

        _gl.DepthTest(true);
        _gl.DepthMask(true);
        _gl.BackfaceCulling(true);
        _gl.CullFace(CullFront);
        if ((queue.Opaque.Count > 0 || queue.Transparent.Count > 0) && ShadersReady())
        {
            Light? sun = world.MainLight;
            _toLight = sun is not null ? -sun.Direction : Vector3.UnitY;
            _lightColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
            _ambient = Rgb(world.AmbientColor);
            _fogColor = Rgb(world.FogColor);
            _fog = world.FogEnabled;
            _fogStart = world.FogStart;
            _fogEnd = world.FogEnd;
            // View depth (the clip w the fog is computed from) is −z of the GL camera space.
            _depthAxis = -new Vector3(view.M13, view.M23, view.M33);
            _depthOffset = -view.M43;
            // Programs pick up this camera's scene values when first bound in the pass.
            _scenePass++;
            _bound = null;
            _gl.ActiveTextureSlot(0);

            // Every draw's values are worked out first, in one pass while the renderers, materials
            // and transforms culling just read are still in the caches; between GL draws they are not.
            int opaqueCount = queue.Opaque.Count, count = opaqueCount + queue.Transparent.Count;
            if (_prepared.Length < count) _prepared = new PreparedDraw[Math.Max(count, _prepared.Length * 2)];
            Prepare(queue.OpaqueItems, 0, viewProjection);
            Prepare(queue.TransparentItems, opaqueCount, viewProjection);

            // Opaque surfaces need no blending; turning it off saves a framebuffer read per pixel.
            _gl.ColorBlend(false);
            for (int i = 0; i < opaqueCount; i++) DrawPrepared(ref _prepared[i]);

            _gl.ColorBlend(true);
            _gl.DepthMask(false);
            for (int i = opaqueCount; i < count; i++) DrawPrepared(ref _prepared[i]);
            // The prepared draws hold meshes and programs: let them go with the scene.
            Array.Clear(_prepared, 0, count);
            LitShader.End(_gl.Recording);
            _bound = null;
            _gl.EnableTexture(0);
        }

        _gl.ColorBlend(true);
        _gl.DepthMask(false);
        _gl.BackfaceCulling(false);
        _gl.Projection(Matrix4x4.Transpose(projection));
        _gl.ModelView(Matrix4x4.Transpose(view));
        _effects!.Draw(world, camera);
        _gl.Flush();
        _gl.DepthMask(true);
    }

    /// <summary>
    /// Compiles the full variant when the first mesh is drawn, not with the renderer's other
    /// resources: a view with nothing but a clear (the lobby) then compiles no program at all, and
    /// software GL spends compile memory only where a mesh needs it. The full variant stands for
    /// all: if the driver rejects it, no mesh is drawn.
    /// </summary>
    private bool ShadersReady()
    {
        if (_variants[(int)LitVariant.All] is null)
        {
            _variants[(int)LitVariant.All] = new LitShader(LitVariant.All);
            _shadersFailed = !_variants[(int)LitVariant.All]!.IsValid;
        }
        return !_shadersFailed;
    }

    private void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color c = camera.BackgroundColor;
                _gl.ClearAll(new RL.Color(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255));
                break;
            case CameraClearFlags.Depth:
                _gl.ClearDepth();
                break;
        }
    }

    private void Prepare(ReadOnlySpan<DrawItem> items, int at, in Matrix4x4 viewProjection)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            ref PreparedDraw d = ref _prepared[at + i];
            Material? m = item.Material;
            LitShader shader = Variant(in item);
            d.Shader = shader;
            d.Mesh = item.Mesh;
            // Found now, while the mesh table is still in the caches; between GL draws it is not.
            d.Found = _meshes!.TryGetCurrent(item.Mesh, out d.Uploaded);
            // A variant standing in for a rejected one may sample without a texture: white keeps it exact.
            d.Texture = (shader.Variant & LitVariant.Textured) == 0 ? 0 : m?.MainTexture is { } t ? _textures!.Get(t) : _white;
            d.ModelViewProjection = item.LocalToWorld * viewProjection;
            // The renderer's kept inverse of the same matrix (nothing moves while the frame draws).
            d.InverseModel = item.Renderer.InverseLocalToWorldMatrix;
            d.UvTransform = m is null ? new Vector4(1f, 1f, 0f, 0f) : new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
            Color c = item.Color, e = item.Emission;
            d.Color = new Vector4(c.R, c.G, c.B, c.A);
            d.Emission = new Vector3(e.R, e.G, e.B);
            d.Lit = !(m?.Unlit ?? false);
            d.TwoSided = m?.DoubleSided ?? false;
        }
    }

    private void DrawPrepared(ref PreparedDraw d)
    {
        LitShader shader = d.Shader!;
        if (shader != _bound)
        {
            shader.Recording = _gl.Recording;
            shader.Begin();
            _bound = shader;
            if (shader.ScenePass != _scenePass)
            {
                shader.SetScene(_toLight, _lightColor, _ambient, _fog, _fogStart, _fogEnd, _fogColor);
                shader.ScenePass = _scenePass;
            }
        }
        if ((shader.Variant & LitVariant.Textured) != 0) _gl.EnableTexture(d.Texture);
        shader.SetObject(d.ModelViewProjection, d.InverseModel, d.Color, d.Emission, d.UvTransform, d.Lit);
        if (d.TwoSided) _gl.BackfaceCulling(false);
        if (d.Found) GpuMeshCache.Draw(d.Uploaded, _gl.Recording);
        else _meshes!.Draw(d.Mesh!, _gl.Recording);
        if (d.TwoSided) _gl.BackfaceCulling(true);
        DrawnMeshes++;
    }

    /// <summary>One mesh draw's program, texture and uniform values, worked out before the pass draws.</summary>
    private struct PreparedDraw
    {
        public LitShader? Shader;
        public Mesh? Mesh;
        public UploadedMesh Uploaded;
        public bool Found;
        public uint Texture;
        public Matrix4x4 ModelViewProjection, InverseModel;
        public Vector4 Color, UvTransform;
        public Vector3 Emission;
        public bool Lit, TwoSided;
    }

    /// <summary>
    /// The cheapest variant that draws this item exactly as the full shader would: no texture
    /// without one, no emission when it is black, no fog when the fog is off or the item's bounds
    /// end before the fog starts (the fog factor is then 0 at every vertex, so at every pixel).
    /// </summary>
    private LitShader Variant(in DrawItem item)
    {
        LitVariant v = LitVariant.None;
        if (item.Material?.MainTexture is not null) v |= LitVariant.Textured;
        Color e = item.Emission;
        if (e.R != 0f || e.G != 0f || e.B != 0f) v |= LitVariant.Emission;
        if (_fog && !EndsBeforeFog(item.Renderer.Bounds)) v |= LitVariant.Fog;
        LitShader? shader = _variants[(int)v];
        if (shader is null)
        {
            shader = new LitShader(v);
            // A variant the driver rejects falls back to the full one, which draws the same.
            if (!shader.IsValid)
            {
                shader.Dispose();
                shader = _variants[(int)LitVariant.All]!;
            }
            _variants[(int)v] = shader;
        }
        return shader;
    }

    /// <summary>True when every point of the box is nearer, in view depth, than the fog start (with a margin for rounding).</summary>
    private bool EndsBeforeFog(in Bounds b)
    {
        Vector3 a = _depthAxis, x = b.Extents;
        float farthest = Vector3.Dot(b.Center, a) + _depthOffset + MathF.Abs(x.X * a.X) + MathF.Abs(x.Y * a.Y) + MathF.Abs(x.Z * a.Z);
        return farthest < _fogStart - 1e-3f - 1e-4f * MathF.Abs(_fogStart);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
