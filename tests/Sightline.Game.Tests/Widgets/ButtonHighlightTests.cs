/*
 * Checks tab-like buttons that light up on a click, either alone or as a group in which one member
 * at a time is lit. Tab builds a button whose controller gets a group id and optional visual
 * parts, Click fires its event, and AssertLook compares the flag with the colours actually shown.
 * Group membership and group-wide changes go through the static ButtonHighlightManager, whose
 * groups last only as long as the test host. Most tests step once after building, so that the
 * controllers have applied their initial state.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Widgets;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Widgets;

public sealed class ButtonHighlightTests
{
    /// <summary>
    /// The background colour expected when lit. Tab never sets it, so this pins the controller's
    /// own default, 235 and 4 in bytes for green and blue.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// Builds a button on a canvas of its own. An empty group means stand-alone, and withParts
    /// false leaves all four visual references null. The images start grey and the lit label is
    /// black, so a colour the controller failed to write shows up in AssertLook.
    /// </summary>
    private static ButtonHighlightController Tab(TestHost t, string group, bool startHighlighted = false, bool withParts = true)
    {
        return t.Build(() =>
        {
            Canvas canvas = UiBuilder.CreateCanvas();
            Button b = UiBuilder.Button(canvas, "Tab");
            Image? bg = withParts ? UiBuilder.Image(b, Color.Gray, "Bg") : null;
            Image? icon = withParts ? UiBuilder.Image(b, Color.Gray, "Icon") : null;
            Text? label = withParts ? UiBuilder.Label(b, "标签", name: "Label") : null;
            GameObject? style = withParts ? UiBuilder.CreateRect(b, "Style").GameObject : null;
            return b.GameObject.AddComponent<ButtonHighlightController>(c =>
            {
                c.groupId = group;
                c.startHighlighted = startHighlighted;
                c.backgroundImage = bg;
                c.iconImage = icon;
                c.textLabel = label;
                c.highlightStyle = style;
                c.defaultTextColor = Color.Gray;
            });
        });
    }

    /// <summary>
    /// Raises the click event directly, so neither pointer position nor overlapping canvases
    /// matter. The tests never assign button; the controller has to have found it by now.
    /// </summary>
    private static void Click(ButtonHighlightController c) => c.button!.OnClick.Invoke();

    /// <summary>
    /// Needs a button built with its parts, since it dereferences all of them. The icon is expected
    /// to be white in both states, while the background and label change.
    /// </summary>
    private static void AssertLook(ButtonHighlightController c, bool highlighted)
    {
        Assert.Equal(highlighted, c.IsHighlighted);
        Assert.Equal(highlighted, c.highlightStyle!.ActiveSelf);
        Assert.Equal(highlighted ? Yellow : Color.White, c.backgroundImage!.Color);
        Assert.Equal(Color.White, c.iconImage!.Color);
        Assert.Equal(highlighted ? new Color(0f, 0f, 0f, 1f) : Color.Gray, c.textLabel!.Color);
    }

    [Fact]
    public void The_first_frame_shows_the_initial_state_with_the_configured_colours()
    {
        using var t = new TestHost();
        ButtonHighlightController on = Tab(t, "", startHighlighted: true);
        ButtonHighlightController off = Tab(t, "");
        t.Step();

        AssertLook(on, true);
        AssertLook(off, false);
    }

    [Fact]
    public void A_click_in_a_group_highlights_that_member_only_and_a_second_click_keeps_it()
    {
        using var t = new TestHost();
        ButtonHighlightController a = Tab(t, "tab2", startHighlighted: true);
        ButtonHighlightController b = Tab(t, "tab2");
        ButtonHighlightController c = Tab(t, "tab2");
        ButtonHighlightController other = Tab(t, "tab3", startHighlighted: true);
        t.Step();

        Click(b);
        AssertLook(a, false);
        AssertLook(b, true);
        AssertLook(c, false);
        AssertLook(other, true);

        // In a group a second click is not a toggle: the lit member stays lit, unlike the
        // stand-alone button below.
        Click(b);
        AssertLook(b, true);
        Assert.Equal(3, ButtonHighlightManager.GetGroupCount("tab2"));
    }

    [Fact]
    public void A_stand_alone_button_toggles_and_two_clicks_return_it_to_the_default_look()
    {
        using var t = new TestHost();
        ButtonHighlightController solo = Tab(t, "");
        t.Step();

        Click(solo);
        AssertLook(solo, true);
        Click(solo);
        AssertLook(solo, false);
        // An empty id is no group, so stand-alone buttons are not counted together under it.
        Assert.Equal(0, ButtonHighlightManager.GetGroupCount(""));
    }

    [Fact]
    public void Without_click_highlighting_the_button_leaves_the_state_alone()
    {
        using var t = new TestHost();
        ButtonHighlightController c = t.Build(() =>
        {
            Button b = UiBuilder.Button(UiBuilder.CreateCanvas(), "Tab");
            return b.GameObject.AddComponent<ButtonHighlightController>(x => x.highlightOnClick = false);
        });
        t.Step();

        Click(c);
        Assert.False(c.IsHighlighted);
    }

    [Fact]
    public void Destroyed_members_leave_their_group_and_the_last_one_removes_it()
    {
        using var t = new TestHost();
        ButtonHighlightController a = Tab(t, "g");
        ButtonHighlightController b = Tab(t, "g");
        t.Step();
        Assert.Equal(2, ButtonHighlightManager.GetGroupCount("g"));

        EngineObject.Destroy(a.GameObject);
        // The member leaves its group through its destruction, which this step lets finish before
        // the count is read.
        t.Step();
        Assert.Equal(1, ButtonHighlightManager.GetGroupCount("g"));
        // The remaining member must still respond, which shows that removing the other left the
        // group usable.
        ButtonHighlightManager.SetHighlighted("g", b);
        AssertLook(b, true);

        EngineObject.Destroy(b.GameObject);
        t.Step();
        Assert.Equal(0, ButtonHighlightManager.GetGroupCount("g"));
        ButtonHighlightManager.SetHighlighted("g", b); // the group no longer exists: nothing happens
        ButtonHighlightManager.ClearGroup("g");
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unknown_groups_change_nothing()
    {
        using var t = new TestHost();
        ButtonHighlightController a = Tab(t, "g");
        t.Step();

        // The controller has already registered itself, so this is the second entry for the same
        // button and must be ignored.
        ButtonHighlightManager.RegisterButton("g", a);
        Assert.Equal(1, ButtonHighlightManager.GetGroupCount("g"));

        ButtonHighlightManager.UnregisterButton("missing", a);
        ButtonHighlightManager.SetHighlighted("missing", a);
        Assert.False(a.IsHighlighted);
        Assert.Equal(1, ButtonHighlightManager.GetGroupCount("g"));
    }

    [Fact]
    public void Setting_a_button_outside_the_group_clears_every_member()
    {
        using var t = new TestHost();
        ButtonHighlightController a = Tab(t, "g", startHighlighted: true);
        ButtonHighlightController outsider = Tab(t, "h");
        t.Step();

        // The outsider belongs to "h", so no member of "g" matches it and all go dark. It is not
        // lit itself, because only members of the named group are changed.
        ButtonHighlightManager.SetHighlighted("g", outsider);
        AssertLook(a, false);
        AssertLook(outsider, false);
    }

    [Fact]
    public void Clear_group_and_clear_all_hide_every_highlight()
    {
        using var t = new TestHost();
        ButtonHighlightController a = Tab(t, "g", startHighlighted: true);
        ButtonHighlightController b = Tab(t, "h", startHighlighted: true);
        ButtonHighlightController c = Tab(t, "i", startHighlighted: true);
        t.Step();

        ButtonHighlightManager.ClearGroup("g");
        AssertLook(a, false);
        AssertLook(b, true);

        ButtonHighlightManager.ClearAll();
        AssertLook(b, false);
        AssertLook(c, false);

        // The toggle lights c again, which gives the reset something to undo. The default look is
        // the unlit one, even though c was built with startHighlighted.
        c.ToggleHighlight();
        c.ResetToDefault();
        AssertLook(c, false);
    }

    [Fact]
    public void Changing_the_group_moves_the_button_between_groups()
    {
        using var t = new TestHost();
        ButtonHighlightController a = Tab(t, "old");
        ButtonHighlightController b = Tab(t, "new", startHighlighted: true);
        t.Step();

        a.SetGroupId("new");
        // The old group drops to 0 and the new one grows to 2, so the button is never counted in
        // both.
        Assert.Equal(("new", 0, 2), (a.GroupId, ButtonHighlightManager.GetGroupCount("old"), ButtonHighlightManager.GetGroupCount("new")));
        // Clicking the moved button must darken b, which proves that it joined the new group's
        // exclusive selection and not just its count.
        Click(a);
        AssertLook(b, false);
        AssertLook(a, true);

        // Leaving the group keeps the button lit, which is why the next click turns it off.
        a.SetGroupId("");
        Assert.Equal(1, ButtonHighlightManager.GetGroupCount("new"));
        Click(a); // stand-alone again: a toggle
        AssertLook(a, false);
    }

    [Fact]
    public void A_selection_made_before_the_first_frame_survives_it()
    {
        using var t = new TestHost();
        ButtonHighlightController first = Tab(t, "tab2", startHighlighted: true);
        ButtonHighlightController second = Tab(t, "tab2");

        // The lobby picks its default tab as soon as the buttons exist, before their first frame.
        ButtonHighlightManager.SetHighlighted("tab2", second);
        // The first frame must not let startHighlighted on the first button override the selection
        // already made.
        t.Step();

        AssertLook(first, false);
        AssertLook(second, true);
    }

    [Fact]
    public void Missing_parts_are_skipped()
    {
        using var t = new TestHost();
        // AssertLook cannot be used here because every part is null, so only the flag is checked.
        ButtonHighlightController bare = Tab(t, "g", withParts: false);
        t.Step();

        Click(bare);
        Assert.True(bare.IsHighlighted);
        bare.HideHighlight();
        Assert.False(bare.IsHighlighted);
    }

    [Fact]
    public void Groups_belong_to_their_host()
    {
        using (var t = new TestHost())
        {
            Tab(t, "g");
            t.Step();
            Assert.Equal(1, ButtonHighlightManager.GetGroupCount("g"));
        }

        // The first host is disposed by now. A new one starts without its groups, so tests can
        // reuse ids such as "g" without affecting each other.
        using var next = new TestHost();
        Assert.Equal(0, ButtonHighlightManager.GetGroupCount("g"));
    }
}
