using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Controls;

/// <summary>
/// Turns the player's view: each frame it gathers a look delta from the touch look pad, from a drag
/// on the fire button, from the mouse in desktop mode and from the gyroscope, scales and smooths
/// it, yaws the body about its own vertical axis and pitches <see cref="PlayerHead"/> within
/// <see cref="MinimumY"/>..<see cref="MaximumY"/>. It also bobs the camera while walking, dips it on
/// jumps and landings, and eases the head to the height of the player's capsule.
/// <para>
/// The look is a rotation per frame, in degrees: touch pixels × sensitivity / 100, mouse counts ×
/// <see cref="PCInputScale"/> × sensitivity / 10, gyroscope rates × <see cref="gyroSensitivity"/>;
/// only the smoothing factor depends on the frame time. With smoothing, t = clamp(<see cref="Smooth"/>
/// × frame time, 0, 1): at a steady frame rate each frame's rotation closes the fraction t of the
/// gap between the previous frame's rotation and the new input.
/// </para>
/// <para>
/// Exactness: smoothing is applied to the rotation still owed (target angle less applied angle),
/// which at a steady frame rate gives the same per-frame rotations as easing the rotation itself,
/// but also keeps the total exact when frame times vary. The owed rotation and the yaw are kept in
/// double precision and the body's rotation is rebuilt each frame from its rest rotation and the
/// accumulated yaw (wrapped at 360°), so N mouse counts turn the view by exactly N × sensitivity / 10
/// degrees once smoothing settles, with no drift however long the session. The float fields
/// (<see cref="lookAt"/>, <see cref="inputX"/> …) report that state to other components. When
/// something else sets the body's rotation, the next turn starts from it.
/// </para>
/// <para>
/// The desktop mouse is raw unless <see cref="smoothMouse"/> is set: a count turns the view in the
/// frame it is read, by exactly <see cref="DegreesPerCount"/>. Its counts are summed as whole
/// numbers (a double holds them exactly) and the yaw is that sum × degrees per count, folded into
/// the accumulated yaw only when the degrees per count change, so many small motions and a few
/// large ones, at any frame rate, end on the same angle to the last bit. Touch and the gyroscope
/// are always smoothed by <see cref="Smooth"/> when <see cref="enableSmooth"/> is on.
/// </para>
/// <para>
/// While the game clock is stopped (time scale 0, the settings panel is open) nothing turns and
/// input is not collected, so neither the last rotation repeats on every paused frame nor the
/// motion made in a menu lands on the view when the game resumes.
/// </para>
/// </summary>
public sealed class FP_CameraLook : Behaviour
{
    /// <summary>Divisor of the desktop (mouse) sensitivity.</summary>
    public const float SensitivityDivisor = 10f;

    /// <summary>Divisor of the touch sensitivity.</summary>
    public const float TouchSensitivityDivisor = 100f;

    public const float MinFlatVelocityThreshold = 0.1f;
    public const float HeadHeightOffset = 0.25f;
    public const float HeadLerpSpeed = 0.45f;

    /// <summary>Node pitched by the look and raised to head height.</summary>
    public Transform? PlayerHead;

    /// <summary>Look sensitivity while not firing.</summary>
    public float LookSensitivity = 2f;

    /// <summary>Look sensitivity while the fire input is held.</summary>
    public float ShootSensitivity = 1f;

    /// <summary>Scale of the mouse axes (desktop mode).</summary>
    public float PCInputScale = 1f;

    public float MinimumY = -60f;
    public float MaximumY = 60f;

    public bool enableSmooth = true;

    /// <summary>The desktop mouse is smoothed too (off: a count turns the view in the frame it is read).</summary>
    public bool smoothMouse;

    /// <summary>Smoothing rate, 1/s.</summary>
    public float Smooth = 38f;

    public bool enableGyro;
    public float gyroSensitivity = 0.1f;

    /// <summary>The gyroscope turns left and right.</summary>
    public bool gyroControlX = true;

