using Sightline.Engine;
using Sightline.Game.Controls;

namespace Sightline.Game.Settings;

/// <summary>
/// Opens and closes the settings panel of a training scene: Esc opens it and closes it again (not
/// while the layout editor it opened is showing). <see cref="touchButton"/>, the on-screen
/// settings button, is shown only in touch mode, where the pointer is free to press it; in desktop
/// mode the cursor is locked and Esc is the way in.
/// </summary>
public sealed class SettingsHotkey : Behaviour
{
    public KeyCode key = KeyCode.Escape;
    public SettingsPanel? panel;
    public FP_Input? input;
    public GameObject? touchButton;

    protected override void Update()
    {
        if (touchButton != null)
        {
            bool wanted = input != null && input.UseMobileInput && panel != null && !panel.IsOpen;
            if (touchButton.ActiveSelf != wanted) touchButton.SetActive(wanted);
        }
        if (panel == null || !Host.Input.GetKeyDown(key)) return;
        if (panel.IsShown) panel.Hide();
        else if (!panel.IsOpen && !EditorOpen()) panel.Show();
    }

    private bool EditorOpen() => panel != null && panel.buttonCustomizerPanel != null && panel.buttonCustomizerPanel.IsOpen;
}
