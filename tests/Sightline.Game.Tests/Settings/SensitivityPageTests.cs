/*
 * Checks the sensitivity page from typed text to the camera. Values typed into the page go into
 * PlayerPrefs while the panel is open, and the look takes them over when Escape closes it. The
 * same open, change and close cycle is used for the field of view, which is set as a horizontal
 * angle and converted to the camera's vertical one.
 */
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.Storage;
using Sightline.Game.Settings;

namespace Sightline.Game.Tests.Settings;

public sealed class SensitivityPageTests
{
    /// <summary>
    /// Deactivating the field ends the edit, so callers can read the resulting preferences straight
    /// afterwards.
    /// </summary>
    private static void Type(SettingsPanel panel, string key, string text)
    {
        var field = panel.textInputs[key].input!;
        field.ActivateInputField();
        field.Text = text;
        field.DeactivateInputField();
    }

    [Fact]
    public void A_typed_cm_per_turn_at_a_typed_DPI_sets_both_sensitivities_and_the_look_after_closing()
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        Type(run.Panel, SettingsKeys.MouseDpi, "1600");
        // 914.4 / (1600 × 34.29) is about 0.01667° per count, a sensitivity of about 0.1667.
        Type(run.Panel, SettingsPanel.Cm360Key, "34.29");

        var expected = (float)MouseSensitivity.SensitivityForCm360(34.29, 1600);
        Assert.Equal(expected, PlayerPrefs.GetFloat(SettingsKeys.LookSensitivity));
        Assert.Equal(expected, PlayerPrefs.GetFloat(SettingsKeys.ShootSensitivity));
        Assert.Equal(1600, PlayerPrefs.GetInt(SettingsKeys.MouseDpi));
        run.Scene.Test.Step(1);
        // A frame later the field must still show the typed text, not a distance worked back from
        // the stored float.
        Assert.Equal("34.29", run.Panel.textInputs[SettingsPanel.Cm360Key].GetText());
        Assert.Equal("每计数 0.01667°", run.Panel.textInputs[SettingsPanel.Cm360Key].detailText!.Value);

        run.PressEscape();
        Assert.Equal(expected, run.Scene.Look.LookSensitivity);
        Assert.Equal(expected, run.Scene.Look.ShootSensitivity);
    }

    [Theory]
    [InlineData(3, "40", "", 2.22f, "→ 5.15 cm/360")]
    [InlineData(4, "1", "0.0008", 0.008f, "→ 1428.75 cm/360")] // a custom yaw, below the slider's end
    public void Matching_a_game_sets_the_sensitivity_that_turns_a_count_the_same_and_browsing_keeps_it(
        int convention, string gameSensitivity, string customYaw, float expected, string detail)
    {
        using var run = new SettingsSceneRun();
        run.PressEscape();
        run.Panel.dropdowns[SettingsKeys.MatchGameYaw].SetValue(convention);
        if (customYaw.Length > 0) Type(run.Panel, SettingsKeys.MatchGameCustomYaw, customYaw);
        Type(run.Panel, SettingsKeys.MatchGameSensitivity, gameSensitivity);
        Assert.Equal(detail, run.Panel.textInputs[SettingsKeys.MatchGameSensitivity].detailText!.Value);
        run.Panel.OnMatchGame();
        Assert.Equal(expected, PlayerPrefs.GetFloat(SettingsKeys.LookSensitivity), 6);

        // Leaving a page can store what its sliders show, so a value below the slider's end has to
        // survive a visit to each tab.
        for (int tab = 0; tab < SettingsPanel.TabCaptions.Length; tab++) run.SelectTab(tab);
        run.PressEscape();
        Assert.Equal(expected, run.Scene.Look.LookSensitivity, 6);
        Assert.Equal(expected, PlayerPrefs.GetFloat(SettingsKeys.LookSensitivity), 6);
    }

    [Fact]
    public void The_field_of_view_is_horizontal_and_keeps_its_width_when_the_window_narrows()
    {
        using var run = new SettingsSceneRun();
        Camera camera = run.Scene.Eye.GetComponent<Camera>()!;
        Assert.Equal(70f, camera.FieldOfView, 3); // the default keeps the former view at 16 : 9

        run.PressEscape();
        run.Panel.sliders[SettingsKeys.FieldOfView].SetValue(103f);
        run.PressEscape();
        Assert.Equal(103f, camera.HorizontalFieldOfView);
        // 103° across comes to about 70.5° vertically at 16 : 9.
        Assert.Equal(Camera.VerticalFieldOfView(103f, 16f / 9f), camera.FieldOfView, 4);
        GameHost.Current.Screen.SetSize(1000, 1000);
        // In a square window both angles are equal, so the vertical one grows to 103°.
        Assert.Equal(103f, camera.FieldOfView, 4);
    }
}
