using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Controls;

namespace Sightline.Game.Content.Player;

/// <summary>Shows the on-screen controls only in touch mode, so the desktop view stays clean.</summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public FP_Input? input;
    public CanvasGroup? controls;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (input == null || controls == null) return;
        bool touch = input.UseMobileInput;
        controls.Alpha = touch ? 1f : 0f;
        controls.BlocksRaycasts = touch;
        controls.Interactable = touch;
    }
}