    /// <summary>The gyroscope looks up and down.</summary>
    public bool gyroControlY = true;

    /// <summary>Per-axis dead zone of the mapped rate, rad/s.</summary>
    public float gyroDeadzone = 0.01f;

    /// <summary>Inverts the rate about the device's X axis (drives pitch).</summary>
    public bool invertGyroX;

    /// <summary>Inverts the rate about the device's Y axis (drives yaw).</summary>
    public bool invertGyroY;

    public HeadBob? HeadBob = new();

    /// <summary>Node moved by bob and jump/land motion instead of the camera (optional).</summary>
    public Transform? jumpLandBobPivot;

    public float WalkBobSpeed = 3f;
    public float RunBobSpeed = 5f;
    public float JumpBobOffset = 0.1f;
    public float LandBobOffset = -0.05f;

    /// <summary>Rate toward the airborne offset, 1/s.</summary>
    public float JumpBobSpeed = 10f;

    /// <summary>Time of the landing dip, s.</summary>
    public float LandBobDuration = 0.1f;

    /// <summary>Rate back to no offset, 1/s.</summary>
    public float BobOffsetResetSpeed = 2f;

    /// <summary>Smoothed rotation of this frame (x yaw, y pitch), degrees.</summary>
    public Vector2 lookAt;

    /// <summary>Accumulated pitch, degrees.</summary>
    public float RotationY;

    /// <summary>Copy of <see cref="lookAt"/> for other components (the weapon sway).</summary>
    public Vector2 rotationDeltaThisFrame;

    public Vector3 jumpBobPivotInitialLocalPos;
    public Quaternion jumpBobPivotInitialLocalRot = Quaternion.Identity;
    public bool jumpBobPivotInitialized;

    /// <summary>Bob phase, radians.</summary>
    public float headBobCycle;

    public Vector3 prevPosition;
    public Vector3 velocity;
    public Vector3 horizontalVelocity;
    public bool prevGrounded = true;
    public float jumpBobY;
    public float jumpBobTarget;
    public float landBobTimer;
    public float landBobStartY;

    /// <summary>Smoothed horizontal speed.</summary>
    public float flatVelocity;

    /// <summary>Look delta of this frame before smoothing, degrees.</summary>
    public float inputX;
    public float inputY;

    public FP_Input? playerInput;
    public FP_Controller? playerController;
    public Transform? mainCameraTransform;

    /// <summary>The device gyroscope while gyroscope look is running.</summary>
    public Gyroscope? gyro;

    private bool _initialized;
    private double _inX, _inY;
    private double _owedX, _owedY;
    private double _yawBase;
    private double _rawCounts;
    private double _rawDegreesPerCount;
    private bool _yawTracked;
    private Quaternion _restRotation = Quaternion.Identity;
    private Quaternion _writtenRotation;

    // The last yaw turned into a rotation and the last head pose built, by their exact inputs: a
    // view that does not turn asks for the same ones every frame, and the trigonometry behind them
    // is the costliest part of a frame in which nothing moved.
    private bool _yawBuilt;
    private double _builtHalfYaw;
    private Quaternion _builtYawRotation;
    private bool _headBuilt;
    private float _builtPitch;
    private Quaternion _builtHeadFrom;
    private Quaternion _builtHeadRotation;

    public Vector2 SmoothedLookInput => lookAt;

    public Vector2 RawLookInput => new(inputX, inputY);

    public Vector2 RotationDelta => rotationDeltaThisFrame;

    /// <summary>The yaw this look has turned the body since it started (degrees, wrapped into ±360).</summary>
    public double YawDegrees => (_yawBase + _rawCounts * _rawDegreesPerCount) % 360d;

    /// <summary>Degrees one mouse count turns the view at <paramref name="sensitivity"/>.</summary>
    public static double DegreesPerCount(double sensitivity) => sensitivity / SensitivityDivisor;

