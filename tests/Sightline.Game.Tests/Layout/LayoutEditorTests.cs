/*
 * Drives the layout editor with simulated touches, mouse and sliders, and checks the controls, the
 * panel and the stored preferences after each gesture. LayoutFixture supplies the running game; a
 * test opens the panel, acts, and steps the host, since input and the edit flag take effect only
 * when a frame runs. Changes go into the preferences in memory while editing, confirming writes
 * them to disk, and cancelling restores what was there when the editor opened. Tests of
 * persistence restart the host on the same folder, so what they then see can only have come from
 * the file.
 */
using System.Numerics;
using Sightline.Game.Layout;

namespace Sightline.Game.Tests.Layout;

/// <summary>The editor on the game's own controls: the fire button is 210 × 210, anchored and pivoted at the bottom-right, at (−300, 300).</summary>
public sealed class LayoutEditorTests : IDisposable
{
    private readonly LayoutFixture _f = new();
    /// <summary>
    /// Screen centre of the fire button before any change. On the 1920 wide screen its pivot lies
    /// at (1620, 300), and half of 210 to the left and up gives (1515, 405).
    /// </summary>
    private readonly Vector2 _shotAt;

    public LayoutEditorTests() => _shotAt = LayoutFixture.Centre(_f.Shot);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Dragging_a_control_selects_it_moves_it_with_the_finger_and_does_not_press_it()
    {
        _f.Open();
        ButtonCustomizerUI reload = _f.Layout("Reload");
        Vector2 from = LayoutFixture.Centre(reload);

        // The frame after the touch must run before the checks, because selection happens on the
        // press itself, before any movement.
        _f.Test.TouchDown(3, from.X, from.Y);
        _f.Test.Step();
        Assert.Same(reload, _f.Panel.selectedButton);
        Assert.True(reload.selectMask!.ActiveSelf);
        Assert.False(_f.Controls.ReloadButton!.IsPressed());
        _f.Test.TouchMove(3, from.X - 97f, from.Y + 41f);
        _f.Test.Step();
        _f.Test.TouchUp(3, from.X - 97f, from.Y + 41f);
        _f.Test.Step();

        // Canvas units are pixels here, so the finger's path adds directly to the placement: -560
        // - 97 = -657 and 200 + 41 = 241.
        Assert.Equal(new Vector2(-560f - 97f, 200f + 41f), reload.GetPosition());
        // A release that reports false shows the drag never registered as a press of the reload
        // button.
        Assert.False(_f.Controls.ReloadButton.OnRelease());
        Assert.Equal(-657f, _f.Test.Host.Prefs.GetFloat("BtnPos_Reload_X"));
    }

    [Fact]
    public void Every_change_of_the_stored_edit_flag_reaches_the_controls_in_the_next_frame()
    {
        var prefs = _f.Test.Host.Prefs;
        // Runs exactly one frame, so a change that needed two would fail. Editing and a working
        // fire button must be opposites at each check.
        void Expect(bool editing)
        {
            _f.Test.Step();
            Assert.Equal(editing, _f.Shot.isEditing);
            Assert.Equal(!editing, _f.Controls.ShotButton!.Enabled);
        }

        prefs.SetInt(ButtonCustomizer.EditModeKey, 1); // written directly, not through the editor
        Expect(editing: true);
        _f.Test.Step(3); // frames that change nothing keep it
        Assert.True(_f.Shot.isEditing);
        // The text "1" has the wrong type for this flag and reads as off, so it ends edit mode
        // just as deleting the key does.
        prefs.SetString(ButtonCustomizer.EditModeKey, "1");
        Expect(editing: false);
        prefs.SetInt(ButtonCustomizer.EditModeKey, 1);
        Expect(editing: true);
        prefs.DeleteAll();
        Expect(editing: false);
        ButtonCustomizer.SetEditMode(true);
        Expect(editing: true);
        prefs.DeleteKey(ButtonCustomizer.EditModeKey);
        Expect(editing: false);
    }

    [Fact]
    public void A_control_dragged_off_the_screen_keeps_its_centre_on_it()
    {
        _f.Open();
        // The target lies past the right and bottom edges. The centre stops at the corner (1920,
        // 0), so part of the control stays visible and can be grabbed again.
        _f.Drag(_shotAt, new Vector2(2600f, -400f));
        Vector2 centre = LayoutFixture.Centre(_f.Shot);
        Assert.Equal(1920f, centre.X, 0.01f);
        Assert.Equal(0f, centre.Y, 0.01f);
    }

