using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Controls;
using Sightline.Game.Layout;

namespace Sightline.Game.Content.Player;

/// <summary>
/// Shows the on-screen controls only in touch mode, so the desktop view stays clean, and always
/// while the layout editor is open (in desktop mode too, and in the lobby, which has no input
/// router), so the player sees what is being arranged.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public FP_Input? input;
    public CanvasGroup? controls;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (controls == null) return;
        bool touch = (input != null && input.UseMobileInput) || ButtonCustomizer.IsEditMode();
        controls.Alpha = touch ? 1f : 0f;
        controls.BlocksRaycasts = touch;
        controls.Interactable = touch;
    }
}
