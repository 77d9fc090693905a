using Sightline.Engine;

namespace Sightline.Game.Layout;

/// <summary>
/// Gives the on-screen controls their fixed layout ids when it is created, which is before any
/// layout component loads its stored layout on its first frame. The run button and the look pad
/// keep the ids their scene gives them.
/// </summary>
public sealed class ButtonLayoutInitializer : Behaviour
{
    public ButtonCustomizerUI? shotButton;
    public ButtonCustomizerUI? leftShotButton;
    public ButtonCustomizerUI? reloadButton;
    public ButtonCustomizerUI? jumpButton;
    public ButtonCustomizerUI? runButton;
    public ButtonCustomizerUI? crouchButton;
    public ButtonCustomizerUI? joystick;
    public ButtonCustomizerUI? lookpad;

    protected override void Awake()
    {
        Assign(shotButton, "Shot");
        Assign(leftShotButton, "leftShoot");
        Assign(reloadButton, "Reload");
        Assign(jumpButton, "Jump");
        Assign(crouchButton, "Crouch");
        Assign(joystick, "Joystick");
    }

    /// <summary>Stores the layout of every layout component in the scene, then flushes.</summary>
    public void SaveAllLayouts()
    {
        foreach (ButtonCustomizerUI ui in Host.Objects.FindAll<ButtonCustomizerUI>()) ui.SaveLayout();
        ButtonCustomizer.SaveAll();
    }

    private static void Assign(ButtonCustomizerUI? ui, string id)
    {
        if (ui != null) ui.buttonName = id;
    }
}
