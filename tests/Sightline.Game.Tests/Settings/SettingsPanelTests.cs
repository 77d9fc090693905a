/*
 * Drives the settings panel inside a running training scene, mostly through the keys and clicks a
 * player would use. Escape opens the panel and pauses the game; closing it saves the settings,
 * applies them to the look, the sound and the overlay, and resumes. Rows exist for the chosen tab
 * alone, so a test selects a page before it reaches for that page's sliders, toggles or buttons.
 * Crosshair changes differ from the rest in reaching the live crosshair at once. Restart is used
 * to show that a value outlives the scene that stored it.
 */
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Crosshair;
using Sightline.Game.Layout;
using Sightline.Game.Settings;

namespace Sightline.Game.Tests.Settings;

public sealed class SettingsPanelTests
{
    [Fact]
    public void Esc_stops_the_round_and_frees_the_cursor_and_Esc_again_resumes_and_locks_it()
    {
        using var run = new SettingsSceneRun();
        // The round has to be running first, or the frozen remaining time below would prove
        // nothing.
        run.Scene.Test.StepUntil(() => run.Scene.Game.isGameActive, 600);
        run.Scene.Test.Step(10);
        Assert.Equal(CursorLockMode.Locked, run.Scene.Test.Host.Cursor.LockState);

        run.PressEscape();
        Assert.True(run.Panel.IsShown);
        Assert.Equal(0f, run.Scene.Test.Host.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, run.Scene.Test.Host.Cursor.LockState);
        float left = run.Scene.Game.GetRemainingTime();
        // The host keeps stepping frames, but with a time scale of 0 the round's clock must not
        // move.
        run.Scene.Test.Step(240);
        Assert.Equal(left, run.Scene.Game.GetRemainingTime());

        run.PressEscape();
        Assert.False(run.Panel.IsShown);
        Assert.Equal(1f, run.Scene.Test.Host.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, run.Scene.Test.Host.Cursor.LockState);
        run.Scene.Test.Step(120);
        // Once resumed, 120 frames must take more than 0.9 seconds off the time that was left at
        // the pause.
        Assert.True(run.Scene.Game.GetRemainingTime() < left - 0.9f);
    }

    [Fact]
    public void A_slider_dragged_with_the_mouse_is_stored_in_memory_and_applied_to_the_look_when_the_panel_closes()
    {
        using var run = new SettingsSceneRun();
        // Null stands for a file that does not exist yet, so the later comparison also covers a
        // file that must not have been created.
        byte[]? before = File.Exists(run.PrefsPath) ? File.ReadAllBytes(run.PrefsPath) : null;
        run.PressEscape();
        SettingsSlider row = run.Panel.sliders[SettingsKeys.LookSensitivity];
        RectTransform track = row.slider!.HandleRect!.ParentRect!;
        // Dragging the handle to the middle of its track gives a value near the middle of the
        // range; the test accepts 7.4 to 7.7 and compares with the value actually reached from
        // there on.
        run.Drag(SettingsSceneRun.PointIn(row.slider.HandleRect, 0.5f), SettingsSceneRun.PointIn(track, 0.5f));

        float value = row.GetValue();
        Assert.InRange(value, 7.4f, 7.7f);
        Assert.Equal(value, PlayerPrefs.GetFloat(SettingsKeys.LookSensitivity));
        // The preference already holds the new value while the look keeps its default of 2,
        // because the look is updated on closing.
        Assert.Equal(2f, run.Scene.Look.LookSensitivity);
        Assert.Equal(before, File.Exists(run.PrefsPath) ? File.ReadAllBytes(run.PrefsPath) : null);

        // A tab change keeps it; only closing writes it.
        run.SelectTab(SettingsPanel.TAB_AUDIO);
        Assert.Equal(value, PlayerPrefs.GetFloat(SettingsKeys.LookSensitivity));
        run.PressEscape();
        Assert.Equal(value, run.Scene.Look.LookSensitivity);

        run.Restart();
        Assert.Equal(value, run.Scene.Look.LookSensitivity);
    }

