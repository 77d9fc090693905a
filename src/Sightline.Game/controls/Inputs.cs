namespace Sightline.Game.Controls;

/// <summary>
/// The on-screen controls the input router answers from in touch mode. Any of them may be
/// absent; an absent control answers false or zero.
/// </summary>
public sealed class Inputs
{
    public FP_Joystick? MoveJoystick;
    public FP_Lookpad? LookPad;
    public FP_Button? RunButton;
    public FP_Button? JumpButton;
    public FP_Button? CrouchButton;
    public FP_Button? ShotButton;
    public FP_Button? LeftShotButton;
    public FP_Button? ReloadButton;
}
