using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;

namespace Sightline.Game.Controls;

/// <summary>
/// The player's movement on the engine's capsule mover: walking, running, jumping and crouching.
/// <para>
/// Input comes through the input router on the same object: in touch mode the movement stick's
/// <see cref="FP_Input.MoveInput"/>, in desktop mode the "Horizontal" / "Vertical" axes (the router
/// gives no movement there); run, jump and crouch through <see cref="FP_Input.Run"/>,
/// <see cref="FP_Input.Jump"/> and <see cref="FP_Input.Crouch"/>. Without a router the key fields are
/// read directly. Crouching toggles: each press of the crouch key, and each press of the crouch
/// button (a change of its toggle state), flips it, so the state carries over a switch of the
/// input mode.
/// </para>
/// <para>
/// Movement is relative to the body's facing, at most one unit of input long, at
/// <see cref="walkSpeed"/>, <see cref="runSpeed"/> while the run input is held, or
/// <see cref="crouchSpeed"/> while crouched. A jump leaves the ground at <see cref="jumpForce"/>
/// upward; <see cref="gravity"/> pulls it back. The vertical motion of each frame is the exact
/// distance of constant deceleration over the frame (v·dt − g·dt²/2), so the height of a jump,
/// v²/(2g), does not depend on the frame rate.
/// </para>
/// <para>
/// Crouching eases the capsule's height between <see cref="standingHeight"/> and
/// <see cref="crouchHeight"/> and moves its centre with it so the feet stay where they are. Standing
/// up under something lower than the standing height is refused: the player stays crouched.
/// </para>
/// </summary>
public sealed class FP_Controller : Behaviour
{
    /// <summary>Downward speed kept while grounded, so the capsule stays in contact walking down slopes and steps.</summary>
    private const float GroundStickSpeed = 2f;

    public float walkSpeed = 6f;
    public float runSpeed = 11f;
    public float jumpForce = 8f;
    public float gravity = 20f;
    public float crouchSpeed = 2f;
    public float crouchHeight = 1f;
    public float standingHeight = 2f;

    /// <summary>Rate (1/s) at which the capsule eases toward the crouched or standing height.</summary>
    public float crouchTransitionSpeed = 10f;

    /// <summary>Keys read only when there is no input router on the object.</summary>
    public KeyCode crouchKey = KeyCode.LeftControl;
    public KeyCode runKey = KeyCode.LeftShift;
    public KeyCode jumpKey = KeyCode.Space;

    /// <summary>False ignores all movement input (gravity still acts) and suspends the camera look.</summary>
    public bool CanControl = true;

    /// <summary>The capsule touched walkable ground in the last move.</summary>
    public bool grounded;

    /// <summary>The run input is held (and the player is not crouched).</summary>
    public bool runInput;

    public bool isCrouching;

    /// <summary>Vertical speed, units per second, up positive.</summary>
    public float verticalVelocity;

    /// <summary>The player's capsule (found on the object, or added when missing).</summary>
    public CharacterController? controller;

    /// <summary>The input router on the same object.</summary>
    public FP_Input? playerInput;

    private Vector3 _standingCenter;
    private bool _lastCrouchToggle;

    protected override void Awake()
    {
        controller ??= GetComponent<CharacterController>() ?? GameObject.AddComponent<CharacterController>();
        playerInput ??= GetComponent<FP_Input>();
        _standingCenter = controller.Center;
        controller.Height = isCrouching ? crouchHeight : standingHeight;
        controller.Center = CenterFor(controller.Height);
    }

    protected override void Start()
    {
        FP_Input? router = Router;
        _lastCrouchToggle = router is not null && router.UseMobileInput && router.Crouch();
    }

