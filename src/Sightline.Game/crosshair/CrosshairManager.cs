using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Crosshair;

/// <summary>
/// Draws the crosshair in the middle of the screen from the active <see cref="CrosshairConfig"/>
/// and runs its dynamic spread. One per run: created in the lobby, it survives scene loads; a
/// second one destroys its object at creation. The singleton belongs to the current host.
/// <para>
/// When the scene gives no <see cref="crosshairRoot"/>, the overlay ("CrosshairCanvas", sorting
/// order 1000, scaled against 1920 × 1080, with "CrosshairRoot" stretched over it) is built under
/// this object, so it lives exactly as long as the renderer. Should a scene-given root be
/// destroyed with its scene, the overlay is rebuilt here at the next frame.
/// </para>
/// The parts are one <see cref="CrosshairGraphic"/> ("Crosshair") at the root's centre, not a
/// pointer target; a redraw hands it the configuration and the spread, and it rebuilds its
/// triangles only when that changes the picture.
/// </summary>
public sealed class CrosshairManager : GameBehaviour
{
    public const int CanvasSortingOrder = 1000;

    /// <summary>Length of a shot pulse when the recovery speed is 0 or less, seconds.</summary>
    public const float FallbackPulseSeconds = 0.15f;

    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    private static readonly HostSingleton<CrosshairManager> s_instance = new();

    /// <summary>The active configuration; the scene's value serves as the loading default.</summary>
    public CrosshairConfig config = new();

    /// <summary>The crosshair's own overlay (built when the scene gives no root).</summary>
    public Canvas? crosshairCanvas;

    /// <summary>Parent of the crosshair's parts, centred on the screen; set in the scene or built.</summary>
    public RectTransform? crosshairRoot;

    /// <summary>The drawn crosshair: the lines, the ring and the dot, with their outlines.</summary>
    public CrosshairGraphic? crosshairGraphic;

    /// <summary>Current extra distance from the centre, canvas pixels.</summary>
    public float currentSpread;

    /// <summary>Set by the integrator (already combined with <c>useDynamicCrosshair</c>).</summary>
    public bool isMoving;

    /// <summary>A shot pulse is running.</summary>
    public bool isShooting;

    /// <summary>Time left in the shot pulse, seconds.</summary>
    public float shootTimer;

    private bool _isDuplicate;

    // What the last redraw handed to the graphic: the record, a copy of its values, the spread and
    // the graphic's shape version after it. While all of them still hold, the shape a redraw would
    // make is the one drawn, so the running spread skips the redraw.
    private CrosshairConfig? _drawnConfig;
    private readonly CrosshairConfig _drawnValues = new();
    private float _drawnSpread;
    private CrosshairGraphic? _drawnGraphic;
    private int _drawnShapeVersion;

    /// <summary>The renderer of the current host, or null (also once it is destroyed).</summary>
    public static CrosshairManager? Instance => s_instance.Instance;

    protected override void Awake()
    {
        if (!s_instance.ClaimOrDestroy(this))
        {
            _isDuplicate = true;
            return;
        }
        config = CrosshairData.LoadConfig(config ?? new CrosshairConfig());
        EnsureParts();
        Redraw();
    }

    protected override void Update()
    {
        if (_isDuplicate) return;
        if (config.useDynamicCrosshair)
        {
            StepSpread(Host.Time.DeltaTime);
            if (!ShownStill()) Redraw();
        }
        else if (!crosshairGraphic)
        {
            Redraw();
        }
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    /// <summary>Reloads <see cref="config"/> from storage with the current values as defaults, and redraws.</summary>
    public void LoadConfig()
    {
        config = CrosshairData.LoadConfig(config);
        Redraw();
    }

    /// <summary>Makes <paramref name="newConfig"/> the active record, redraws and stores it (flushing the store).</summary>
    public void ApplyConfig(CrosshairConfig newConfig)
    {
        if (newConfig is null)
        {
            Host.Log.Warning("[CrosshairManager] 准心配置为空，已忽略");
            return;
        }
        config = newConfig;
        Redraw();
        CrosshairData.SaveConfig(newConfig);
    }

    /// <summary>The active record. Edits show at the next redraw and are stored only through <see cref="ApplyConfig"/>.</summary>
    public CrosshairConfig GetConfig() => config;

    public void SetMovingState(bool moving) => isMoving = moving;

    /// <summary>Starts or restarts the shot pulse (1 / recovery speed seconds); nothing while the dynamic crosshair is off.</summary>
    public void OnShoot()
    {
        if (!config.useDynamicCrosshair) return;
        isShooting = true;
        float speed = config.spreadRecoverySpeed;
        shootTimer = speed > 0f ? 1f / speed : FallbackPulseSeconds;
    }

    /// <summary>The spread step: count the pulse down, then follow the target at clamp(speed × dt, 0, 1).</summary>
    private void StepSpread(float dt)
    {
        if (isShooting)
        {
            shootTimer -= dt;
            if (shootTimer <= 0f)
            {
                isShooting = false;
                shootTimer = 0f;
            }
        }
        float target = (isMoving ? config.movementSpread : 0f) + (isShooting ? config.shootingSpread : 0f);
        currentSpread += (target - currentSpread) * Mathf.Clamp(config.spreadRecoverySpeed * dt, 0f, 1f);
    }

    private void Redraw()
    {
        EnsureParts();
        CrosshairGraphic graphic = crosshairGraphic!;
        graphic.Draw(config, currentSpread);
        _drawnConfig = config;
        config.CopyTo(_drawnValues);
        _drawnSpread = currentSpread;
        _drawnGraphic = graphic;
        _drawnShapeVersion = graphic.ShapeVersion;
    }

    /// <summary>The graphic still shows what a redraw now would give it (the record may be edited in place, so its values are compared).</summary>
    private bool ShownStill()
    {
        CrosshairGraphic? graphic = crosshairGraphic;
        return graphic
            && ReferenceEquals(graphic, _drawnGraphic)
            && graphic!.ShapeVersion == _drawnShapeVersion
            && ReferenceEquals(config, _drawnConfig)
            && currentSpread == _drawnSpread
            && config.SameValues(_drawnValues);
    }

    private void EnsureParts()
    {
        if (crosshairGraphic) return;
        if (!crosshairRoot) BuildOverlay();
        var part = new GameObject("Crosshair", crosshairRoot!.Transform);
        RectTransform rt = part.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        crosshairGraphic = part.AddComponent<CrosshairGraphic>(g => g.RaycastTarget = false);
    }

    private void BuildOverlay()
    {
        var canvasObject = new GameObject("CrosshairCanvas", Transform);
        crosshairCanvas = canvasObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.ScreenSpaceOverlay;
            c.SortingOrder = CanvasSortingOrder;
        });
        canvasObject.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = ReferenceResolution;
        });
        var rootObject = new GameObject("CrosshairRoot", canvasObject.Transform);
        crosshairRoot = rootObject.AddComponent<RectTransform>();
        crosshairRoot.Pivot = new Vector2(0.5f, 0.5f);
        crosshairRoot.Stretch();
    }
}
