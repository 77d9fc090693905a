using System.Numerics;

namespace Sightline.Engine.Rendering;

/// <summary>
/// A perspective view from the transform's position along its forward axis, filling the screen.
/// <para>
/// Conventions: screen points are pixels with (0, 0) at the <b>bottom-left</b>; viewport points are
/// 0–1 with the same origin; the z of a screen or viewport point is the distance in front of the
/// camera along its forward axis (world units). Matrices are in the row-vector convention of
/// System.Numerics (<c>v · M</c>) and follow the OpenGL rules: <see cref="WorldToCameraMatrix"/>
/// maps into a right-handed camera space looking down −Z (so it mirrors Z), and
/// <see cref="ProjectionMatrix"/> maps that into clip space with depth −w…w.
/// </para>
/// <para>
/// <see cref="Main"/> is the first enabled camera, in the order cameras were enabled, whose object
/// is tagged "MainCamera"; when none is tagged, the first enabled camera; else null.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float? _aspect;

    private float? _horizontalFieldOfView;

    // Both are pure functions of a few floats read on every projection, ray and frustum, and the
    // first costs a double tangent and arc tangent: each is kept with the bits it was worked out from.
    private DerivedValue _verticalFromHorizontal;
    private DerivedValue _tanHalfFieldOfView;

    /// <summary>
    /// Vertical field of view in degrees (clamped to 0.01–179). While <see cref="HorizontalFieldOfView"/>
    /// is set it follows from that and the aspect; setting it clears the horizontal one.
    /// </summary>
    public float FieldOfView
    {
        get => _horizontalFieldOfView is float h ? VerticalFromHorizontal(h) : _fieldOfView;
        set
        {
            _fieldOfView = Mathf.Clamp(value, 0.01f, 179f);
            _horizontalFieldOfView = null;
        }
    }

    /// <summary>
    /// Horizontal field of view in degrees (clamped to 0.01–179), or null when the vertical one is
    /// fixed instead. While set, a wider window shows more at the sides and the same at the top and
    /// bottom; the projection, the screen ↔ world conversions and the rays all derive from it.
    /// </summary>
    public float? HorizontalFieldOfView
    {
        get => _horizontalFieldOfView;
        set => _horizontalFieldOfView = value is float h ? Mathf.Clamp(h, 0.01f, 179f) : null;
    }

    private float VerticalFromHorizontal(float horizontal)
    {
        float aspect = Aspect;
        if (!_verticalFromHorizontal.IsFor(horizontal, aspect))
            _verticalFromHorizontal.Keep(horizontal, aspect, VerticalFieldOfView(horizontal, aspect));
        return _verticalFromHorizontal.Value;
    }

    /// <summary>tan(<see cref="FieldOfView"/> / 2), as every projection and ray works it out.</summary>
    internal float TanHalfFieldOfView()
    {
        float fieldOfView = FieldOfView;
        if (!_tanHalfFieldOfView.IsFor(fieldOfView, 0f))
            _tanHalfFieldOfView.Keep(fieldOfView, 0f, MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f));
        return _tanHalfFieldOfView.Value;
    }

    /// <summary>The vertical field of view (degrees) that shows <paramref name="horizontalDegrees"/> across at width / height <paramref name="aspect"/>.</summary>
    public static float VerticalFieldOfView(float horizontalDegrees, float aspect) =>
        (float)(2d * Math.Atan(Math.Tan(horizontalDegrees * Math.PI / 360d) / aspect) * 180d / Math.PI);

    /// <summary>The horizontal field of view (degrees) of a vertical one at width / height <paramref name="aspect"/>.</summary>
    public static float HorizontalFromVertical(float verticalDegrees, float aspect) =>
        (float)(2d * Math.Atan(Math.Tan(verticalDegrees * Math.PI / 360d) * aspect) * 180d / Math.PI);

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Bit mask of the object layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width / height: the screen's unless set; <see cref="ResetAspect"/> returns to the screen's.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value > 0f ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => Host.Screen.Width;
    public int PixelHeight => Host.Screen.Height;

    /// <summary>The main camera of the current host (see the class remarks).</summary>
    public static Camera? Main => GameHost.Current.Render.MainCamera;

    public static int AllCamerasCount => GameHost.Current.Render.Cameras.Count;

    /// <summary>World → camera space (right-handed, −Z forward; scale of the transform ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform t = Transform;
            Matrix4x4 inv = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Transform t = Transform;
            return Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    /// <summary>Camera space → clip space, OpenGL perspective (depth −w at the near plane, +w at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / TanHalfFieldOfView();
            float n = NearClipPlane, fa = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (fa + n) / (n - fa), -1f,
                0f, 0f, 2f * fa * n / (n - fa), 0f);
        }
    }

    /// <summary>World → clip: <see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The view volume, for culling.</summary>
    public Frustum GetFrustum() => new(WorldToClipMatrix);

    /// <summary>Viewport point (0–1, origin bottom-left; z = distance along forward) of a world point. Points behind the camera get a negative z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Transform t = Transform;
        Quaternion inv = Quaternion.Conjugate(t.Rotation);
        Vector3 local = Vector3.Transform(world - t.Position, inv);
        float tanHalf = TanHalfFieldOfView();
        float x = local.X / (local.Z * tanHalf * Aspect);
        float y = local.Y / (local.Z * tanHalf);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, local.Z);
    }

    /// <summary>Screen point (pixels, origin bottom-left; z = distance along forward) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Transform t = Transform;
        float tanHalf = TanHalfFieldOfView();
        float z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * z * tanHalf * Aspect, (viewport.Y * 2f - 1f) * z * tanHalf, z);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through viewport (x, y); z is ignored. The centre's ray runs along the camera's forward axis.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        return new Ray(origin, origin - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>A value worked out from one or two floats, kept with their exact bits.</summary>
    private struct DerivedValue
    {
        private bool _kept;
        private int _aBits, _bBits;

        public float Value { get; private set; }

        public readonly bool IsFor(float a, float b) =>
            _kept && BitConverter.SingleToInt32Bits(a) == _aBits && BitConverter.SingleToInt32Bits(b) == _bBits;

        public void Keep(float a, float b, float value)
        {
            _kept = true;
            _aBits = BitConverter.SingleToInt32Bits(a);
            _bBits = BitConverter.SingleToInt32Bits(b);
            Value = value;
        }
    }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
