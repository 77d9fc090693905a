/*
 * Exercises the tab group and the slider, toggle, dropdown and button rows on instances of their
 * templates, under a bare canvas in a test host. The constructor builds the tab strip and the
 * page, then hooks the group's selection callback so that each selection is recorded and puts one
 * slider row on the page. The tab tests read that shared record and the page's children to see
 * what the group did. Tests step the host where an effect, such as the destruction of an old row,
 * is complete only after a frame.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Content.Settings;
using Sightline.Game.Settings;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Settings;

/// <summary>The row and tab components on their real templates.</summary>
public sealed class SettingsWidgetTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RectTransform _page;
    private readonly SettingsTabGroup _group;
    private readonly List<int> _selected = new();

    public SettingsWidgetTests()
    {
        (_page, _group) = _t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            RectTransform tabs = UiBuilder.CreateRect(canvas, "Tabs");
            RectTransform page = UiBuilder.CreateRect(canvas, "Page");
            SettingsTabGroup group = canvas.GameObject.AddComponent<SettingsTabGroup>(g =>
            {
                g.tabPrefab = SettingsRowTemplates.Tab;
                g.tabContainer = tabs.Transform;
                g.pageContainer = page.Transform;
            });
            return (page, group);
        });
        // Attached before any tab is added, because adding the first tab already raises a
        // selection. The slider row stands in for page content, so each selection leaves one child
        // to follow.
        _group.onTabSelected = i =>
        {
            _selected.Add(i);
            SettingsRowTemplates.Slider.Instantiate(_page.Transform);
        };
    }

    [Fact]
    public void Adding_six_tabs_selects_only_the_first_and_shows_the_rest_inactive()
    {
        foreach (string name in SettingsPanel.TabCaptions) _group.AddTab(name);
        // Six calls to AddTab raise one selection, index 0, made by the first of them.
        Assert.Equal([0], _selected);
        Assert.Equal(6, _group.TabCount);
        Assert.Equal(_group.tabs[0].activeColor, _group.tabs[0].background!.Color);
        Assert.All(_group.tabs.Skip(1), tab => Assert.Equal(tab.inactiveColor, tab.background!.Color));
        // Indexes outside 0 to 5 give an empty name instead of throwing; 5 is the last of the six
        // captions.
        Assert.Equal(["", "", "其他"], new[] { _group.GetTabName(7), _group.GetTabName(-1), _group.GetTabName(5) });
    }

    [Fact]
    public void Selecting_the_current_tab_keeps_the_page_and_pressing_another_tab_replaces_it()
    {
        foreach (string name in SettingsPanel.TabCaptions) _group.AddTab(name);
        _t.Step();
        // Kept by reference, so that the row surviving can be told from it being replaced by an
        // equal one.
        GameObject row = _page.Transform.GetChild(0).GameObject;
        _group.SelectTab(0);
        _t.Step();
        Assert.False(row.IsDestroyed);

        _group.tabs[3].button!.OnClick.Invoke();
        // The old row is switched off at once but destroyed only with the frame, hence one check
        // before the step and one after it.
        Assert.False(row.ActiveSelf);
        _t.Step();
        Assert.True(row.IsDestroyed);
        Assert.Equal([0, 3], _selected);
        Assert.Equal(3, _group.CurrentIndex);
        // One child means the old row has left and only the row made for tab 3 remains.
        Assert.Equal(1, _page.Transform.ChildCount);
    }

    [Fact]
    public void A_tab_group_without_a_template_logs_and_adds_nothing()
    {
        _group.tabPrefab = null;
        _group.AddTab("灵敏度");
        Assert.Equal(0, _group.TabCount);
        Assert.True(_t.LogContains("[SettingsTabGroup] tabPrefab或tabContainer未设置！"));
    }

    /// <summary>
    /// With "F0" the value 12.6 is shown rounded as 13. With the display off the text stays empty,
    /// yet listeners must still hear 3.
    /// </summary>
    [Theory]
    [InlineData(true, "F2", 0.25f, "0.25")]
    [InlineData(true, "F0", 12.6f, "13")]
    [InlineData(false, "F1", 3f, "")]
    public void A_slider_row_shows_its_value_in_its_format_only_when_asked_to(bool showValue, string format, float moved, string shown)
    {
        SettingsSlider row = _t.Build(() => SettingsRowTemplates.Slider.Instantiate(_page.Transform).GetComponent<SettingsSlider>()!);
        // Set before Setup, since the text is already expected to be empty right after Setup when
        // the display is off.
        row.showValue = showValue;
        var heard = new List<float>();
        row.Setup("Key", "标题", 0f, 100f, 50f, format);
        // Added after Setup, so the starting value 50 cannot appear in what was heard.
        row.onValueChanged.AddListener(heard.Add);
        if (!showValue) Assert.Equal("", row.valueText!.Value);
        row.SetValue(moved);
        Assert.Equal(shown, row.valueText!.Value);
        Assert.Equal([moved], heard);
        Assert.Equal(("Key", "标题"), (row.settingKey, row.label!.Value));
    }

    [Fact]
    public void Toggle_dropdown_and_button_rows_report_their_controls()
    {
        (SettingsToggle toggle, SettingsDropdown dropdown, SettingsButton button) = _t.Build(() => (
            SettingsRowTemplates.Toggle.Instantiate(_page.Transform).GetComponent<SettingsToggle>()!,
            SettingsRowTemplates.Dropdown.Instantiate(_page.Transform).GetComponent<SettingsDropdown>()!,
            SettingsRowTemplates.Button.Instantiate(_page.Transform).GetComponent<SettingsButton>()!));
        var events = new List<string>();
        toggle.Setup("T", "开关", true);
        dropdown.Setup("D", "列表", ["a", "b", "c"], 2);
        button.Setup("B", "按钮", "按");
        toggle.onValueChanged.AddListener(v => events.Add("toggle " + v));
        dropdown.onValueChanged.AddListener(v => events.Add("dropdown " + v));
        button.onClick.AddListener(() => events.Add("click"));

        Assert.True(toggle.GetValue());
        Assert.Equal((2, "c"), (dropdown.GetValue(), dropdown.dropdown!.CaptionText!.Value));
        Assert.Equal("按", button.buttonText!.Value);
        // Each row is driven by another route: the toggle through its inner control, the dropdown
        // through the row's own SetValue, the button through its inner click event. All three must
        // reach the row's public event.
        toggle.toggle!.IsOn = false;
        dropdown.SetValue(0);
        button.button!.OnClick.Invoke();
        Assert.Equal(["toggle False", "dropdown 0", "click"], events);
    }

    public void Dispose() => _t.Dispose();
}
