using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>
/// A settings row with a slider: a caption, the slider and, when <see cref="showValue"/> is on, the
/// value in <see cref="format"/>. It stores nothing: the panel listens to <see cref="onValueChanged"/>.
/// </summary>
public sealed class SettingsSlider : Behaviour
{
    public Text? label;
    public Slider? slider;
    public Text? valueText;
    public string format = "F1";
    public bool showValue = true;
    public UiEvent<float> onValueChanged = new();

    /// <summary>The key the row was set up for.</summary>
    public string settingKey { get; set; } = "";

    protected override void Awake() => slider?.OnValueChanged.AddListener(OnSliderChanged);

    /// <summary>Sets the key, caption, range and value (limits first, so the value is clamped to them).</summary>
    public void Setup(string key, string labelText, float minValue, float maxValue, float currentValue, string fmt)
    {
        settingKey = key;
        format = fmt;
        if (label != null) label.Value = labelText;
        if (slider != null)
        {
            slider.MinValue = minValue;
            slider.MaxValue = maxValue;
            slider.Value = currentValue;
        }
        if (valueText != null && showValue) valueText.Value = currentValue.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>The slider's value, 0 without a slider.</summary>
    public float GetValue() => slider != null ? slider.Value : 0f;

    /// <summary>Moves the slider, which reports the change like a drag.</summary>
    public void SetValue(float value)
    {
        if (slider != null) slider.Value = value;
    }

    private void OnSliderChanged(float value)
    {
        if (valueText != null && showValue) valueText.Value = value.ToString(format, CultureInfo.InvariantCulture);
        onValueChanged.Invoke(value);
    }
}
