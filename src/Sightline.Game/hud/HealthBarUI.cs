using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Core;

namespace Sightline.Game.Hud;

/// <summary>
/// A target's floating health bar: a red fill that jumps to the target's health at once, a
/// lighter trailing fill behind it that slides down smoothly so the lost part stays visible for a
/// moment, and a short yellow, enlarged pulse on every hit. It follows its target every frame
/// (on a world-space canvas it sits at the target plus <see cref="offset"/> and turns toward the
/// camera; on a screen canvas it is projected through the main camera and parked far off-screen
/// while the target is behind the camera). The target that creates it sets <see cref="target"/>,
/// <see cref="targetDummy"/> and <see cref="offset"/> and destroys it with itself.
/// </summary>
public sealed class HealthBarUI : GameBehaviour
{
    /// <summary>Colour of the bar's background.</summary>
    public static readonly Color BackgroundColor = new(0.2f, 0.2f, 0.2f, 0.8f);

    /// <summary>Colour of the health fill.</summary>
    public static readonly Color HealthColor = new(1f, 0f, 0f, 1f);

    /// <summary>Colour of the health fill during a hit pulse.</summary>
    public static readonly Color PulseColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Where a bar goes while its target is behind the camera on a screen canvas.</summary>
    public static readonly Vector3 OffScreen = new(-10000f, -10000f, 0f);

    /// <summary>What the bar follows.</summary>
    public Transform? target;

    /// <summary>World offset above the target.</summary>
    public Vector3 offset = new(0f, 2.5f, 0f);

    /// <summary>The bar's background.</summary>
    public Image? backgroundImage;

    /// <summary>The current-health fill.</summary>
    public Image? healthImage;

    /// <summary>The trailing fill.</summary>
    public Image? highlightImage;

    /// <summary>Colour of the trailing fill.</summary>
    public Color highlightColor = new(1f, 0.8f, 0.2f, 0.7f);

    /// <summary>Scale factor at the moment of a hit.</summary>
    public float hitScaleEffect = 1.2f;

    /// <summary>Length of the hit pulse, seconds.</summary>
    public float hitRecoveryTime = 0.3f;

    /// <summary>Least time between health refreshes, seconds; 0 refreshes every frame.</summary>
    public float updateInterval;

    /// <summary>Full health when no target is bound (taken from the target when one is).</summary>
    public float maxHealth = 100f;

    /// <summary>Smoothing time of the trailing fill, seconds.</summary>
    public float highlightSmoothTime = 0.5f;

    /// <summary>The health source.</summary>
    public TargetDummy? targetDummy;

    /// <summary>The bar's own rectangle.</summary>
    public RectTransform? rectTransform;

    private float _currentHealth;
    private float _targetHealth;
    private float _highlightHealth;
    private float _smoothHighlightRef;
    private float _lastUpdateTime;
    private bool _isHitEffectActive;
    private float _hitEffectTimer;
    private Vector3 _originalScale;
    private Canvas? _parentCanvas;
    private TargetDummy? _boundTarget;
    private readonly TargetDummy.TargetHitEvent _onTargetHit;
    private bool _facing;
    private Quaternion _facedViewer;
    private Quaternion _facedParent;
    private Transform? _facedParentTransform;
    private Quaternion _facedLocal;

    public HealthBarUI() => _onTargetHit = OnTargetHit;

    /// <summary>The health the fill shows.</summary>
    public float CurrentHealth => _currentHealth;

    /// <summary>The health the trailing fill shows.</summary>
    public float HighlightHealth => _highlightHealth;

