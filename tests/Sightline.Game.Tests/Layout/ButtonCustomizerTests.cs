/*
 * Checks how ButtonCustomizer stores a control's layout in the host's preferences, one key for
 * each component, and how it reads damaged or missing values. Saving changes memory only;
 * resetting and switching edit mode also write the file, which the tests confirm by reading it
 * from disk. ButtonCustomizer is static and works on the current host, so the constructor must
 * make the test's own host current before any call. A layout counts as saved only through its own
 * flag, which is set separately from the values.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Layout;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Layout;

public sealed class ButtonCustomizerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with its own host and
    /// temporary data folder, and no stored key carries over.
    /// </summary>
    private readonly TestHost _test = new(tempDataDirectory: true);

    public ButtonCustomizerTests() => _test.Host.MakeCurrent();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_saved_layout_reads_back_and_opacity_is_limited_only_when_saved()
    {
        ButtonCustomizer.SaveButtonAnchor("Shot", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f));
        ButtonCustomizer.SaveButtonPosition("Shot", new Vector2(-300f, 280f));
        ButtonCustomizer.SaveButtonSize("Shot", new Vector2(150f, 160f));
        ButtonCustomizer.SaveButtonAlpha("Shot", 1.4f);
        // Four saves have been made and the layout still does not count as saved, because only
        // MarkLayoutSaved sets the flag.
        Assert.False(ButtonCustomizer.HasSavedLayout("Shot"));
        ButtonCustomizer.MarkLayoutSaved("Shot");

        Assert.True(ButtonCustomizer.HasSavedLayout("Shot"));
        Assert.Equal(new Vector2(1f, 0f), ButtonCustomizer.LoadButtonAnchorMin("Shot", Vector2.Zero));
        Assert.Equal(new Vector2(-300f, 280f), ButtonCustomizer.LoadButtonPosition("Shot", Vector2.Zero));
        Assert.Equal(new Vector2(150f, 160f), ButtonCustomizer.LoadButtonSize("Shot", Vector2.Zero));
        // 1.4 was limited to 1 on its way in. The direct write below skips that step, and loading
        // hands 1.4 back unchanged.
        Assert.Equal(1f, ButtonCustomizer.LoadButtonAlpha("Shot", 0.5f));

        _test.Host.Prefs.SetFloat("BtnAlpha_Shot", 1.4f); // written by other means
        Assert.Equal(1.4f, ButtonCustomizer.LoadButtonAlpha("Shot", 0.5f));

        // Components fall back one by one: the lost Y takes 7 from the default while X keeps its
        // stored -300.
        _test.Host.Prefs.DeleteKey("BtnPos_Shot_Y");
        Assert.Equal(new Vector2(-300f, 7f), ButtonCustomizer.LoadButtonPosition("Shot", new Vector2(0f, 7f)));
        Assert.True(_test.Host.Prefs.HasUnsavedChanges);
        Assert.False(File.Exists(_test.Host.Prefs.FilePath), "saves stay in memory");
    }

    [Fact]
    public void Resetting_every_button_deletes_all_their_keys_and_flushes_but_leaves_other_ids()
    {
        // The first three are ids that ResetAllButtons knows; CustomButton is not, so its keys
        // must come through the reset.
        foreach (string id in new[] { "Shot", "Joystick", "Run", "CustomButton" })
        {
            ButtonCustomizer.SaveButtonAnchor(id, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            ButtonCustomizer.SaveButtonPosition(id, Vector2.One);
            ButtonCustomizer.SaveButtonSize(id, Vector2.One);
            ButtonCustomizer.SaveButtonAlpha(id, 0.5f);
            ButtonCustomizer.MarkLayoutSaved(id);
        }

        ButtonCustomizer.ResetAllButtons();

        Assert.False(_test.Host.Prefs.HasUnsavedChanges);
        string file = File.ReadAllText(_test.Host.Prefs.FilePath!);
        Assert.DoesNotContain("_Shot", file);
        Assert.DoesNotContain("_Joystick", file);
        Assert.DoesNotContain("_Run", file);
        // Anchor minimum, anchor maximum, pivot, position and size have two components each, and
        // opacity and the saved flag add one each: 12. The quotes make a match need the whole key,
        // not part of a longer one.
        Assert.Equal(12, ButtonCustomizer.KeysOf("CustomButton").Count(k => file.Contains('"' + k + '"')));
    }

    [Fact]
    public void Edit_mode_is_stored_and_flushed()
    {
        ButtonCustomizer.SetEditMode(true);
        Assert.True(ButtonCustomizer.IsEditMode());
        // Reading the file proves the flush; IsEditMode alone would also be true for a value held
        // in memory.
        Assert.Contains("\"BtnEditMode\"", File.ReadAllText(_test.Host.Prefs.FilePath!));
        ButtonCustomizer.SetEditMode(false);
        Assert.False(ButtonCustomizer.IsEditMode());
        Assert.False(_test.Host.Prefs.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("nan")]
    [InlineData("inf")]
    [InlineData("int")]
    [InlineData("string")]
    public void A_damaged_value_reads_as_the_default_with_one_warning_for_its_key(string damage)
    {
        var prefs = _test.Host.Prefs;
        switch (damage)
        {
            case "nan": prefs.SetFloat("BtnPos_Shot_X", float.NaN); break;
            case "inf": prefs.SetFloat("BtnPos_Shot_X", float.PositiveInfinity); break;
            case "int": prefs.SetInt("BtnPos_Shot_X", 5); break;
            default: prefs.SetString("BtnPos_Shot_X", "left"); break;
        }
        // Only X is damaged, so Y must keep its stored 40 and not take 300 from the default.
        prefs.SetFloat("BtnPos_Shot_Y", 40f);

        Assert.Equal(new Vector2(-300f, 40f), ButtonCustomizer.LoadButtonPosition("Shot", new Vector2(-300f, 300f)));
        Assert.Single(_test.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.EndsWith(": BtnPos_Shot_X", StringComparison.Ordinal));
        // The total is counted as well, so a warning about the intact Y, or one with another text,
        // fails the test.
        Assert.Equal(1, _test.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_saved_flag_of_the_wrong_type_means_no_saved_layout()
    {
        // The number 1 stored as a float does not count, and neither does the integer 2 below, so
        // the check covers both type and value.
        _test.Host.Prefs.SetFloat("BtnSaved_Shot", 1f);
        Assert.False(ButtonCustomizer.HasSavedLayout("Shot"));
        _test.Host.Prefs.SetInt("BtnSaved_Shot", 2);
        Assert.False(ButtonCustomizer.HasSavedLayout("Shot"));
    }
}
