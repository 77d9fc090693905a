using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>One tab of a <see cref="SettingsTabGroup"/>: a press selects its page; it shows whether it is the current one.</summary>
public sealed class SettingsTab : Behaviour
{
    public Text? tabLabel;
    public Image? background;
    public Button? button;
    public Color activeColor = new(0.2f, 0.6f, 1f, 1f);
    public Color inactiveColor = new(0.3f, 0.3f, 0.3f, 1f);
    public Color activeTextColor = new(1f, 1f, 1f, 1f);
    public Color inactiveTextColor = new(0.7f, 0.7f, 0.7f, 1f);
    public SettingsTabGroup? tabGroup;
    public int pageIndex;

    protected override void Awake() => button?.OnClick.AddListener(OnPressed);

    /// <summary>Caption, page and group; the tab starts inactive.</summary>
    public void Setup(string labelText, int index, SettingsTabGroup group)
    {
        if (tabLabel != null) tabLabel.Value = labelText;
        pageIndex = index;
        tabGroup = group;
        SetActive(false);
    }

    /// <summary>Colours the tab as the current one or not.</summary>
    public void SetActive(bool active)
    {
        if (background != null) background.Color = active ? activeColor : inactiveColor;
        if (tabLabel != null) tabLabel.Color = active ? activeTextColor : inactiveTextColor;
    }

    private void OnPressed()
    {
        if (tabGroup != null) tabGroup.SelectTab(pageIndex);
    }
}