    /// <summary>A hit pulse is running.</summary>
    public bool IsHitEffectActive => _isHitEffectActive;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        if (backgroundImage != null) backgroundImage.Color = BackgroundColor;
        if (healthImage != null) healthImage.Color = HealthColor;
        if (highlightImage != null) highlightImage.Color = highlightColor;
        _originalScale = Transform.LocalScale;
        _parentCanvas = GetComponentInParent<Canvas>();
    }

    protected override void Start()
    {
        BindTargetDummy();
        UpdateHealthUI();
    }

    protected override void Update()
    {
        UpdatePosition();
        float now = (float)Host.Time.TimeAsDouble;
        if (updateInterval <= 0f || now - _lastUpdateTime >= updateInterval)
        {
            UpdateHealthUI();
            _lastUpdateTime = now;
        }
        UpdateHitEffect();
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>Takes the health and full health from the target and listens to its hits; without a target, full bars and a warning.</summary>
    public void BindTargetDummy()
    {
        Unbind();
        if (target != null && targetDummy != null)
        {
            maxHealth = targetDummy.maxHealth;
            _currentHealth = _targetHealth = _highlightHealth = targetDummy.health;
            targetDummy.OnTargetHit += _onTargetHit;
            _boundTarget = targetDummy;
            return;
        }
        if (target != null) Host.Log.Warning("[HealthBarUI] target=" + target.GameObject.Name + " 上没有找到 TargetDummy组件");
        else Host.Log.Warning("[HealthBarUI] target 未设置，使用默认血量值");
        _currentHealth = _targetHealth = _highlightHealth = maxHealth;
    }

    /// <summary>Refreshes the fills now.</summary>
    public void ForceUpdate() => UpdateHealthUI();

    private void Unbind()
    {
        if (_boundTarget is null) return;
        _boundTarget.OnTargetHit -= _onTargetHit;
        _boundTarget = null;
    }

    private void UpdateHealthUI()
    {
        if (_boundTarget is not null)
        {
            _targetHealth = _boundTarget.health;
            maxHealth = _boundTarget.maxHealth;
        }
        _currentHealth = _targetHealth;
        float dt = Host.Time.DeltaTime;
        // A paused frame leaves the trail where it is; the smoothing would divide by the zero step.
        // A trail at rest on a finite health stays there: the smoothing would give back the health
        // itself and a zero velocity, so it is not run.
        if (dt > 0f)
        {
            if (_highlightHealth == _targetHealth && _smoothHighlightRef == 0f && float.IsFinite(_targetHealth))
            {
                _highlightHealth = _targetHealth;
                _smoothHighlightRef = 0f;
            }
            else
            {
                _highlightHealth = Mathf.SmoothDamp(_highlightHealth, _targetHealth, ref _smoothHighlightRef, highlightSmoothTime, dt);
            }
        }
        float m = MathF.Max(maxHealth, 0.0001f);
        if (healthImage != null) healthImage.FillAmount = Mathf.Clamp01(_currentHealth / m);
        if (highlightImage != null) highlightImage.FillAmount = Mathf.Clamp01(_highlightHealth / m);
    }

    private void UpdatePosition()
    {
        if (target == null || rectTransform == null || _parentCanvas == null) return;
        Vector3 anchor = target.Position + offset;
        if (_parentCanvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
        {
            PlaceInWorld(anchor);
            Transform? viewer = _parentCanvas.WorldCamera is Component c ? c.Transform : Camera.Main?.Transform;
            if (viewer != null) FaceViewer(viewer.Rotation);
            return;
        }
        // Both screen modes: the engine draws every screen canvas over the 3D view in pixels.
        Camera? cam = Camera.Main;
        if (cam == null) return;
        Vector3 screen = cam.WorldToScreenPoint(anchor);
        rectTransform.Position = screen.Z <= 0f ? OffScreen : new Vector3(screen.X, screen.Y, 0f);
        Transform.LocalRotation = Quaternion.Identity;
    }

    // The rectangle's layout owns x and y of the local position; its depth stays the transform's.
    // A bar at the top of its UI tree has its whole transform placed by the position just written
    // (through the same inverse of its parent's matrix), so its depth is already the anchor's.
    private void PlaceInWorld(Vector3 anchor)
    {
        rectTransform!.Position = anchor;
        if (rectTransform.ParentRect is null) return;
        Transform? parent = Transform.Parent;
        if (parent is null) return;
        float depth = parent.InverseTransformPoint(anchor).Z;
        Vector3 lp = Transform.LocalPosition;
        if (lp.Z != depth) Transform.LocalPosition = new Vector3(lp.X, lp.Y, depth);
    }

    // Turning toward the viewer is written again only when the viewer's rotation, the parent (or its
    // rotation) or the bar's own local rotation changed since the last write: the same inputs give
    // the same value.
    private void FaceViewer(Quaternion viewerRotation)
    {
        Transform t = Transform;
        Transform? parent = t.Parent;
        Quaternion parentRotation = parent is null ? Quaternion.Identity : parent.Rotation;
        if (_facing && ReferenceEquals(parent, _facedParentTransform) && BitEquality.Same(viewerRotation, _facedViewer)
            && BitEquality.Same(parentRotation, _facedParent) && BitEquality.Same(t.LocalRotation, _facedLocal)) return;
        t.Rotation = viewerRotation;
        _facing = true;
        _facedParentTransform = parent;
        _facedViewer = viewerRotation;
        _facedParent = parentRotation;
        _facedLocal = t.LocalRotation;
    }


    private void OnTargetHit(float damage)
    {
        TriggerHitEffect();
        FXAudioManager.Instance?.PlayHitTargetSound();
    }

    private void TriggerHitEffect()
    {
        _isHitEffectActive = true;
        _hitEffectTimer = 0f;
        if (healthImage != null) healthImage.Color = PulseColor;
        Transform.LocalScale = _originalScale * hitScaleEffect;
    }

    private void UpdateHitEffect()
    {
        if (!_isHitEffectActive) return;
        _hitEffectTimer += Host.Time.DeltaTime;
        if (_hitEffectTimer >= hitRecoveryTime)
        {
            _isHitEffectActive = false;
            if (healthImage != null) healthImage.Color = HealthColor;
            Transform.LocalScale = _originalScale;
            return;
        }
        float t = Mathf.Clamp01(_hitEffectTimer / hitRecoveryTime);
        Transform.LocalScale = _originalScale * (hitScaleEffect + t * (1f - hitScaleEffect));
    }
}
