using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Widgets;

/// <summary>
/// The highlight of one tab or toggle-like button: while highlighted, <see cref="highlightStyle"/>
/// is shown and the background, icon and label take the highlight colours; otherwise the
/// decoration is hidden and they take the default colours. With a <see cref="groupId"/> the
/// button is a member of a radio group in <see cref="ButtonHighlightManager"/> (a click
/// highlights it and clears the others); without one it is a stand-alone toggle. Every part is
/// optional; a missing one is skipped. Colour changes are immediate.
/// </summary>
public sealed class ButtonHighlightController : Behaviour
{
    /// <summary>Radio group; empty makes a stand-alone toggle. Change it at run time with <see cref="SetGroupId"/>.</summary>
    public string groupId = "";

    /// <summary>Decoration shown while highlighted.</summary>
    public GameObject? highlightStyle;

    public Image? backgroundImage;
    public Image? iconImage;
    public Text? textLabel;

    public Color defaultBgColor = Color.White;
    public Color defaultIconColor = Color.White;
    public Color defaultTextColor = Color.White;
    public Color highlightBgColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color highlightIconColor = Color.White;
    public Color highlightTextColor = new(0f, 0f, 0f, 1f);

    /// <summary>State shown on the first frame, unless something set the highlight before then.</summary>
    public bool startHighlighted;

    /// <summary>The button's click changes the highlight.</summary>
    public bool highlightOnClick = true;

    /// <summary>Current state; read it through <see cref="IsHighlighted"/>.</summary>
    public bool isHighlighted;

    /// <summary>The button whose click is listened to: the own button unless the scene set one.</summary>
    public Button? button;

    private Button? _listenedButton;

    // Set by the first Show/Hide, so a selection made before this button's first frame (the lobby
    // picking its default tab, a group click) is not overwritten by the initial state.
    private bool _stateApplied;

    public bool IsHighlighted => isHighlighted;

    public string GroupId => groupId;

    protected override void Awake()
    {
        if (button == null) button = GetComponent<Button>();
        if (!string.IsNullOrEmpty(groupId)) ButtonHighlightManager.RegisterButton(groupId, this);
        if (button != null && highlightOnClick)
        {
            _listenedButton = button;
            _listenedButton.OnClick.AddListener(OnButtonClick);
        }
    }

    protected override void Start()
    {
        if (_stateApplied) return;
        if (startHighlighted) ShowHighlight();
        else HideHighlight();
    }

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(groupId)) ButtonHighlightManager.UnregisterButton(groupId, this);
        if (_listenedButton != null) _listenedButton.OnClick.RemoveListener(OnButtonClick);
        _listenedButton = null;
    }

    private void OnButtonClick()
    {
        if (string.IsNullOrEmpty(groupId)) ToggleHighlight();
        else ButtonHighlightManager.SetHighlighted(groupId, this);
    }

    public void ShowHighlight()
    {
        _stateApplied = true;
        isHighlighted = true;
        if (highlightStyle != null) highlightStyle.SetActive(true);
        ApplyColors(highlightBgColor, highlightIconColor, highlightTextColor);
    }

    public void HideHighlight()
    {
        _stateApplied = true;
        isHighlighted = false;
        if (highlightStyle != null) highlightStyle.SetActive(false);
        ApplyColors(defaultBgColor, defaultIconColor, defaultTextColor);
    }

    public void ToggleHighlight()
    {
        if (isHighlighted) HideHighlight();
        else ShowHighlight();
    }

    /// <summary>Leaves the current group (if any) and joins <paramref name="newGroupId"/> (unless it is empty).</summary>
    public void SetGroupId(string newGroupId)
    {
        if (!string.IsNullOrEmpty(groupId)) ButtonHighlightManager.UnregisterButton(groupId, this);
        groupId = newGroupId ?? "";
        if (!string.IsNullOrEmpty(groupId)) ButtonHighlightManager.RegisterButton(groupId, this);
    }

    /// <summary>Back to the plain look: the same as <see cref="HideHighlight"/>.</summary>
    public void ResetToDefault() => HideHighlight();

    private void ApplyColors(Color background, Color icon, Color text)
    {
        if (backgroundImage != null) backgroundImage.Color = background;
        if (iconImage != null) iconImage.Color = icon;
        if (textLabel != null) textLabel.Color = text;
    }
}
