/*
 * Drives sliders, scroll views, dropdowns, input fields, toggles and buttons through simulated
 * input and checks their state, callbacks and drawing. Each test builds its tree with UiBuilder on
 * a UiFixture, queues mouse, touch, wheel or text input, steps the host so that the input is
 * handled, and then asserts. The fixture's screen equals the canvas reference size, so one canvas
 * unit is one pixel and a widget at the centre sits at (960, 540). Screen y grows upwards, so a
 * negative anchored y lies below the centre.
 */
using System.Numerics;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_takes_its_value_from_the_click_and_follows_the_drag()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var seen = new List<float>();
        Slider slider = UiBuilder.Slider(canvas, 0f, 10f, 0f, seen.Add);
        // 400 × 40 at the centre; the handle slides over x −180..180 (inset by half the handle).
        f.Click(new Vector2(960f - 90f, 540f));
        // The click is at x −90 on a travel of 360, so (−90 + 180) / 360 = 0.25 of the range
        // 0..10, which is 2.5. The handle and the fill carry the same 0.25 in their anchors.
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(new Vector2(0.25f, 0f), slider.HandleRect!.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1f), slider.FillRect!.AnchorMax);

        f.Test.TouchDown(0, 960f + 180f, 540f); // press at the far end of the track
        f.Test.Step();
        f.Test.TouchMove(0, 960f + 400f, 545f); // dragging past the end clamps
        f.Test.Step();
        f.Test.TouchUp(0, 960f + 400f, 545f);
        f.Test.Step();
        Assert.Equal(10f, slider.Value);
        // The press at the far end already set 10, so the clamped drag changes nothing and raises
        // no further callback.
        Assert.Equal(new[] { 2.5f, 10f }, seen);

        slider.WholeNumbers = true;
        // 3.6 is rounded to 4 because of WholeNumbers, and the callback count stays at 2 because
        // this setter does not notify.
        slider.SetValueWithoutNotify(3.6f);
        Assert.Equal(4f, slider.Value);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Press_on_the_handle_keeps_the_grab_offset()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        Slider slider = UiBuilder.Slider(canvas, 0f, 1f, 0.5f);
        f.Test.Step();
        f.Test.TouchDown(0, 960f + 10f, 540f); // 10 units right of the handle's centre
        f.Test.Step();
        // A press on the handle does not move it. Jumping to the pointer would have given 0.5 + 10
        // / 360, about 0.528.
        Assert.Equal(0.5f, slider.Value, 3);
        f.Test.TouchMove(0, 960f + 46f, 540f);
        f.Test.Step();
        // Only the pointer's movement since the press counts: 46 − 10 = 36 pixels, and 36 / 360 =
        // 0.1 on top of 0.5.
        Assert.Equal(0.6f, slider.Value, 3);
    }

    /// <summary>
    /// Builds a 400 × 300 scroll view at the screen centre, so it spans y 390..690, with rows 100
    /// high and no spacing between them. The fixture is returned undisposed, so the caller must
    /// dispose it.
    /// </summary>
    private static (UiFixture F, ScrollRect Scroll, Button[] Items, int[] Clicks) List(int count)
    {
        var f = new UiFixture();
        Canvas canvas = f.Canvas();
        RectTransform frame = UiBuilder.CreateRect(canvas, "frame");
        frame.SizeDelta = new Vector2(400f, 300f);
        ScrollRect scroll = UiBuilder.ScrollView(frame, spacing: 0f);
        var clicks = new int[count];
        var items = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // Each callback needs its own copy of the index. A for loop has one variable for all
            // its rounds, so every lambda would otherwise see its final value, count, and index
            // past the end of clicks.
            int k = i;
            items[i] = UiBuilder.Button(scroll.Content!, "item " + i, () => clicks[k]++, new Vector2(0f, 100f));
        }
        f.Test.Step(2);
        return (f, scroll, items, clicks);
    }

    [Fact]
    public void Scroll_view_clamps_drags_and_wheel_and_drags_do_not_click()
    {
        var (f, scroll, items, clicks) = List(10);
        using (f)
        {
            // Ten rows of 100 make 1000 units of content in a view of 300, which leaves 700 to
            // scroll. The normalized position is 1 at the top and 0 at the bottom.
            Assert.Equal(1000f, scroll.Content!.Rect.Height, 3);
            Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
            // Drag the content up by far more than it can move.
            f.Test.TouchDown(0, 960f, 540f);
            f.Test.Step();
            // Ten moves take the pointer from 540 to 2540, 2000 pixels in all, so the content has
            // to stop at its limit of 700.
            for (int y = 560; y <= 2540; y += 220)
            {
                f.Test.TouchMove(0, 960f, y);
                f.Test.Step();
            }
            f.Test.TouchUp(0, 960f, 2540f);
            f.Test.Step(3);
            Assert.Equal(700f, scroll.Content.AnchoredPosition.Y, 3);
            Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
            Assert.All(clicks, c => Assert.Equal(0, c));

            f.Test.SetMousePosition(960f, 540f);
            f.Host.Input.QueueScroll(new Vector2(0f, 2f)); // two steps up
            f.Test.Step();
            // Two wheel steps up move the content by 80, that is 40 a step: 700 − 80 = 620. The 50
            // steps down that follow would add 2000 and are clamped at 700.
            Assert.Equal(620f, scroll.Content.AnchoredPosition.Y, 3);
            f.Host.Input.QueueScroll(new Vector2(0f, -50f));
            f.Test.Step();
            Assert.Equal(700f, scroll.Content.AnchoredPosition.Y, 3);

            // The bottom item is now the last one, right under the bottom of the view (540 − 150 + 50).
            f.Click(new Vector2(960f, 440f));
            Assert.Equal(1, clicks[9]);
            scroll.VerticalNormalizedPosition = 1f;
            Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
            Assert.Equal(SelectionState.Normal, items[0].CurrentState);
        }
    }

    [Fact]
    public void Elastic_content_pulled_past_the_top_springs_back()
    {
        var (f, scroll, _, _) = List(10);
        using (f)
        {
            scroll.MovementType = MovementType.Elastic;
            f.Test.TouchDown(0, 960f, 540f);
            f.Test.Step();
            f.Test.TouchMove(0, 960f, 520f); // the drag begins here
            f.Test.Step();
            f.Test.TouchMove(0, 960f, 320f); // pull down 200 px past the top
            f.Test.Step();
            // Content pulled below its top position has a negative y. The upper bound of −20
            // proves that it moved at all, and the lower bound of −199 that it lagged behind the
            // pointer.
            float pulled = scroll.Content!.AnchoredPosition.Y;
            Assert.InRange(pulled, -199f, -20f); // rubber band: less than the pointer moved
            f.Test.TouchUp(0, 960f, 320f);
            f.Test.Step(60);
            // After 60 frames without a touch the content must be back within half a unit of the
            // top, without having overshot it.
            Assert.InRange(scroll.Content.AnchoredPosition.Y, -0.5f, 0f);
        }
    }

    [Fact]
    public void Scroll_view_masks_its_items()
    {
        var (f, _, _, clicks) = List(10);
        using (f)
        {
            // The point is at y 340, which is 350 below the view's top edge at 690 and so in the
            // middle of items[3], whose row covers 300..400. The view ends at y 390, so the click
            // must not reach it.
            f.Click(new Vector2(960f, 540f - 200f)); // where item 4 is laid out, below the view
            Assert.All(clicks, c => Assert.Equal(0, c));
            UiDrawList list = f.Draw();
            // The clip rectangle of each draw command may be no taller than the view, so rows
            // outside it cannot be painted.
            Assert.All(list.Commands, c => Assert.True(c.Clip.Height <= 300f));
        }
    }

    [Fact]
    public void Dropdown_opens_above_everything_chooses_and_closes_on_a_click_outside()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        var seen = new List<int>();
        Dropdown dd = UiBuilder.Dropdown(canvas, new[] { "低", "中", "高" }, 0, seen.Add);
        Canvas overlay = f.Canvas(sortingOrder: 100);
        int behind = 0;
        Button cover = UiBuilder.Button(overlay, "cover", () => behind++, new Vector2(360f, 300f));
        // The cover spans y 190..490 and leaves the dropdown itself at y 540 free to be clicked,
        // while the opened list falls behind or in front of it depending on sorting.
        cover.RectTransform.AnchoredPosition = new Vector2(0f, -200f); // covers where the list opens
        Assert.Equal("低", dd.CaptionText!.Value);

        f.Click(new Vector2(960f, 540f));
        Assert.True(dd.IsExpanded);
        f.Test.Step();
        Vector2 item = UiFixture.Center(dd.Items[2].RectTransform);
        Assert.True(item.Y < 540f - 32f);
        f.Click(item);
        Assert.Equal(2, dd.Value);
        Assert.Equal("高", dd.CaptionText.Value);
        Assert.Equal(new[] { 2 }, seen);
        Assert.False(dd.IsExpanded);
        // The chosen item lay over the cover, whose canvas has sorting order 100. A count of 0
        // shows that the list won the click and did not pass it on.
        Assert.Equal(0, behind);

        f.Click(new Vector2(960f, 540f));
        f.Test.Step();
        Assert.True(dd.IsExpanded);
        f.Click(new Vector2(100f, 1000f));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        // One more frame runs before the children are searched, so the blocker need not vanish in
        // the very frame that closes the list.
        f.Test.Step();
        Assert.DoesNotContain(canvas.Transform.Children, c => c.GameObject.Name == "Blocker");
    }

    [Fact]
    public void Input_field_types_validates_and_ends_the_edit()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        InputField field = UiBuilder.InputField(canvas, "昵称");
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        Assert.True(field.Placeholder!.Enabled);

        // Text queued while the field has no focus must be dropped, not kept until the field is
        // clicked.
        f.Host.Input.QueueText("ignored");
        f.Test.Step();
        Assert.Equal("", field.Text);

        f.Click(new Vector2(960f, 540f));
        Assert.True(field.IsFocused);
        f.Host.Input.QueueText("玩家a1\t");
        f.Test.Step();
        // The tab is filtered out of the typed text, which leaves four characters of the limit of
        // 6.
        Assert.Equal("玩家a1", field.Text);
        Assert.False(field.Placeholder.Enabled);
        f.Host.Input.QueueText("xyz"); // the limit of 6 keeps "xy"; Backspace in the same frame then takes the "y"
        f.Test.TapKey(KeyCode.Backspace);
        Assert.Equal("玩家a1x", field.Text);
        f.Test.TapKey(KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "玩家a1x" }, ends);
        Assert.Equal(new[] { "玩家a1", "玩家a1x" }, changes); // one change per frame
        Assert.Equal("玩家a1x", field.TextComponent!.Value);
    }

    /// <summary>
    /// The integer type drops letters, the point and any minus that is not in front, so "-12a-3.5"
    /// becomes "-1235". The decimal type keeps the first point only. The password type keeps the
    /// text as typed and shows one dot per character, the space included.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a-3.5", "-1235", "-1235")]
    [InlineData(ContentType.DecimalNumber, "-1.2.5x", "-1.25", "-1.25")]
    [InlineData(ContentType.Password, "pw 1", "pw 1", "\u25CF\u25CF\u25CF\u25CF")]
    public void Content_types_filter_and_mask(ContentType type, string typed, string text, string shown)
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        InputField field = UiBuilder.InputField(canvas, contentType: type);
        f.Click(new Vector2(960f, 540f));
        f.Host.Input.QueueText(typed);
        f.Test.Step();
        Assert.Equal(text, field.Text);
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(shown), field.TextComponent!.Value);
    }

    [Fact]
    public void Escape_restores_and_a_press_elsewhere_ends_the_edit()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        InputField field = UiBuilder.InputField(canvas, text: "abc");
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        f.Click(new Vector2(960f, 540f));
        f.Host.Input.QueueText("de");
        f.Test.Step();
        // Escape takes "abcde" back to the text from before the edit and also ends that edit,
        // which is why "abc" is the first entry in ends.
        f.Test.TapKey(KeyCode.Escape);
        Assert.Equal("abc", field.Text);
        f.Click(new Vector2(960f, 540f));
        f.Host.Input.QueueText("!");
        f.Test.Step();
        // A press on an empty spot ends the edit too, but keeps what was typed: "abc!".
        f.Click(new Vector2(10f, 10f));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "abc", "abc!" }, ends);
    }

    [Fact]
    public void Toggles_in_a_group_exclude_each_other()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        ToggleGroup group = canvas.GameObject.AddComponent<ToggleGroup>();
        Toggle a = UiBuilder.Toggle(canvas, "A", true);
        Toggle b = UiBuilder.Toggle(canvas, "B");
        b.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        a.Group = group;
        b.Group = group;
        var seen = new List<bool>();
        // The listener is added after the groups are set, so seen records only what the clicks
        // cause.
        b.OnValueChanged.AddListener(seen.Add);
        f.Click(new Vector2(960f, 440f));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        f.Click(new Vector2(960f, 440f)); // the last one on stays on
        Assert.True(b.IsOn);
        f.Test.Step(10);
        Assert.Equal(0f, a.Graphic!.TintColor.A); // the check mark faded out
        group.AllowSwitchOff = true;
        f.Click(new Vector2(960f, 440f));
        Assert.False(b.IsOn);
        // The first true comes from switching on. The second comes from the click that the group
        // refused: the toggle stays on, yet the listener is called again. The false follows once
        // AllowSwitchOff lets the click through.
        Assert.Equal(new[] { true, true, false }, seen);
    }

    [Fact]
    public void Buttons_ignore_clicks_when_not_interactable_and_tint_by_state()
    {
        using var f = new UiFixture();
        Canvas canvas = f.Canvas();
        int clicks = 0;
        Button b = UiBuilder.Button(canvas, "开始", () => clicks++);
        // Without a fade the tint reaches each state's colour at once, so it can be compared
        // exactly after a single frame.
        b.Colors = ColorBlock.Default with { FadeDuration = 0f };
        f.MoveMouse(new Vector2(960f, 540f));
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(ColorBlock.Default.HighlightedColor, b.TargetGraphic!.TintColor);
        f.Test.MouseButton(0, true);
        f.Test.Step();
        Assert.Equal(ColorBlock.Default.PressedColor, b.TargetGraphic.TintColor);
        f.Test.MouseButton(0, false);
        f.Test.Step();
        Assert.Equal(1, clicks);

        b.Interactable = false;
        f.Click(new Vector2(960f, 540f));
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        b.Interactable = true;
        // The button's own flag is on again here, so only the group on its parent canvas can stop
        // this click. The count stays at 1.
        canvas.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        f.Click(new Vector2(960f, 540f));
        Assert.Equal(1, clicks);
    }
}