    [Theory]
    [InlineData(1.5f, 315f)]
    [InlineData(3f, 420f)] // limited to twice the default
    [InlineData(0.2f, 105f)] // and to half of it
    public void A_pinch_resizes_only_the_selected_control_within_its_limits(float factor, float expected)
    {
        _f.Open();
        _f.Panel.SelectButton(_f.Shot);
        Vector2 reloadSize = _f.Layout("Reload").GetSize();
        var a = new Vector2(900f, 700f);
        var dir = new Vector2(1f, 0f);
        // Both fingers land away from the fire button, 200 apart, so the resize must go to the
        // selected control and not to one under the fingers.
        _f.Test.TouchDown(1, a.X, a.Y);
        _f.Test.TouchDown(2, a.X + 200f, a.Y);
        _f.Test.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Spreads the change evenly over five frames and ends at 200 × factor. For 1.5 the
            // distances are 220, 240, 260, 280, 300, and the size ends at 210 × 1.5 = 315; a
            // factor of 3 would give 630 and is held at 420.
            float d = 200f * (1f + (factor - 1f) * i / 5f);
            _f.Test.TouchMove(2, a.X + dir.X * d, a.Y);
            _f.Test.Step();
        }

        Assert.Equal(new Vector2(expected), _f.Shot.GetSize());
        Assert.Equal(reloadSize, _f.Layout("Reload").GetSize());
        Assert.Same(_f.Shot, _f.Panel.selectedButton);
        Assert.Equal(expected / 210f, _f.Panel.sizeSlider!.Value, 0.001f);
    }

    [Theory]
    [InlineData(3f, 10, 0.5f - 0.15f)] // 30° clockwise: 0.005 per degree off
    [InlineData(-3f, 10, 0.5f + 0.15f)]
    [InlineData(0.9f, 60, 0.5f)] // under a degree a frame never changes anything
    public void A_twist_fades_the_selected_control(float degreesPerFrame, int frames, float expected)
    {
        _f.Open();
        _f.Panel.SelectButton(_f.Shot);
        // Starting in the middle leaves room to fade both ways without meeting a limit. The third
        // case turns 54° in total, which would shift the opacity by 0.27 if small steps were
        // summed.
        _f.Shot.SetAlpha(0.5f);
        var centre = new Vector2(900f, 600f);
        const float r = 150f;
        _f.Test.TouchDown(1, centre.X - r, centre.Y);
        _f.Test.TouchDown(2, centre.X + r, centre.Y);
        _f.Test.Step();
        for (int i = 1; i <= frames; i++)
        {
            // The minus sign makes a positive angle per frame turn clockwise. The fingers stay
            // opposite each other at 300 apart, so the gesture holds no pinch.
            float rad = -degreesPerFrame * i * MathF.PI / 180f;
            var v = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r;
            _f.Test.TouchMove(1, centre.X - v.X, centre.Y - v.Y);
            _f.Test.TouchMove(2, centre.X + v.X, centre.Y + v.Y);
            _f.Test.Step();
        }
        Assert.Equal(expected, _f.Shot.GetAlpha(), 0.002f);
        Assert.Equal(expected, _f.Panel.alphaSlider!.Value, 0.002f);
    }

    [Fact]
    public void The_scroll_wheel_resizes_the_selected_control_only_with_the_pointer_over_it()
    {
        _f.Open();
        _f.Panel.SelectButton(_f.Shot);

        _f.Test.SetMousePosition(300f, 900f); // elsewhere
        _f.Test.Input.QueueScroll(new Vector2(0f, 2f));
        _f.Test.Step();
        Assert.Equal(new Vector2(210f), _f.Shot.GetSize());

        _f.Test.SetMousePosition(_shotAt.X, _shotAt.Y);
        _f.Test.Input.QueueScroll(new Vector2(0f, 2f));
        _f.Test.Step();
        // Two scroll units enlarge by 10%, from 210 to 231, and the new size is stored at once.
        Assert.Equal(new Vector2(210f * 1.1f), _f.Shot.GetSize());
        Assert.Equal(231f, _f.Test.Host.Prefs.GetFloat("BtnSize_Shot_X"), 0.01f);

        // Twenty strong scrolls go far beyond the lower limit, and the size must stop at half the
        // default, 105.
        for (int i = 0; i < 20; i++)
        {
            _f.Test.Input.QueueScroll(new Vector2(0f, -3f));
            _f.Test.Step();
        }
        Assert.Equal(new Vector2(105f), _f.Shot.GetSize());
    }

    [Fact]
    public void The_sliders_set_size_and_opacity_of_the_selection_within_their_ranges()
    {
        _f.Open();
        _f.Panel.SelectButton(_f.Shot);
        _f.Panel.sizeSlider!.Value = 2f;
        Assert.Equal(new Vector2(420f), _f.Shot.GetSize());
        Assert.Equal("大小: 200%", _f.Panel.sizeText!.Value);

        // The range starts at 0.1, and the control, the label and the stored value must all show
        // the limited number.
        _f.Panel.alphaSlider!.Value = 0.05f; // below the range
        Assert.Equal(0.1f, _f.Shot.GetAlpha(), 0.0001f);
        Assert.Equal("透明度: 10%", _f.Panel.alphaText!.Value);
        Assert.Equal(0.1f, _f.Test.Host.Prefs.GetFloat("BtnAlpha_Shot"), 0.0001f);

        _f.Panel.selectedButton = null;
        // The handler is called directly because moving the slider to a value it already had might
        // not raise a change. With nothing selected it logs a message and must not throw.
        _f.Panel.OnSizeSliderChanged(1f);
        Assert.True(_f.Test.LogContains("[ButtonCustomizerPanel] 没有选中任何按键，请先点击一个按键"));
    }

    [Fact]
    public void The_chosen_opacity_lasts_after_the_editor_closes_on_a_button_that_drives_its_own()
    {
        _f.Open();
        _f.Panel.SelectButton(_f.Shot);
        _f.Panel.alphaSlider!.Value = 0.6f;
        _f.Panel.OnConfirm();
        // The fire button sets its own opacity as it runs, so a few frames pass before the check.
        // The chosen 0.6 scales its default opacity and does not replace it.
        _f.Test.Step(3);
        Assert.Equal(_f.Controls.ShotButton!.DefaultAlpha * 0.6f, _f.Controls.ShotButton.canvasGroup!.Alpha, 0.0001f);
    }

    [Fact]
    public void Confirm_stores_the_layout_and_a_restart_shows_every_control_where_it_was_left()
    {
        _f.Open();
        _f.Drag(_shotAt, _shotAt + new Vector2(-200f, 150f));
        // The drag has selected the fire button, so the slider acts on it: 210 × 1.5 = 315. The
        // drag itself moves (-300, 300) to (-500, 450).
        _f.Panel.sizeSlider!.Value = 1.5f;
        _f.Panel.OnConfirm();
        Assert.False(ButtonCustomizer.IsEditMode());
        Assert.False(_f.Test.Host.Prefs.HasUnsavedChanges);

        _f.Restart();
        Assert.Equal(new Vector2(-500f, 450f), _f.Shot.GetPosition());
        Assert.Equal(new Vector2(315f), _f.Shot.GetSize());
        Assert.Equal(new Vector2(1f, 0f), _f.Shot.rectTransform!.AnchorMin);
        // Reload was never touched, yet confirming marks its layout as saved too.
        Assert.True(ButtonCustomizer.HasSavedLayout("Reload"));
    }

    [Fact]
    public void Cancel_puts_back_the_screen_and_the_stored_layout_even_after_a_reset()
    {
        // A layout the player confirmed earlier.
        _f.Open();
        _f.Drag(_shotAt, _shotAt + new Vector2(-100f, 0f));
        _f.Panel.OnConfirm();
        // Taken after the confirm has written the file; the cancel below must bring back exactly
        // this text.
        string before = File.ReadAllText(_f.PrefsPath);

        _f.Open();
        _f.Drag(LayoutFixture.Centre(_f.Shot), new Vector2(900f, 500f)); // saved in memory at the drag's end
        // Reset returns the control to its scene placement and drops the saved flag, but leaves
        // the editor open, so cancelling is still possible.
        _f.Panel.OnReset();
        Assert.Equal(new Vector2(-300f, 300f), _f.Shot.GetPosition());
        Assert.False(ButtonCustomizer.HasSavedLayout("Shot"));
        Assert.True(_f.Panel.IsOpen);
        _f.Panel.OnCancel();

        // The confirmed -400 comes back, neither the dragged position nor the scene's -300. The
        // restart below shows that the file agrees with the screen.
        Assert.Equal(new Vector2(-400f, 300f), _f.Shot.GetPosition());
        Assert.Equal(before, File.ReadAllText(_f.PrefsPath));
        _f.Restart();
        Assert.Equal(new Vector2(-400f, 300f), _f.Shot.GetPosition());
    }

    [Fact]
    public void Reset_then_confirm_stores_the_scene_layout()
    {
        _f.Open();
        _f.Drag(_shotAt, _shotAt + new Vector2(-100f, 50f));
        _f.Panel.OnReset();
        _f.Panel.OnConfirm();
        _f.Restart();
        // The drag was stored in memory before the reset, so the scene placement after a restart
        // shows that confirm did not bring it back.
        Assert.Equal(new Vector2(-300f, 300f), _f.Shot.GetPosition());
    }

    [Fact]
    public void The_controls_stop_working_as_controls_only_while_the_editor_is_open()
    {
        Assert.True(_f.Controls.ShotButton!.Enabled);
        _f.Open();
        Assert.False(_f.Controls.ShotButton.Enabled);
        Assert.False(_f.Controls.MoveJoystick!.Enabled);
        // The look pad gets a drag handle that is active only during editing.
        Assert.True(_f.Layout("LookPad").Transform.Find(ButtonCustomizerUI.DragHandleName)!.GameObject.ActiveSelf);
        _f.Panel.OnCancel();
        // Closing changes the stored flag, and the controls pick that up in the next frame.
        _f.Test.Step();
        Assert.True(_f.Controls.ShotButton.Enabled);
        Assert.False(_f.Layout("LookPad").Transform.Find(ButtonCustomizerUI.DragHandleName)!.GameObject.ActiveSelf);
    }
}
