using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>A settings row with an on/off switch; it stores nothing (see <see cref="onValueChanged"/>).</summary>
public sealed class SettingsToggle : Behaviour
{
    public Text? label;
    public Toggle? toggle;
    public UiEvent<bool> onValueChanged = new();

    /// <summary>The key the row was set up for.</summary>
    public string settingKey { get; set; } = "";

    protected override void Awake() => toggle?.OnValueChanged.AddListener(OnToggleChanged);

    public void Setup(string key, string labelText, bool currentValue)
    {
        settingKey = key;
        if (label != null) label.Value = labelText;
        if (toggle != null) toggle.IsOn = currentValue;
    }

    /// <summary>The switch state, false without a switch.</summary>
    public bool GetValue() => toggle != null && toggle.IsOn;

    public void SetValue(bool value)
    {
        if (toggle != null) toggle.IsOn = value;
    }

    private void OnToggleChanged(bool value) => onValueChanged.Invoke(value);
}
