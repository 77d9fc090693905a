using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Audio;

/// <summary>
/// Makes an interface button click audible: on creation it hooks the button on its own object
/// to the click sound of <see cref="FXAudioManager.Instance"/> (looked up at each click, so a
/// button made before the manager still sounds), and unhooks it when destroyed.
/// </summary>
public sealed class ButtonSound : Behaviour
{
    /// <summary>The button on the same object; found on creation when not set.</summary>
    public Button? button;

    private Action? _onClick;

    protected override void Awake()
    {
        if (button == null) button = GetComponent<Button>();
        if (button == null) return;
        _onClick = PlayClick;
        button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is null || button is null) return;
        button.OnClick.RemoveListener(_onClick);
        _onClick = null;
    }

    private static void PlayClick()
    {
        FXAudioManager? manager = FXAudioManager.Instance;
        if (manager is not null) manager.PlayUIClickSound();
    }
}