    /// <summary>
    /// Guards against rows that round, clamp or reset a value just by being shown. The file gets a
    /// non-default value for each known setting, the pages are opened in turn, and the values are
    /// compared after a restart.
    /// </summary>
    [Fact]
    public void Opening_every_page_and_closing_keeps_every_stored_value()
    {
        // Every setting stored with a value of its own, in range, next to keys of other families.
        var entries = new List<string> { "\"BtnPos_Shot_X\": {\"t\":\"f\",\"v\":-123.5}", "\"ScoreRecord_AimTrainer\": {\"t\":\"s\",\"v\":\"[]\"}" };
        var expected = new Dictionary<string, float>();
        foreach (SettingDefinition d in SettingsKeys.All)
        {
            // A float lies 37% into its range, so 0 to 50 would give 18.5; a bool is the opposite
            // of its default; the remaining kind gets 1. A value that fell back to its default
            // would therefore stand out for floats and bools.
            float v = d.Kind == SettingKind.Float ? d.Min + (d.Max - d.Min) * 0.37f : d.Kind == SettingKind.Bool ? 1f - d.Default : 1f;
            // Two decimals keep the number short in the file, and the rounded value is also the
            // one expected back.
            if (d.Kind == SettingKind.Float) v = MathF.Round(v, 2);
            expected[d.Key] = v;
            // The invariant culture writes a decimal point on any machine, which JSON requires.
            entries.Add(d.Kind == SettingKind.Float
                ? $"\"{d.Key}\": {{\"t\":\"f\",\"v\":{v.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}"
                : $"\"{d.Key}\": {{\"t\":\"i\",\"v\":{(int)v}}}");
        }
        using var run = new SettingsSceneRun("{" + string.Join(",", entries) + "}");
        run.PressEscape();
        for (int tab = 0; tab < SettingsPanel.TabCaptions.Length; tab++) run.SelectTab(tab);
        run.PressEscape();
        run.Restart();
        // The store's own record of the type picks the getter, and the key is the failure message,
        // so a failing run names the setting.
        foreach ((string key, float v) in expected)
            Assert.True(GameHost.Current.Prefs.KindOf(key) == PreferenceKind.Float ? PlayerPrefs.GetFloat(key) == v : PlayerPrefs.GetInt(key) == (int)v, key);
        // Keys that belong to no setting row must come through the save untouched as well.
        Assert.Equal(-123.5f, PlayerPrefs.GetFloat("BtnPos_Shot_X"));
        Assert.Equal("[]", PlayerPrefs.GetString("ScoreRecord_AimTrainer"));
    }