    protected override void Awake()
    {
        if (HeadBob?.MainCamera is null) Host.Log.Error("[FP_CameraLook] HeadBob.MainCamera is not assigned!");
        else mainCameraTransform = HeadBob.MainCamera;
    }

    protected override void Start()
    {
        playerController = GetComponent<FP_Controller>();
        if (playerController is null)
        {
            Host.Log.Error("[FP_CameraLook] FP_Controller not found!");
            return;
        }
        playerInput = GetComponent<FP_Input>();
        prevPosition = Transform.Position;
        if (enableGyro) InitializeGyro();
        HeadMotion.CaptureBobPivotRest(this);
        _initialized = true;
    }

    protected override void Update()
    {
        FP_Controller? controller = playerController;
        if (!_initialized || controller is null || controller.IsDestroyed || !controller.CanControl) return;

        HeadMotion.Update(this);

        _inX = _inY = 0d;
        if (enableGyro && gyro is not null)
        {
            Vector2 turn = GyroLook.LookDelta(this, gyro.RotationRateUnbiased, Host.Input.Orientation);
            _inX += turn.X;
            _inY += turn.Y;
        }

        double rawX = 0d, rawY = 0d;
        FP_Input? router = playerInput is not null && !playerInput.IsDestroyed ? playerInput : null;
        if (router is not null)
        {
            double sensitivity = router.Shoot() ? ShootSensitivity : LookSensitivity;
            if (router.UseMobileInput)
            {
                Vector2 delta = router.IsShotButtonPressed() ? router.ShotInput() : router.LookInput();
                _inX += delta.X * sensitivity / TouchSensitivityDivisor;
                _inY += delta.Y * sensitivity / TouchSensitivityDivisor;
            }
            else
            {
                // The "Mouse X" / "Mouse Y" axes are the mouse delta; read it without the axis name.
                Vector2 mouse = Host.Input.MouseDelta;
                double countsX = (double)mouse.X * PCInputScale;
                double countsY = (double)mouse.Y * PCInputScale;
                double perCount = DegreesPerCount(sensitivity);
                _inX *= perCount;
                _inY *= perCount;
                if (smoothMouse)
                {
                    _inX += countsX * perCount;
                    _inY += countsY * perCount;
                }
                else if (Host.Time.DeltaTime > 0f)
                {
                    rawX = countsX * perCount;
                    rawY = countsY * perCount;
                    AddRawCounts(countsX, perCount);
                }
            }
        }
        inputX = (float)(_inX + rawX);
        inputY = (float)(_inY + rawY);

        // Smoothing works on the rotation still owed (the target angle less the applied one): each
        // frame the input joins it and the fraction t of it is applied. At a steady frame rate this
        // is the same as easing the per-frame rotation toward the input by t, and whatever the frame
        // times the applied total converges to exactly the total asked for.
        float dt = Host.Time.DeltaTime;
        double stepX = 0d, stepY = 0d;
        if (dt > 0f)
        {
            _owedX += _inX;
            _owedY += _inY;
            double t = enableSmooth ? Mathf.Clamp01(Smooth * dt) : 1d;
            stepX = t >= 1d ? _owedX : _owedX * t;
            stepY = t >= 1d ? _owedY : _owedY * t;
            _owedX -= stepX;
            _owedY -= stepY;
        }
        lookAt = new Vector2((float)(stepX + rawX), (float)(stepY + rawY));
        rotationDeltaThisFrame = lookAt;

        HeadMotion.EaseHeadToCapsule(this);
        Rotate(stepX, stepY + rawY, 1d);
    }

    // Raw counts join the running sum of their segment; a new degrees-per-count value (another
    // sensitivity, firing) first folds the old segment into the accumulated yaw. The sum stays a
    // whole number of counts far below 2^53, where a double is exact.
    private void AddRawCounts(double counts, double perCount)
    {
        if (counts == 0d) return;
        TrackRestRotation();
        if (perCount != _rawDegreesPerCount || Math.Abs(_rawCounts) > 1e12)
        {
            _yawBase = (_yawBase + _rawCounts * _rawDegreesPerCount) % 360d;
            _rawCounts = 0d;
            _rawDegreesPerCount = perCount;
        }
        _rawCounts += counts;
    }

