using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>A settings row with a caption and a button that raises <see cref="onClick"/>.</summary>
public sealed class SettingsButton : Behaviour
{
    public Text? label;
    public Button? button;
    public Text? buttonText;
    public UiEvent onClick = new();

    /// <summary>The key the row was set up for.</summary>
    public string settingKey { get; set; } = "";

    protected override void Awake() => button?.OnClick.AddListener(OnButtonClicked);

    public void Setup(string key, string labelText, string btnText)
    {
        settingKey = key;
        if (label != null) label.Value = labelText;
        if (buttonText != null) buttonText.Value = btnText;
    }

    private void OnButtonClicked() => onClick.Invoke();
}
