using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;

namespace Sightline.Game.Core;

/// <summary>
/// Walks a humanoid target left and right along its own short track in x around its home
/// position: random walk segments (and, when <see cref="idleDurationRange"/> allows, pauses
/// between them), a bounce at either end of the track, speed changes smoothed over
/// <see cref="turnSmoothTime"/>. It drives the run animation through the animator's "run" (bool)
/// and "runType" (float: <see cref="DirLeft"/> toward +x, <see cref="DirRight"/> toward −x)
/// parameters. Everything runs on game time, so a pause (time scale 0) freezes the walker.
/// </summary>
public sealed class HumanoidTargetController : GameBehaviour
{
    /// <summary>The behaviour of the walker.</summary>
    public enum ControlMode
    {
        Idle = 0,
        RandomLateralWalk = 1,
    }

    /// <summary>Name of the animator's bool parameter "run" (the engine animator addresses parameters by name).</summary>
    public const string HashRun = "run";

    /// <summary>Name of the animator's float parameter "runType".</summary>
    public const string HashRunType = "runType";

    /// <summary><c>runType</c> while moving toward +x.</summary>
    public const float DirLeft = 0.666f;

    /// <summary><c>runType</c> while moving toward −x.</summary>
    public const float DirRight = 1f;

    // Below this speed the target counts as standing for the animation.
    private const float StandingSpeed = 0.05f;

    // The track ends are reached within this margin, so a target resting a hair inside an end still turns.
    private const float EndMargin = 0.01f;

    /// <summary>Behaviour: stand still, or walk left and right.</summary>
    public ControlMode controlMode = ControlMode.RandomLateralWalk;

    /// <summary>The animation controller; this object's own one when not set.</summary>
    public Animator? animator;

    /// <summary>Walking speed, units per second.</summary>
    public float moveSpeed = 1.5f;

    /// <summary>How far the target may walk toward −x from its home position.</summary>
    public float leftRange = 2f;

    /// <summary>How far the target may walk toward +x from its home position.</summary>
    public float rightRange = 2f;

    /// <summary>Length of a walk segment, seconds: (min, max).</summary>
    public Vector2 walkDurationRange = new(1.5f, 3.5f);

    /// <summary>Length of a pause, seconds: (min, max); a max of 0 or less means no pauses.</summary>
    public Vector2 idleDurationRange = new(0f, 0f);

    /// <summary>Smoothing time of speed changes, seconds.</summary>
    public float turnSmoothTime = 0.4f;

    private Vector3 _initialPosition;
    private int _currentDirection;
    private float _segmentEndTime;
    private bool _isIdling;
    private float _currentVelocityX;
    private float _smoothDampVelRef;

    // What this walker last wrote to its animator. It is still there while the animator's
    // parameter version stands, so an unchanged gait is not written (and looked up by name) again.
    private Animator? _written;
    private int _writtenVersion;
    private bool _writtenRun;
    private bool _writtenRunTypeKnown;
    private float _writtenRunType;

    /// <summary>Home position of the track.</summary>
    public Vector3 InitialPosition => _initialPosition;

    /// <summary>Direction of the current segment along x: −1, 0 (pausing) or +1.</summary>
    public int CurrentDirection => _currentDirection;

    /// <summary>Game clock at which the current segment ends.</summary>
    public float SegmentEndTime => _segmentEndTime;

    /// <summary>In a pause segment.</summary>
    public bool IsIdling => _isIdling;

    /// <summary>The smoothed speed along x, units per second.</summary>
    public float CurrentVelocityX => _currentVelocityX;

    /// <summary>Measures the track from where the target stands now (after its owner moved it).</summary>
    public void ForceRefreshInitialPosition() => _initialPosition = Transform.Position;

    protected override void Awake()
    {
        if (animator == null) animator = GetComponent<Animator>();
        _initialPosition = Transform.Position;
    }

    protected override void Start() => StartNewWalkSegment();

    protected override void Update()
    {
        if (controlMode == ControlMode.RandomLateralWalk) UpdateRandomLateralWalk();
        else SetAnimatorIdle();
    }

    private float Clock => (float)Host.Time.TimeAsDouble;

    private void StartNewWalkSegment()
    {
        _isIdling = false;
        float d = Transform.Position.X - _initialPosition.X;
        if (d >= rightRange - EndMargin) _currentDirection = -1;
        else if (d <= EndMargin - leftRange) _currentDirection = 1;
        else _currentDirection = Host.Random.Value < 0.5f ? -1 : 1;
        _segmentEndTime = Clock + Host.Random.Range(walkDurationRange.X, walkDurationRange.Y);
    }

    private void StartIdleSegment()
    {
        _isIdling = true;
        _currentDirection = 0;
        _segmentEndTime = Clock + Host.Random.Range(idleDurationRange.X, idleDurationRange.Y);
    }

    private void UpdateRandomLateralWalk()
    {
        if (Clock >= _segmentEndTime)
        {
            if (_isIdling || idleDurationRange.Y <= 0f) StartNewWalkSegment();
            else StartIdleSegment();
        }

        float targetSpeed = 0f;
        Vector3 p = Transform.Position;
        if (!_isIdling)
        {
            float d = p.X - _initialPosition.X;
            if (_currentDirection > 0 && d >= rightRange) _currentDirection = -1;
            else if (_currentDirection < 0 && d <= -leftRange) _currentDirection = 1;
            targetSpeed = moveSpeed * _currentDirection;
        }

        float dt = Host.Time.DeltaTime;
        // A paused frame changes nothing; the smoothing would divide by its zero step.
        if (dt > 0f)
        {
            _currentVelocityX = Mathf.SmoothDamp(_currentVelocityX, targetSpeed, ref _smoothDampVelRef, turnSmoothTime, dt);
            float x = p.X + _currentVelocityX * dt;
            // The smoothed turn at a track's end would carry the walker past it (out of its area,
            // since the mode fits the track to the area): it stops at the end and turns from there.
            float min = _initialPosition.X - leftRange, max = _initialPosition.X + rightRange;
            if (x > max || x < min)
            {
                x = Math.Clamp(x, min, max);
                _currentVelocityX = 0f;
                _smoothDampVelRef = 0f;
            }
            Transform.Position = new Vector3(x, p.Y, p.Z);
        }

        if (MathF.Abs(_currentVelocityX) < StandingSpeed) SetAnimatorIdle();
        else SetAnimatorWalking(MathF.Sign(_currentVelocityX));
    }

    private void SetAnimatorWalking(int direction)
    {
        if (animator == null) return;
        float runType = direction > 0 ? DirLeft : DirRight;
        if (WrittenStill(animator) && _writtenRun && _writtenRunTypeKnown && _writtenRunType == runType) return;
        animator.SetBool(HashRun, true);
        animator.SetFloat(HashRunType, runType);
        _writtenRunTypeKnown = true;
        _writtenRunType = runType;
        NoteWritten(animator, run: true);
    }

    private void SetAnimatorIdle()
    {
        if (animator == null) return;
        bool still = WrittenStill(animator);
        if (still && !_writtenRun) return;
        animator.SetBool(HashRun, false);
        _writtenRunTypeKnown &= still;
        NoteWritten(animator, run: false);
    }

    private bool WrittenStill(Animator a) => ReferenceEquals(a, _written) && a.ParameterVersion == _writtenVersion;

    private void NoteWritten(Animator a, bool run)
    {
        _written = a;
        _writtenVersion = a.ParameterVersion;
        _writtenRun = run;
    }
}
