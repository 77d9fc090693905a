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

    /// <summary>The bob phase wraps at 4π.</summary>
    private const float BobCycleLength = 12.566371f;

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
    private double _yaw;
    private bool _yawTracked;
    private Quaternion _restRotation = Quaternion.Identity;
    private Quaternion _writtenRotation;

    public Vector2 SmoothedLookInput => lookAt;

    public Vector2 RawLookInput => new(inputX, inputY);

    public Vector2 RotationDelta => rotationDeltaThisFrame;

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
        InitializeJumpLandBobPivot();
        _initialized = true;
    }

    protected override void Update()
    {
        FP_Controller? controller = playerController;
        if (!_initialized || controller is null || controller.IsDestroyed || !controller.CanControl) return;

        UpdateHeadBob();

        _inX = _inY = 0d;
        if (enableGyro && gyro is not null) ProcessGyroInput();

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
                InputState input = Host.Input;
                _inX = (_inX + (double)input.GetAxis("Mouse X") * PCInputScale) * sensitivity / SensitivityDivisor;
                _inY = (_inY + (double)input.GetAxis("Mouse Y") * PCInputScale) * sensitivity / SensitivityDivisor;
            }
        }
        inputX = (float)_inX;
        inputY = (float)_inY;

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
        lookAt = new Vector2((float)stepX, (float)stepY);
        rotationDeltaThisFrame = lookAt;

        UpdateHeadPosition();
        Rotate(stepX, stepY, 1d);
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
    public Vector2 MapGyroRateToScreen(Vector3 rate) => Host.Input.Orientation switch
    {
        ScreenOrientation.PortraitUpsideDown => new Vector2(rate.Y, -rate.X),
        ScreenOrientation.LandscapeLeft => new Vector2(-rate.X, -rate.Y),
        ScreenOrientation.LandscapeRight => new Vector2(rate.X, rate.Y),
        _ => new Vector2(-rate.Y, rate.X),
    };

    /// <summary>Starts gyroscope look when the device has a gyroscope; otherwise switches it off with a warning.</summary>
    public void InitializeGyro()
    {
        Gyroscope device = Host.Input.Gyro;
        if (device.Supported)
        {
            device.Enabled = true;
            gyro = device;
            Host.Log.Info("[FP_CameraLook] 陀螺仪已启用");
        }
        else
        {
            Host.Log.Warning("[FP_CameraLook] 设备不支持陀螺仪");
            enableGyro = false;
        }
    }

    public void DisableGyro()
    {
        if (gyro is null) return;
        gyro.Enabled = false;
        gyro = null;
        Host.Log.Info("[FP_CameraLook] 陀螺仪已禁用");
    }

    /// <summary>The gyroscope is read as a rotation rate, never as an attitude, so there is nothing to calibrate.</summary>
    public void RecalibrateGyro() => Host.Log.Info("[FP_CameraLook] 陀螺仪采用角速度模式，无需校准");

    private void Rotate(double rotationX, double rotationY, double factor)
    {
        Transform body = Transform;
        if (!_yawTracked || body.LocalRotation != _writtenRotation)
        {
            _restRotation = body.LocalRotation;
            _yaw = 0d;
            _yawTracked = true;
        }
        _yaw = (_yaw + rotationX * factor) % 360d;
        double half = _yaw * (Math.PI / 360d);
        var yawRotation = new Quaternion(0f, (float)Math.Sin(half), 0f, (float)Math.Cos(half));
        body.LocalRotation = _restRotation * yawRotation;
        _writtenRotation = body.LocalRotation;

        RotationY = Mathf.Clamp((float)(RotationY + rotationY * factor), MinimumY, MaximumY);
        if (PlayerHead is not null && !PlayerHead.IsDestroyed)
            PlayerHead.LocalEulerAngles = new Vector3(-RotationY, PlayerHead.LocalEulerAngles.Y, 0f);
    }

    private void ProcessGyroInput()
    {
        Vector2 v = MapGyroRateToScreen(gyro!.RotationRateUnbiased);
        if (MathF.Abs(v.X) < gyroDeadzone) v.X = 0f;
        if (MathF.Abs(v.Y) < gyroDeadzone) v.Y = 0f;
        if (gyroControlX) _inX += (invertGyroY ? -v.Y : v.Y) * gyroSensitivity;
        if (gyroControlY) _inY += (invertGyroX ? v.X : -v.X) * gyroSensitivity;
    }

    /// <summary>Eases the head toward the top of the capsule less <see cref="HeadHeightOffset"/>.</summary>
    private void UpdateHeadPosition()
    {
        if (PlayerHead is null || PlayerHead.IsDestroyed) return;
        Engine.Physics.CharacterController? capsule = playerController?.controller;
        if (capsule is null || capsule.IsDestroyed) return;
        float target = capsule.Center.Y + capsule.Height * 0.5f - HeadHeightOffset;
        Vector3 p = PlayerHead.LocalPosition;
        p.Y += (target - p.Y) * HeadLerpSpeed;
        PlayerHead.LocalPosition = p;
    }

    private void InitializeJumpLandBobPivot()
    {
        if (jumpLandBobPivot is null) return;
        jumpBobPivotInitialLocalPos = jumpLandBobPivot.LocalPosition;
        jumpBobPivotInitialLocalRot = jumpLandBobPivot.LocalRotation;
        jumpBobPivotInitialized = true;
    }

    private void UpdateHeadBob()
    {
        FP_Controller? controller = playerController;
        Transform? camera = mainCameraTransform;
        if (camera is null || camera.IsDestroyed || HeadBob is null || controller is null) return;

        float dt = Host.Time.DeltaTime;
        Vector3 position = Transform.Position;
        if (dt <= 0f)
        {
            prevPosition = position;
            return;
        }
        velocity = (position - prevPosition) / dt;
        horizontalVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        flatVelocity += (horizontalVelocity.Length() - flatVelocity) * Mathf.Clamp01(1f - MathF.Exp(-20f * dt));
        prevPosition = position;

        bool grounded = controller.grounded;
        if (!grounded)
        {
            jumpBobTarget = JumpBobOffset;
            landBobTimer = 0f;
        }
        else if (!prevGrounded)
        {
            landBobStartY = jumpBobY;
            landBobTimer = 0f;
            jumpBobTarget = LandBobOffset;
        }

        float reset = Mathf.Clamp01(1f - MathF.Exp(-BobOffsetResetSpeed * dt));
        if (jumpBobTarget > 0f)
        {
            jumpBobY += (jumpBobTarget - jumpBobY) * Mathf.Clamp01(1f - MathF.Exp(-JumpBobSpeed * dt));
        }
        else if (jumpBobTarget < 0f)
        {
            if (landBobTimer < LandBobDuration)
            {
                landBobTimer += dt;
                jumpBobY = landBobStartY + (LandBobOffset - landBobStartY) * Mathf.Clamp01(landBobTimer / LandBobDuration);
            }
            else
            {
                jumpBobTarget = 0f;
                jumpBobY = LandBobOffset + (0f - LandBobOffset) * reset;
            }
        }
        else
        {
            jumpBobY += (0f - jumpBobY) * reset;
        }
        prevGrounded = grounded;

        bool pivot = jumpLandBobPivot is not null && !jumpLandBobPivot.IsDestroyed && jumpBobPivotInitialized;
        if (grounded && flatVelocity >= MinFlatVelocityThreshold)
        {
            headBobCycle += (controller.runInput ? RunBobSpeed : WalkBobSpeed) * flatVelocity * dt;
            if (headBobCycle > BobCycleLength) headBobCycle -= BobCycleLength;
            float height = (MathF.Sin(headBobCycle) * 0.5f + 0.5f) * HeadBob.BobHeight * 0.5f + jumpBobY;
            float side = MathF.Sin(headBobCycle * 0.5f) * HeadBob.BobSideMovement * 0.5f;
            var offset = new Vector3(side, height, 0f);
            if (pivot)
            {
                jumpLandBobPivot!.LocalPosition = jumpBobPivotInitialLocalPos + offset;
                jumpLandBobPivot.LocalRotation = jumpBobPivotInitialLocalRot;
            }
            else
            {
                camera.LocalPosition = offset;
                camera.LocalRotation = Quaternion.Identity;
            }
            return;
        }

        float k = Mathf.Clamp01(1f - MathF.Exp(-10f * dt));
        if (pivot)
        {
            Vector3 rest = jumpBobPivotInitialLocalPos + new Vector3(0f, jumpBobY, 0f);
            jumpLandBobPivot!.LocalPosition = Vector3.Lerp(jumpLandBobPivot.LocalPosition, rest, k);
            jumpLandBobPivot.LocalRotation = jumpBobPivotInitialLocalRot;
        }
        else
        {
            camera.LocalPosition = Vector3.Lerp(camera.LocalPosition, new Vector3(0f, jumpBobY, 0f), k);
            camera.LocalRotation = Quaternion.Identity;
        }
    }
}
