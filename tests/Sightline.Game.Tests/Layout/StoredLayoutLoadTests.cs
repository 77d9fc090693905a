/*
 * Starts the game on a preferences file written by hand and checks where the controls end up.
 * StartWith writes the file before the host exists, so the values pass through the real loading
 * path and not through ButtonCustomizer's save methods, which would limit some of them. Loading
 * repairs what is shown, not the file.
 */
using System.Numerics;
using Sightline.Game.Layout;

namespace Sightline.Game.Tests.Layout;

/// <summary>What the controls make of the stored layout when a run starts.</summary>
public sealed class StoredLayoutLoadTests
{
    /// <summary>
    /// The value goes in as raw JSON, so a text value must bring its own quotes, as "\"NaN\"" does.
    /// </summary>
    private static string Entry(string key, string type, string value) => $"\"{key}\": {{ \"t\": \"{type}\", \"v\": {value} }}";

    private static LayoutFixture StartWith(params string[] entries) =>
        new(path => File.WriteAllText(path, "{\n" + string.Join(",\n", entries) + "\n}\n"));

    [Fact]
    public void Damaged_and_absurd_values_load_clamped_or_default_with_one_warning_each_and_the_file_stays()
    {
        using LayoutFixture f = StartWith(
            Entry("BtnSaved_Shot", "i", "1"),
            Entry("BtnPos_Shot_X", "f", "\"NaN\""),
            Entry("BtnPos_Shot_Y", "f", "250"),
            Entry("BtnSize_Shot_X", "f", "1e30"),
            Entry("BtnSize_Shot_Y", "f", "-5"),
            Entry("BtnAnchorMin_Shot_X", "s", "\"right\""),
            Entry("BtnPivot_Shot_X", "f", "-7"),
            Entry("BtnAlpha_Shot", "f", "\"-Infinity\""),
            Entry("BtnSaved_Reload", "i", "1"),
            Entry("BtnPos_Reload_X", "f", "90000"));
        string before = File.ReadAllText(f.PrefsPath);
        // Extra frames give a warning that repeats each frame the chance to show up in the counts
        // below.
        f.Test.Step(5);

        ButtonCustomizerUI shot = f.Shot;
        Assert.Equal(new Vector2(-300f, 250f), shot.GetPosition());
        // 1e30 is held at twice the default 210 and -5 at half of it. Numbers out of range are
        // limited, while NaN, infinity and a wrong type give the default.
        Assert.Equal(new Vector2(420f, 105f), shot.GetSize());
        Assert.Equal(new Vector2(1f, 0f), shot.rectTransform!.AnchorMin);
        Assert.Equal(new Vector2(0f, 0f), shot.rectTransform.Pivot);
        Assert.Equal(1f, shot.GetAlpha());
        // A position of 90000 is brought back until the control's centre lies on the right edge.
        Assert.Equal(1920f, LayoutFixture.Centre(f.Layout("Reload")).X, 0.01f);
        foreach (string key in new[] { "BtnPos_Shot_X", "BtnSize_Shot_X", "BtnSize_Shot_Y", "BtnAnchorMin_Shot_X", "BtnPivot_Shot_X", "BtnAlpha_Shot", "BtnPos_Reload_X" })
            Assert.Equal(1, f.WarningsAbout(key));
        Assert.Equal(before, File.ReadAllText(f.PrefsPath));
    }

    [Fact]
    public void Without_the_saved_flag_a_control_keeps_its_scene_placement()
    {
        using LayoutFixture f = StartWith(Entry("BtnPos_Shot_X", "f", "-900"), Entry("BtnSaved_Shot", "i", "0"));
        // The stored -900 is a valid number and is ignored only because the flag is 0.
        Assert.Equal(new Vector2(-300f, 300f), f.Shot.GetPosition());
    }

    [Fact]
    public void A_run_that_ended_in_the_editor_starts_with_working_controls()
    {
        using LayoutFixture f = StartWith(Entry("BtnEditMode", "i", "1"));
        // Startup clears the flag left on by the earlier run; otherwise the fire button would stay
        // disabled with no editor open.
        Assert.False(ButtonCustomizer.IsEditMode());
        Assert.False(f.Shot.isEditing);
        Assert.True(f.Controls.ShotButton!.Enabled);
    }
}