    /// <summary>
    /// Tab, slider keys, toggle keys. The crosshair tab is missing because the test starts from it,
    /// and the controls tab has neither sliders nor toggles.
    /// </summary>
    public static TheoryData<int, string[], string[]> Pages => new()
    {
        { SettingsPanel.TAB_SENSITIVITY, [SettingsKeys.LookSensitivity, SettingsKeys.ShootSensitivity, SettingsKeys.FieldOfView], [SettingsKeys.SmoothMouse] },
        { SettingsPanel.TAB_GYRO, [SettingsKeys.GyroSensitivity], [SettingsKeys.EnableGyro, SettingsKeys.GyroControlX, SettingsKeys.GyroControlY] },
        { SettingsPanel.TAB_AUDIO, [SettingsKeys.MasterVolume, SettingsKeys.FXVolume, SettingsKeys.UIVolume], [] },
        { SettingsPanel.TAB_CONTROLS, [], [] },
        { SettingsPanel.TAB_OTHER, [], [SettingsKeys.FPSCounter, SettingsKeys.VSync] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Choosing_a_tab_replaces_the_page_with_that_tabs_rows(int tab, string[] sliderKeys, string[] toggleKeys)
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        // The crosshair page is built first so that rows it left behind would be noticed on the
        // next page.
        run.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        run.SelectTab(tab);
        // Both sides are sorted because a dictionary promises no order for its keys.
        Assert.Equal(sliderKeys.Order(), run.Panel.sliders.Keys.Order());
        Assert.Equal(toggleKeys.Order(), run.Panel.toggles.Keys.Order());
        // The crosshair page's rows are gone: only this page's rows are left under the container.
        Transform page = run.Panel.pageContainer!;
        // The five kinds of row must add up to the container's child count, so a leftover or
        // unregistered child breaks the equality.
        Assert.Equal(run.Panel.sliders.Count + run.Panel.toggles.Count + run.Panel.dropdowns.Count + run.Panel.textInputs.Count + Buttons(run.Panel).Count,
                     page.ChildCount);
    }

    [Fact]
    public void The_gyro_slider_shows_its_maximum_for_the_out_of_range_default_and_leaving_the_page_stores_it()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_GYRO);
        // The default is 1.5 but the slider ends at 1, so it shows 1, and leaving the page stores
        // what it shows.
        Assert.Equal(1f, run.Panel.sliders[SettingsKeys.GyroSensitivity].GetValue());
        run.SelectTab(SettingsPanel.TAB_AUDIO);
        // With -1 as the fallback, a result of 1 means the key was really written.
        Assert.Equal(1f, PlayerPrefs.GetFloat(SettingsKeys.GyroSensitivity, -1f));
    }

    [Fact]
    public void Closing_applies_the_sound_levels_and_the_frame_rate_overlay()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_AUDIO);
        run.Panel.sliders[SettingsKeys.MasterVolume].SetValue(0.5f);
        run.Panel.sliders[SettingsKeys.UIVolume].SetValue(0.25f);
        run.SelectTab(SettingsPanel.TAB_OTHER);
        run.Click(run.Panel.toggles[SettingsKeys.FPSCounter].toggle!);
        // Found before closing, since the overlay exists whether or not it is being drawn.
        FPSCounter overlay = run.Scene.Test.Host.Objects.FindAll<FPSCounter>().Single();
        run.PressEscape();
        // The overlay checks its preference once per frame, so it needs a frame after the change
        // to appear.
        run.Scene.Test.Step();
        Assert.Equal(0.5f, FXAudioManager.Instance!.masterVolume);
        Assert.Equal(0.25f, FXAudioManager.Instance!.uiVolume);
        Assert.True(overlay.Label!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The file says smoothing off at 5, yet the look has it on at the forced value as soon as the
    /// scene is loaded, without the panel being opened.
    /// </summary>
    [Fact]
    public void The_look_gets_smoothing_at_38_whatever_the_stored_smoothing_keys_say()
    {
        using var run = new SettingsSceneRun("""{"EnableSmooth": {"t":"i","v":0}, "SmoothValue": {"t":"f","v":5}}""");
        Assert.True(run.Scene.Look.enableSmooth);
        Assert.Equal(SettingsPanel.ForcedSmoothValue, run.Scene.Look.Smooth);
    }

    [Fact]
    public void A_preset_chosen_on_the_crosshair_page_rebuilds_it_with_the_presets_values_and_survives_a_restart()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        // 33 differs from the preset's radius of 20, so the preset has to overwrite a value the
        // player had set.
        run.Panel.sliders[CrosshairData.CircleRadiusKey].SetValue(33f);
        run.Panel.dropdowns[SettingsKeys.CrosshairPreset].SetValue(2);
        // Choosing a preset rebuilds the page, so the rows are looked up again after a frame
        // instead of being kept from before.
        run.Scene.Test.Step();

        Assert.Equal(20f, run.Panel.sliders[CrosshairData.CircleRadiusKey].GetValue());
        Assert.Equal(0.9f, run.Panel.sliders[CrosshairData.AlphaKey].GetValue());
        Assert.True(run.Panel.toggles[CrosshairData.ShowCircleKey].GetValue());
        Assert.Equal(20f, CrosshairManager.Instance!.config.circleRadius);
        Assert.Contains(run.Scene.Test.LogLines, l => l == "[SettingsPanel] 已应用准心预设: 狙击");
        run.PressEscape();

        run.Restart();
        CrosshairConfig live = CrosshairManager.Instance!.config;
        Assert.Equal((20f, 0.9f, new Color(1f, 0f, 0f, 1f)), (live.circleRadius, live.alpha, live.crosshairColor));
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        // The choice itself is stored too, so the dropdown comes back on entry 2 and not just the
        // values it applied.
        Assert.Equal(2, run.Panel.dropdowns[SettingsKeys.CrosshairPreset].GetValue());
    }

    [Fact]
    public void The_preview_shows_the_crosshair_page_and_follows_its_rows_and_the_colour_picker()
    {
        using var run = new SettingsSceneRun();
        CrosshairPreview preview = CrosshairPreview.Instance!;
        run.PressEscape();
        Assert.False(preview.isPreviewVisible);
        run.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        Assert.True(preview.isPreviewVisible);

        // One slider change has to reach both the preview's own configuration and the live
        // crosshair, with the panel still open.
        run.Panel.sliders[CrosshairData.CrossLengthKey].SetValue(40f);
        Assert.Equal(40f, preview.previewConfig!.crossLength);
        Assert.Equal(40f, CrosshairManager.Instance!.config.crossLength);

        run.Panel.OnOpenColorPicker();
        Assert.True(run.Panel.colorPickerPanel!.ActiveSelf);
        // Hue runs from 0 to 1 starting at red, so 2/3 is 240°, pure blue. The check allows a
        // small error from the colour conversion.
        run.Panel.colorPicker!.SetHue(2f / 3f);
        Color blue = preview.previewConfig!.crosshairColor;
        Assert.True(blue.B > 0.99f && blue.R < 0.01f && blue.G < 0.01f, blue.ToString());

        // Leaving the crosshair tab hides the preview, and closing the panel must leave the colour
        // picker closed as well.
        run.SelectTab(SettingsPanel.TAB_OTHER);
        Assert.False(preview.isPreviewVisible);
        run.PressEscape();
        Assert.False(run.Panel.colorPickerPanel!.ActiveSelf);
        run.Restart();
        Assert.Equal((40f, 1f), (CrosshairManager.Instance!.config.crossLength, CrosshairManager.Instance!.config.crosshairColor.B));
    }

    [Fact]
    public void A_press_in_the_colour_square_recolours_the_preview()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        // Goes through the row's real button, so the click has to find it on screen and open the
        // picker.
        run.Click(Buttons(run.Panel).Single(b => b.settingKey == "CrosshairColor").button!);
        Assert.True(run.Panel.colorPickerPanel!.ActiveSelf);
        run.Click(run.Panel.colorPicker!.svRawImage!);
        // The middle of the square: half saturation, half value of the green hue.
        Color c = CrosshairPreview.Instance!.previewConfig!.crosshairColor;
        // With saturation and value at 0.5 the largest channel is 0.5 and the others are 0.5 × (1
        // - 0.5) = 0.25.
        Assert.Equal(new Color(0.25f, 0.5f, 0.25f, 1f), c);
        Assert.Equal(c, CrosshairManager.Instance!.config.crosshairColor);
    }

    [Fact]
    public void Resetting_the_crosshair_restores_its_defaults_and_keeps_the_chosen_preset()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_CROSSHAIR);
        // A preset is chosen first so that the reset has values to undo and a stored choice to
        // leave alone.
        run.Panel.dropdowns[SettingsKeys.CrosshairPreset].SetValue(3);
        run.Panel.OnResetCrosshairSettings();
        var d = new CrosshairConfig();
        Assert.Equal(d.crossThickness, run.Panel.sliders[CrosshairData.CrossThicknessKey].GetValue());
        Assert.Equal(d.overallScale, CrosshairManager.Instance!.config.overallScale);
        // Color.Clear as the fallback would show up if the reset had removed the colour instead of
        // storing the default.
        Assert.Equal(d.crosshairColor, CrosshairData.GetColor(CrosshairData.ColorKey, Color.Clear));
        Assert.Equal(3, PlayerPrefs.GetInt(SettingsKeys.CrosshairPreset));
    }

    [Fact]
    public void Reset_all_sets_every_defaulted_key_back_and_leaves_smoothing_and_the_preset_alone()
    {
        // Both keys start at 1 and must still be 1 after the reset, which passes over them.
        using var run = new SettingsSceneRun("""{"EnableSmooth": {"t":"i","v":1}, "CrosshairPreset": {"t":"i","v":1}}""");
        run.PressEscape();
        run.Panel.sliders[SettingsKeys.LookSensitivity].SetValue(9f);
        run.SelectTab(SettingsPanel.TAB_OTHER);
        run.Panel.toggles[SettingsKeys.FPSCounter].SetValue(true);
        run.Panel.OnResetDefaults();
        // The row on the open page must show the default again, not just the stored value.
        Assert.False(run.Panel.toggles[SettingsKeys.FPSCounter].GetValue());
        // The reset stores an explicit 0; a deleted key would have returned -1.
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsKeys.FPSCounter, -1));
        // The panel is still open here, so the reset applies and saves by itself without waiting
        // for closing.
        Assert.Equal(2f, run.Scene.Look.LookSensitivity);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.EnableSmooth));
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.CrosshairPreset));
        Assert.False(run.Scene.Test.Host.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void A_click_on_the_open_panel_is_not_a_shot()
    {
        using var run = new SettingsSceneRun();
        // Clicks are tried in an active round, where a shot could otherwise be counted.
        run.Scene.Test.StepUntil(() => run.Scene.Game.isGameActive, 600);
        run.PressEscape();
        run.Scene.Test.SetMousePosition(300f, 300f);
        run.Scene.ClickLeft();
        run.Scene.ClickLeft();
        Assert.Equal(0, run.Scene.Game.totalShots);
    }

    [Fact]
    public void The_layout_editor_hides_the_panel_keeps_the_game_paused_and_returns_to_the_panel()
    {
        using var run = new SettingsSceneRun();
        run.Scene.Test.StepUntil(() => run.Scene.Game.isGameActive, 600);
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_CONTROLS);
        run.Click(Buttons(run.Panel).Single(b => b.settingKey == "OpenBtnCustomizer").button!);
        ButtonCustomizerPanel editor = run.Panel.buttonCustomizerPanel!;
        // Taken before the checks because the canvas is switched off and on again while its object
        // stays active.
        Canvas hudCanvas = run.Panel.gameHUD!.GameObject.GetComponent<Canvas>()!;
        Assert.True(editor.IsOpen);
        Assert.False(run.Panel.IsShown);
        Assert.Equal(0f, run.Scene.Test.Host.Time.TimeScale);
        // The HUD's panels would cover the controls being placed: not drawn, but still running.
        Assert.False(hudCanvas.Enabled);
        Assert.True(run.Panel.gameHUD.GameObject.ActiveInHierarchy);
        // Escape must not close the editor or bring the panel back; confirming is what ends it
        // here.
        run.PressEscape();
        Assert.True(editor.IsOpen);

        editor.OnConfirm();
        // The return to the panel is checked a frame after confirming, and the game must still be
        // paused at that point.
        run.Scene.Test.Step();
        Assert.True(hudCanvas.Enabled);
        Assert.True(run.Panel.IsShown);
        Assert.Equal(0f, run.Scene.Test.Host.Time.TimeScale);
        // Closing the panel afterwards resumes as usual, so the detour through the editor has not
        // upset the pause or the cursor lock.
        run.PressEscape();
        Assert.Equal(1f, run.Scene.Test.Host.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, run.Scene.Test.Host.Cursor.LockState);
    }

    [Fact]
    public void Back_to_the_lobby_resumes_the_clock_and_the_lobbys_panel_has_no_such_row()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_OTHER);
        run.Click(Buttons(run.Panel).Single(b => b.settingKey == "BackToLobby").button!);
        run.Scene.Test.Step(2);
        Assert.Equal(0, run.Scene.Test.Host.Scenes.ActiveSceneIndex);
        // The panel had set the time scale to 0, and a lobby entered with that value would stand
        // still.
        Assert.Equal(1f, run.Scene.Test.Host.Time.TimeScale);

        SettingsPanel lobby = run.Scene.Test.Host.Objects.FindAll<SettingsPanel>().Single();
        Assert.True(lobby.isInLobby);
        lobby.Show();
        // The lobby's panel is operated directly here, so the frame that removes the old rows has
        // to be stepped by hand.
        lobby.tabGroup!.SelectTab(SettingsPanel.TAB_OTHER);
        run.Scene.Test.Step(1); // the sensitivity page's rows go at the end of the frame
        Assert.Equal(["ResetDefaults"], Buttons(lobby).Select(b => b.settingKey));
    }

    /// <summary>
    /// Collects the button rows directly under the page container, in child order. A row being
    /// destroyed remains a child until the end of the frame, so those are skipped. The list is a
    /// snapshot: fetch it again after changing tabs.
    /// </summary>
    private static List<SettingsButton> Buttons(SettingsPanel panel)
    {
        var list = new List<SettingsButton>();
        Transform page = panel.pageContainer!;
        for (int i = 0; i < page.ChildCount; i++)
            if (page.GetChild(i).GameObject.GetComponent<SettingsButton>() is SettingsButton b && !b.GameObject.IsDestroyed) list.Add(b);
        return list;
    }
}