    /// <summary>
    /// Yaws the body by <paramref name="rotationX"/> × factor about its own vertical axis (without
    /// limit) and adds <paramref name="rotationY"/> × factor to the pitch, clamped to
    /// <see cref="MinimumY"/>..<see cref="MaximumY"/>; positive pitch looks up.
    /// </summary>
    public void ApplyRotation(float rotationX, float rotationY, float sensitivityFactor) =>
        Rotate(rotationX, rotationY, sensitivityFactor);

    /// <summary>
    /// Maps the device's rotation rate to (yaw-driving, pitch-driving) screen axes for the current
    /// screen orientation; the z rate is ignored.
    /// </summary>
    public Vector2 MapGyroRateToScreen(Vector3 rate) => GyroLook.MapRateToScreen(rate, Host.Input.Orientation);

    /// <summary>Starts gyroscope look when the device has a gyroscope; otherwise switches it off with a warning.</summary>
    public void InitializeGyro()
    {
        gyro = GyroLook.Start(Host);
        if (gyro is null) enableGyro = false;
    }

    public void DisableGyro()
    {
        if (gyro is null) return;
        GyroLook.Stop(Host, gyro);
        gyro = null;
    }

    /// <summary>The gyroscope is read as a rotation rate, never as an attitude, so there is nothing to calibrate.</summary>
    public void RecalibrateGyro() => Host.Log.Info("[FP_CameraLook] 陀螺仪采用角速度模式，无需校准");

    // A rotation set by something else becomes the new rest: turns start again from it.
    private void TrackRestRotation()
    {
        Transform body = Transform;
        if (_yawTracked && body.LocalRotation == _writtenRotation) return;
        _restRotation = body.LocalRotation;
        _yawBase = 0d;
        _rawCounts = 0d;
        _yawTracked = true;
        _writtenRotation = body.LocalRotation;
    }

    private void Rotate(double rotationX, double rotationY, double factor)
    {
        Transform body = Transform;
        TrackRestRotation();
        _yawBase = (_yawBase + rotationX * factor) % 360d;
        body.LocalRotation = _restRotation * YawRotation(YawDegrees * (Math.PI / 360d));
        _writtenRotation = body.LocalRotation;

        RotationY = Mathf.Clamp((float)(RotationY + rotationY * factor), MinimumY, MaximumY);
        if (PlayerHead is not null && !PlayerHead.IsDestroyed)
            PlayerHead.LocalRotation = HeadRotation(PlayerHead.LocalRotation, -RotationY);
    }

    /// <summary>The rotation about the vertical axis by twice <paramref name="half"/> radians.</summary>
    private Quaternion YawRotation(double half)
    {
        if (!_yawBuilt || BitConverter.DoubleToInt64Bits(half) != BitConverter.DoubleToInt64Bits(_builtHalfYaw))
        {
            _builtYawRotation = new Quaternion(0f, (float)DeterministicMath.Sin(half), 0f, (float)DeterministicMath.Cos(half));
            _builtHalfYaw = half;
            _yawBuilt = true;
        }
        return _builtYawRotation;
    }

    /// <summary>The head's rotation <paramref name="from"/> with its pitch set to <paramref name="pitch"/> degrees, its yaw kept and no roll.</summary>
    private Quaternion HeadRotation(Quaternion from, float pitch)
    {
        if (!_headBuilt || !BitEquality.Same(from, _builtHeadFrom) || !BitEquality.Same(pitch, _builtPitch))
        {
            _builtHeadRotation = Engine.Rotation.Euler(new Vector3(pitch, Engine.Rotation.ToEuler(from).Y, 0f));
            _builtHeadFrom = from;
            _builtPitch = pitch;
            _headBuilt = true;
        }
        return _builtHeadRotation;
    }

}
