using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Controls;

/// <summary>
/// The one place the game asks for player input: fire, look, move, reload, run, jump, crouch.
/// Each question is answered from the on-screen controls in touch mode and from mouse and keys in
/// desktop mode; <see cref="switchKey"/> flips the mode at run time.
/// <para>
/// The mode is applied to the host whenever it changes (and at the first frame): desktop mode
/// locks and hides the cursor; touch mode frees it and makes the mouse act as finger 0, so the
/// pointer drives the on-screen controls. Setting <see cref="UseMobileInput"/> directly is noticed
/// in the next update and applied the same way, without the log line or the event that
/// <see cref="ToggleInputMode"/> gives.
/// </para>
/// <see cref="OnInputModeChanged"/> is class-wide but belongs to the current host.
/// </summary>
public sealed class FP_Input : Behaviour
{
    private static readonly HostEvent<Action<bool>> s_onInputModeChanged = new();

    /// <summary>Touch mode (true) or desktop mode (false).</summary>
    public bool UseMobileInput = true;

    /// <summary>The switch key toggles the mode.</summary>
    public bool enableQuickSwitch = true;

    public KeyCode switchKey = KeyCode.V;

    public Inputs MobileInputs = new();

    private bool _modeApplied;
    private bool _appliedMode;

    /// <summary>The input mode was switched; the argument is the new <see cref="UseMobileInput"/>.</summary>
    public static event Action<bool>? OnInputModeChanged
    {
        add => s_onInputModeChanged.Add(value);
        remove => s_onInputModeChanged.Remove(value);
    }

    protected override void Start() => ApplyMode();

    protected override void Update()
    {
        if (_modeApplied && _appliedMode != UseMobileInput) ApplyMode();
        if (enableQuickSwitch && Host.Input.GetKeyDown(switchKey)) ToggleInputMode();
    }

    /// <summary>Flips the mode, applies it to cursor and pointer, logs it and raises <see cref="OnInputModeChanged"/>.</summary>
    public void ToggleInputMode()
    {
        UseMobileInput = !UseMobileInput;
        ApplyMode();
        Host.Log.Info("🔄 输入模式已切换为: " + (UseMobileInput ? "移动端模式" : "键鼠模式"));
        s_onInputModeChanged.Handlers?.Invoke(UseMobileInput);
    }

    /// <summary>The movement stick's deflection (x, z in −1..1, y 0) in touch mode; zero in desktop mode.</summary>
    public Vector3 MoveInput()
    {
        FP_Joystick? stick = MobileInputs?.MoveJoystick;
        return UseMobileInput && Live(stick) ? stick!.MoveInput() : Vector3.Zero;
    }

    /// <summary>Pixels moved on the look pad this frame (touch mode); zero in desktop mode.</summary>
    public Vector2 LookInput()
    {
        FP_Lookpad? pad = MobileInputs?.LookPad;
        return UseMobileInput && Live(pad) ? pad!.LookInput() : Vector2.Zero;
    }

    /// <summary>Pixels dragged from the main fire button this frame (touch mode); zero in desktop mode.</summary>
    public Vector2 ShotInput()
    {
        FP_Button? button = MobileInputs?.ShotButton;
        return UseMobileInput && Live(button) ? button!.MoveInput() : Vector2.Zero;
    }

    /// <summary>Either fire button held (touch) or the primary mouse button held (desktop).</summary>
    public bool Shoot()
    {
        if (!UseMobileInput) return Host.Input.GetMouseButton(0);
        return Held(MobileInputs?.ShotButton) || Held(MobileInputs?.LeftShotButton);
    }

    /// <summary>The main fire button held (touch) or the primary mouse button held (desktop).</summary>
    public bool IsShotButtonPressed() => UseMobileInput ? Held(MobileInputs?.ShotButton) : Host.Input.GetMouseButton(0);

    /// <summary>The reload button was just released (touch) or R pressed this frame (desktop).</summary>
    public bool Reload()
    {
        if (!UseMobileInput) return Host.Input.GetKeyDown(KeyCode.R);
        FP_Button? button = MobileInputs?.ReloadButton;
        return Live(button) && button!.OnRelease();
    }

    /// <summary>The run button held (touch) or left Shift held (desktop).</summary>
    public bool Run() => UseMobileInput ? Held(MobileInputs?.RunButton) : Host.Input.GetKey(KeyCode.LeftShift);

    /// <summary>The jump button held (touch) or Space pressed this frame (desktop).</summary>
    public bool Jump() => UseMobileInput ? Held(MobileInputs?.JumpButton) : Host.Input.GetKeyDown(KeyCode.Space);

    /// <summary>
    /// Touch: the crouch button's toggle state (flips on every press). Desktop: C pressed this frame.
    /// </summary>
    public bool Crouch()
    {
        if (!UseMobileInput) return Host.Input.GetKeyDown(KeyCode.C);
        FP_Button? button = MobileInputs?.CrouchButton;
        return Live(button) && button!.Toggle();
    }

    private static bool Live(EngineObject? o) => o is not null && !o.IsDestroyed;

    private static bool Held(FP_Button? button) => Live(button) && button!.IsPressed();

    /// <summary>Puts the host's cursor and pointer into the current mode.</summary>
    private void ApplyMode()
    {
        InputState input = Host.Input;
        bool wasSimulating = input.SimulateTouchWithMouse;
        input.SimulateTouchWithMouse = UseMobileInput;
        if (wasSimulating && !UseMobileInput) ReleaseMouseFinger(input);
        CursorState cursor = Host.Cursor;
        cursor.LockState = UseMobileInput ? CursorLockMode.None : CursorLockMode.Locked;
        cursor.Visible = UseMobileInput;
        _appliedMode = UseMobileInput;
        _modeApplied = true;
    }

    /// <summary>
    /// Once the mouse stops acting as finger 0 nothing would ever lift that finger, so a control
    /// held with the mouse at the moment of the switch would stay pressed: lift it here.
    /// </summary>
    private static void ReleaseMouseFinger(InputState input)
    {
        IReadOnlyList<Touch> touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (t.FingerId == 0 && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                input.QueueTouchUp(0, t.Position);
                return;
            }
        }
    }
}
