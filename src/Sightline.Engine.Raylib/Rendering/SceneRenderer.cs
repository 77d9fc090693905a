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
    private readonly RenderQueue _queue = new();
    private LitShader? _plain;
    private LitShader? _textured;
    private LitShader? _bound;
    private GpuMeshCache? _meshes;
    private GpuTextureCache? _textures;
    private EffectsDrawer? _effects;

    /// <summary>Meshes drawn in the last frame, over every camera.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Renderers skipped by culling in the last frame, over every camera.</summary>
    public int CulledMeshes { get; private set; }

    /// <summary>Meshes uploaded to the GPU since the renderer was created.</summary>
    public int MeshUploads => _meshes?.Uploads ?? 0;

    /// <summary>Draws every camera's view; called inside the window's drawing pass, before the UI.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        DrawnMeshes = 0;
        CulledMeshes = 0;
        RenderWorld world = host.Render;
        world.GetCamerasByDepth(_cameras);
        if (_cameras.Count == 0 || width <= 0 || height <= 0) return;
        EnsureResources();
        _meshes!.BeginFrame();

        RL.Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = RL.Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = RL.Rlgl.GetMatrixModelview();
        try
        {
            for (int i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i]);
        }
        finally
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.SetMatrixProjection(savedProjection);
            RL.Rlgl.SetMatrixModelView(savedModelView);
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetCullFace(CullBack);
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.SetTexture(0);
        }
    }

    public void Dispose()
    {
        _effects?.Dispose();
        _meshes?.Dispose();
        _textures?.Dispose();
        _plain?.Dispose();
        _textured?.Dispose();
        _effects = null;
        _meshes = null;
        _textures = null;
        _plain = null;
        _textured = null;
    }

    private void EnsureResources()
    {
        if (_plain is not null) return;
        _plain = new LitShader(textured: false);
        _textured = new LitShader(textured: true);
        _meshes = new GpuMeshCache();
        _textures = new GpuTextureCache();
        _effects = new EffectsDrawer(_textures);
    }

    private void DrawCamera(RenderWorld world, Camera camera)
    {
        Clear(camera);
        Matrix4x4 view = camera.WorldToCameraMatrix;
        Matrix4x4 projection = camera.ProjectionMatrix;
        Matrix4x4 viewProjection = view * projection;
        world.Cull(camera, _queue);
        CulledMeshes += _queue.CulledCount;

        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);
        if (_plain!.IsValid && _textured!.IsValid && (_queue.Opaque.Count > 0 || _queue.Transparent.Count > 0))
        {
            Light? sun = world.MainLight;
            Vector3 toLight = sun is not null ? -sun.Direction : Vector3.UnitY;
            Vector3 lightColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
            Vector3 ambient = Rgb(world.AmbientColor), fogColor = Rgb(world.FogColor);
            _textured.Begin();
            _textured.SetScene(toLight, lightColor, ambient, world.FogEnabled, world.FogStart, world.FogEnd, fogColor);
            _plain.Begin();
            _plain.SetScene(toLight, lightColor, ambient, world.FogEnabled, world.FogStart, world.FogEnd, fogColor);
            _bound = _plain;
            RL.Rlgl.ActiveTextureSlot(0);

            // Opaque surfaces need no blending; turning it off saves a framebuffer read per pixel.
            RL.Rlgl.DisableColorBlend();
            var opaque = _queue.Opaque;
            for (int i = 0; i < opaque.Count; i++) DrawItem(opaque[i], viewProjection);

            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.DisableDepthMask();
            var transparent = _queue.Transparent;
            for (int i = 0; i < transparent.Count; i++) DrawItem(transparent[i], viewProjection);
            LitShader.End();
            _bound = null;
            RL.Rlgl.EnableTexture(0);
        }

        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _effects!.Draw(world, camera);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color c = camera.BackgroundColor;
                FrameClear.All(new RL.Color(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255));
                break;
            case CameraClearFlags.Depth:
                FrameClear.DepthOnly();
                break;
        }
    }

    private void DrawItem(in DrawItem item, in Matrix4x4 viewProjection)
    {
        Material? m = item.Material;
        LitShader shader = m?.MainTexture is not null ? _textured! : _plain!;
        if (shader != _bound)
        {
            shader.Begin();
            _bound = shader;
        }
        if (m?.MainTexture is { } t) RL.Rlgl.EnableTexture(_textures!.Get(t));
        Matrix4x4 model = item.LocalToWorld;
        if (!Matrix4x4.Invert(model, out Matrix4x4 inverse)) inverse = Matrix4x4.Identity;
        Vector4 uv = m is null ? new Vector4(1f, 1f, 0f, 0f) : new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        Color c = item.Color, e = item.Emission;
        shader.SetObject(model * viewProjection, inverse, new Vector4(c.R, c.G, c.B, c.A), new Vector3(e.R, e.G, e.B), uv, !(m?.Unlit ?? false));
        bool twoSided = m?.DoubleSided ?? false;
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        _meshes!.Draw(item.Mesh);
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
