using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>A settings row with a drop-down list; it stores nothing (see <see cref="onValueChanged"/>).</summary>
public sealed class SettingsDropdown : Behaviour
{
    public Text? label;
    public Dropdown? dropdown;
    public UiEvent<int> onValueChanged = new();

    /// <summary>The key the row was set up for.</summary>
    public string settingKey { get; set; } = "";

    protected override void Awake() => dropdown?.OnValueChanged.AddListener(OnDropdownChanged);

    /// <summary>Sets the key and caption, replaces the options and selects <paramref name="currentValue"/>.</summary>
    public void Setup(string key, string labelText, IReadOnlyList<string> options, int currentValue)
    {
        settingKey = key;
        if (label != null) label.Value = labelText;
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(options);
        dropdown.Value = currentValue;
    }

    /// <summary>The selected index, 0 without a list.</summary>
    public int GetValue() => dropdown != null ? dropdown.Value : 0;

    public void SetValue(int value)
    {
        if (dropdown != null) dropdown.Value = value;
    }

    private void OnDropdownChanged(int value) => onValueChanged.Invoke(value);
}
