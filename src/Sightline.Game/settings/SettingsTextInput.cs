using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>
/// A settings row with a number typed in, for values a slider cannot hit exactly (a DPI, a
/// cm/360, another game's sensitivity): a caption, the text box and a read-out beside it. It stores
/// nothing: the panel listens to <see cref="onEndEdit"/>, raised when Return, Escape or a press
/// elsewhere ends the edit.
/// </summary>
public sealed class SettingsTextInput : Behaviour
{
    public Text? label;
    public InputField? input;
    public Text? detailText;
    public UiEvent<string> onEndEdit = new();

    /// <summary>The key the row was set up for.</summary>
    public string settingKey { get; set; } = "";

    protected override void Awake() => input?.OnEndEdit.AddListener(OnInputEnded);

    public void Setup(string key, string labelText, string text, string detail)
    {
        settingKey = key;
        if (label != null) label.Value = labelText;
        input?.SetTextWithoutNotify(text);
        SetDetail(detail);
    }

    /// <summary>The text in the box, empty without one.</summary>
    public string GetText() => input != null ? input.Text : "";

    /// <summary>Shows <paramref name="text"/> in the box without raising <see cref="onEndEdit"/>.</summary>
    public void SetText(string text) => input?.SetTextWithoutNotify(text);

    public void SetDetail(string detail)
    {
        if (detailText != null) detailText.Value = detail;
    }

    private void OnInputEnded(string text) => onEndEdit.Invoke(text);
}