    protected override void Update()
    {
        CharacterController? cc = controller;
        if (cc is null || cc.IsDestroyed) return;
        float dt = Host.Time.DeltaTime;
        FP_Input? router = Router;

        Vector2 move = Vector2.Zero;
        bool run = false, jump = false;
        if (CanControl)
        {
            move = ReadMove(router);
            run = router is not null ? router.Run() : Host.Input.GetKey(runKey);
            jump = router is not null ? router.Jump() : Host.Input.GetKeyDown(jumpKey);
            if (CrouchPressed(router)) SetCrouching(!isCrouching);
        }
        else if (router is not null && router.UseMobileInput)
        {
            _lastCrouchToggle = router.Crouch(); // a press while control is off is not kept for later
        }

        if (jump && isCrouching) SetCrouching(false); // jumping from a crouch stands up first
        else if (jump && grounded) verticalVelocity = jumpForce;

        UpdateCapsule(cc, dt);
        runInput = run && !isCrouching;
        if (dt <= 0f) return;

        float speed = isCrouching ? crouchSpeed : runInput ? runSpeed : walkSpeed;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        Vector3 right = Flat(Transform.Right);
        Vector3 forward = Flat(Transform.Forward);
        Vector3 horizontal = (right * move.X + forward * move.Y) * speed;

        float dy;
        if (grounded && verticalVelocity <= 0f)
        {
            verticalVelocity = -GroundStickSpeed;
            dy = verticalVelocity * dt;
        }
        else
        {
            dy = verticalVelocity * dt - 0.5f * gravity * dt * dt;
            verticalVelocity -= gravity * dt;
        }

        CollisionFlags flags = cc.Move(new Vector3(horizontal.X * dt, dy, horizontal.Z * dt));
        grounded = cc.IsGrounded;
        if ((flags & CollisionFlags.Above) != 0 && verticalVelocity > 0f) verticalVelocity = 0f;
    }

    private FP_Input? Router => playerInput is not null && !playerInput.IsDestroyed ? playerInput : null;

    private Vector2 ReadMove(FP_Input? router)
    {
        if (router is not null && router.UseMobileInput)
        {
            Vector3 stick = router.MoveInput();
            return new Vector2(stick.X, stick.Z);
        }
        InputState input = Host.Input;
        return new Vector2(input.HorizontalAxis, input.VerticalAxis);
    }

    private bool CrouchPressed(FP_Input? router)
    {
        if (router is null) return Host.Input.GetKeyDown(crouchKey);
        if (!router.UseMobileInput) return router.Crouch();
        bool toggle = router.Crouch();
        bool changed = toggle != _lastCrouchToggle;
        _lastCrouchToggle = toggle;
        return changed;
    }

    private void SetCrouching(bool crouch)
    {
        if (!crouch && isCrouching && !HasHeadroom()) return;
        isCrouching = crouch;
    }

    /// <summary>Whether the capsule can grow back to the standing height where it is.</summary>
    private bool HasHeadroom()
    {
        CharacterController? cc = controller;
        if (cc is null) return true;
        float scale = MathF.Abs(Transform.LossyScale.Y);
        float top = Transform.TransformPoint(cc.Center).Y + cc.Height * 0.5f * scale;
        float needed = (standingHeight - cc.Height) * scale + cc.SkinWidth;
        if (needed <= 0f) return true;
        Vector3 origin = new(Transform.Position.X, top + 1e-3f, Transform.Position.Z);
        return !Physics.Raycast(origin, Vector3.UnitY, needed, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    private void UpdateCapsule(CharacterController cc, float dt)
    {
        float target = isCrouching ? crouchHeight : standingHeight;
        float height = cc.Height;
        if (height == target) return;
        float t = Mathf.Clamp01(1f - DeterministicMath.Exp(-crouchTransitionSpeed * dt));
        height += (target - height) * t;
        if (MathF.Abs(target - height) < 1e-3f) height = target;
        cc.Height = height;
        cc.Center = CenterFor(height);
    }

    /// <summary>The capsule centre for a height, keeping the feet of the standing capsule in place.</summary>
    private Vector3 CenterFor(float height) => _standingCenter - new Vector3(0f, (standingHeight - height) * 0.5f, 0f);

    private static Vector3 Flat(Vector3 v)
    {
        return VectorMath.NormalizedOrZero(new Vector3(v.X, 0f, v.Z));
    }
}
