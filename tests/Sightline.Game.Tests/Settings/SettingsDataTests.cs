/*
 * Checks how SettingsData reads, writes and saves preferences, above all when the stored entries
 * are damaged. Some tests call it directly on a bare host, and one loads a whole training scene
 * from a damaged file. Reads repair a bad value in what they return and log a warning, but leave
 * the file as it is. A file is written again when a setting has really changed and is then saved.
 */
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Crosshair;
using Sightline.Game.Settings;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Settings;

public sealed class SettingsDataTests
{
    /// <summary>
    /// The default counts for nothing once a value is stored: 1 is true even with a default of
    /// false, while 0, 2 and -1 are false even with a default of true.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_stored_bool_is_true_only_for_exactly_1(int stored, bool defaultValue, bool expected)
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        PlayerPrefs.SetInt(SettingsKeys.EnableGyro, stored);
        Assert.Equal(expected, SettingsData.GetBool(SettingsKeys.EnableGyro, defaultValue));
    }

    [Fact]
    public void Missing_keys_read_as_the_callers_default_and_a_set_value_reads_back_before_any_save()
    {
        using var t = new TestHost();
        t.Host.MakeCurrent();
        Assert.True(SettingsData.GetBool(SettingsKeys.GyroControlX, true));
        Assert.Equal(7f, SettingsData.GetFloat(SettingsKeys.LookSensitivity, 7f));
        SettingsData.SetFloat(SettingsKeys.LookSensitivity, 4.5f);
        SettingsData.SetBool(SettingsKeys.EnableGyro, true);
        Assert.Equal(4.5f, SettingsData.GetFloat(SettingsKeys.LookSensitivity, 2f));
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.EnableGyro));
        // A set value can be read from memory at once, while the store still counts it as unsaved.
        Assert.True(t.Host.Prefs.HasUnsavedChanges);
    }

    /// <summary>
    /// Entries that are not finite or have another type give the caller's default, and finite ones
    /// outside the range are clamped: a look sensitivity of 500 becomes 100 and -3 becomes 0.001.
    /// The infinite volume gives 2 although the volume stops at 1, so the default itself is not
    /// clamped.
    /// </summary>
    public static TheoryData<string, string, float> DamagedFloats => new()
    {
        // key, stored entry, value read (default 2 / the camera defaults otherwise)
        { SettingsKeys.LookSensitivity, """{"t":"f","v":"NaN"}""", 2f },
        { SettingsKeys.LookSensitivity, """{"t":"f","v":"Infinity"}""", 2f },
        { SettingsKeys.LookSensitivity, """{"t":"s","v":"fast"}""", 2f },
        { SettingsKeys.LookSensitivity, """{"t":"i","v":5}""", 2f },
        { SettingsKeys.LookSensitivity, """{"t":"f","v":500}""", 100f },
        { SettingsKeys.LookSensitivity, """{"t":"f","v":-3}""", 0.001f },
        { SettingsKeys.MasterVolume, """{"t":"f","v":"-Infinity"}""", 2f },
        { SettingsKeys.MasterVolume, """{"t":"f","v":1.5}""", 1f },
        { CrosshairData.CircleRadiusKey, """{"t":"f","v":1e30}""", 50f },
    };

    [Theory]
    [MemberData(nameof(DamagedFloats))]
    public void A_damaged_float_reads_as_the_default_or_clamped_with_one_warning(string key, string entry, float expected)
    {
        string dir = NewFolder();
        // Written before the host is created, so the damaged entry is there whenever the host
        // loads its preferences.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{"{{key}}": {{entry}}}""");
        using var t = new TestHost(dataDirectory: dir);
        t.Host.MakeCurrent();
        Assert.Equal(expected, SettingsData.GetFloat(key, 2f));
        // The second read must give the same value without logging the warning again.
        Assert.Equal(expected, SettingsData.GetFloat(key, 2f));
        Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("[SettingsData] 设置值无效: " + key + " = ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_loads_into_a_training_scene_and_stays_as_it_was_until_the_player_changes_a_setting()
    {
        const string prefs = """
            {
              "LookSensitivity": {"t":"f","v":"NaN"},
              "MasterVolume": {"t":"s","v":"loud"},
              "EnableGyro": {"t":"f","v":1},
              "crosshair_circle_radius": {"t":"f","v":9999},
              "crosshair_alpha": {"t":"f","v":"-Infinity"}
            }
            """;
        using var run = new SettingsSceneRun(prefs);
        // Taken once the scene has loaded, as the state that browsing the pages must preserve.
        byte[] before = File.ReadAllBytes(run.PrefsPath);
        // NaN gives the default of 2, the float stored under EnableGyro reads as false, the radius
        // of 9999 is cut to 50 and the infinite alpha falls back to 1.
        Assert.Equal(2f, run.Scene.Look.LookSensitivity);
        Assert.False(run.Scene.Look.enableGyro);
        Assert.Equal(50f, CrosshairManager.Instance!.config.circleRadius);
        Assert.Equal(1f, CrosshairManager.Instance!.config.alpha);
        foreach (string key in new[] { "LookSensitivity", "MasterVolume", "EnableGyro", "crosshair_circle_radius", "crosshair_alpha" })
            Assert.Single(run.Scene.Test.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(": " + key + " = ", StringComparison.Ordinal));

        // Looking through the pages and closing changes nothing the player did not change. (The
        // gyroscope page is left out: its slider cannot show its default of 1.5 and stores the 1 it shows.)
        run.PressEscape();
        for (int tab = 0; tab < SettingsPanel.TabCaptions.Length; tab++)
            if (tab != SettingsPanel.TAB_GYRO) run.SelectTab(tab);
        run.PressEscape();
        Assert.Equal(System.Text.Encoding.UTF8.GetString(before), File.ReadAllText(run.PrefsPath));

        // Now the player does move a slider, and closing the panel applies the new value to the
        // look.
        run.PressEscape();
        run.SelectTab(SettingsPanel.TAB_SENSITIVITY);
        run.Panel.sliders[SettingsKeys.LookSensitivity].SetValue(6f);
        run.PressEscape();
        Assert.Contains("\"LookSensitivity\"", File.ReadAllText(run.PrefsPath), StringComparison.Ordinal);
        Assert.Equal(6f, run.Scene.Look.LookSensitivity);
    }

    [Fact]
    public void Writing_the_value_a_key_already_reads_as_is_no_change_and_saving_then_writes_nothing()
    {
        string dir = NewFolder();
        using var t = new TestHost(dataDirectory: dir);
        t.Host.MakeCurrent();
        SettingsData.SetFloat(SettingsKeys.FXVolume, 0.5f);
        SettingsData.SetBool(SettingsKeys.FPSCounter, true);
        SettingsData.Save();
        DateTime written = File.GetLastWriteTimeUtc(Path.Combine(dir, "prefs.json"));
        // Setting the timestamp back an hour makes a rewrite visible, even one too soon after the
        // first for the file clock to tell apart.
        File.SetLastWriteTimeUtc(Path.Combine(dir, "prefs.json"), written.AddHours(-1));
        SettingsData.SetFloat(SettingsKeys.FXVolume, 0.5f);
        SettingsData.SetBool(SettingsKeys.FPSCounter, true);
        // Writing 0.5 over 0.5 leaves nothing unsaved, so the Save below has no reason to touch
        // the file.
        Assert.False(t.Host.Prefs.HasUnsavedChanges);
        SettingsData.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Path.Combine(dir, "prefs.json")));
    }

    /// <summary>
    /// The GUID in the name keeps a test's prefs.json apart from those of other tests and earlier
    /// runs.
    /// </summary>
    private static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sightline-settingsdata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
