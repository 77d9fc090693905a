/*
 * Pins how the crosshair record is kept in the preferences: which keys are written, of which kind,
 * and what loading returns when a key is absent or holds something unexpected. The tests save or
 * set values through CrosshairData and PlayerPrefs, then read them back through the host's
 * PreferenceStore or LoadConfig. Unusual supplies values that cannot be mistaken for defaults, and
 * the two assert helpers split the record into the fields that are stored and the outline, which
 * is not. Each test needs a live TestHost before it touches the preferences.
 */
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairDataTests
{
    /// <summary>A record in which every stored field differs from the defaults.</summary>
    private static CrosshairConfig Unusual() => new()
    {
        crosshairColor = new Color(0.25f, 0.5f, 0.75f, 0.125f),
        alpha = 0.6f,
        useDynamicCrosshair = false,
        showCross = false,
        crossLength = 13.5f,
        crossThickness = 3.25f,
        crossGap = 6.5f,
        showCircle = true,
        circleRadius = 22f,
        circleThickness = 4.5f,
        showDot = true,
        dotSize = 5f,
        movementSpread = 7f,
        shootingSpread = 17f,
        spreadRecoverySpeed = 4f,
        overallScale = 1.75f,
        showOutline = true,
        outlineColor = new Color(1f, 1f, 1f, 0.5f),
        outlineThickness = 3f,
    };

    /// <summary>
    /// Covers the 16 stored fields and leaves the three outline fields to AssertOutlineDefaults; a
    /// newly stored field has to be added here, in Unusual and in the key table.
    /// </summary>
    private static void AssertStoredFieldsEqual(CrosshairConfig expected, CrosshairConfig actual)
    {
        Assert.Equal(expected.crosshairColor, actual.crosshairColor);
        Assert.Equal(expected.alpha, actual.alpha);
        Assert.Equal(expected.useDynamicCrosshair, actual.useDynamicCrosshair);
        Assert.Equal(expected.showCross, actual.showCross);
        Assert.Equal(expected.crossLength, actual.crossLength);
        Assert.Equal(expected.crossThickness, actual.crossThickness);
        Assert.Equal(expected.crossGap, actual.crossGap);
        Assert.Equal(expected.showCircle, actual.showCircle);
        Assert.Equal(expected.circleRadius, actual.circleRadius);
        Assert.Equal(expected.circleThickness, actual.circleThickness);
        Assert.Equal(expected.showDot, actual.showDot);
        Assert.Equal(expected.dotSize, actual.dotSize);
        Assert.Equal(expected.movementSpread, actual.movementSpread);
        Assert.Equal(expected.shootingSpread, actual.shootingSpread);
        Assert.Equal(expected.spreadRecoverySpeed, actual.spreadRecoverySpeed);
        Assert.Equal(expected.overallScale, actual.overallScale);
    }

    /// <summary>
    /// Compares with a new record instead of literals, so changing an outline default does not
    /// break the tests.
    /// </summary>
    private static void AssertOutlineDefaults(CrosshairConfig c)
    {
        var fresh = new CrosshairConfig();
        Assert.Equal(fresh.showOutline, c.showOutline);
        Assert.Equal(fresh.outlineColor, c.outlineColor);
        Assert.Equal(fresh.outlineThickness, c.outlineThickness);
    }

    [Fact]
    public void A_fresh_install_loads_the_given_defaults_and_the_outline_defaults_of_a_new_record()
    {
        using var host = new TestHost();
        CrosshairConfig defaults = Unusual();

        CrosshairConfig loaded = CrosshairData.LoadConfig(defaults);

        // The caller's defaults must not be handed back as the loaded record, or later edits to
        // one would show in the other.
        Assert.NotSame(defaults, loaded);
        AssertStoredFieldsEqual(defaults, loaded);
        AssertOutlineDefaults(loaded);
        // Loading on an empty store only reads: the defaults are not written back as keys.
        Assert.Equal(0, host.Host.Prefs.Count);
    }

    [Fact]
    public void SaveConfig_writes_every_key_with_its_kind_and_flushes()
    {
        // A real folder is needed here because the test checks that the preference file exists on
        // disk.
        using var host = new TestHost(tempDataDirectory: true);
        CrosshairData.SaveConfig(Unusual());

        PreferenceStore prefs = host.Host.Prefs;
        // SaveConfig has to flush by itself, as nothing between the call and this check does so.
        Assert.False(prefs.HasUnsavedChanges);
        Assert.True(File.Exists(prefs.FilePath));
        (string Key, PreferenceKind Kind, float Value)[] expected =
        [
            ("crosshair_color_r", PreferenceKind.Float, 0.25f),
            ("crosshair_color_g", PreferenceKind.Float, 0.5f),
            ("crosshair_color_b", PreferenceKind.Float, 0.75f),
            ("crosshair_color_a", PreferenceKind.Float, 0.125f),
            ("crosshair_alpha", PreferenceKind.Float, 0.6f),
            ("crosshair_dynamic", PreferenceKind.Int, 0f),
            ("crosshair_show_cross", PreferenceKind.Int, 0f),
            ("crosshair_cross_length", PreferenceKind.Float, 13.5f),
            ("crosshair_cross_thickness", PreferenceKind.Float, 3.25f),
            ("crosshair_cross_gap", PreferenceKind.Float, 6.5f),
            ("crosshair_show_circle", PreferenceKind.Int, 1f),
            ("crosshair_circle_radius", PreferenceKind.Float, 22f),
            ("crosshair_circle_thickness", PreferenceKind.Float, 4.5f),
            ("crosshair_show_dot", PreferenceKind.Int, 1f),
            ("crosshair_dot_size", PreferenceKind.Float, 5f),
            ("crosshair_movement_spread", PreferenceKind.Float, 7f),
            ("crosshair_shooting_spread", PreferenceKind.Float, 17f),
            ("crosshair_recovery_speed", PreferenceKind.Float, 4f),
            ("crosshair_overall_scale", PreferenceKind.Float, 1.75f),
        ];
        // Booleans are stored as the integers 0 and 1, hence the float column is compared with
        // GetInt for those rows. The fallback of -1 equals no expected value, so a missing key
        // cannot pass as a stored one. Floats are compared exactly, without a tolerance.
        foreach ((string key, PreferenceKind kind, float value) in expected)
        {
            Assert.Equal(kind, prefs.KindOf(key));
            float stored = kind == PreferenceKind.Int ? prefs.GetInt(key, -1) : prefs.GetFloat(key, -1f);
            Assert.True(value == stored, $"{key}: expected {value}, stored {stored}");
        }
        // Nothing else: the outline is not stored.
        Assert.Equal(expected.Length, prefs.Count);
    }

    [Fact]
    public void Every_stored_field_survives_a_restart_and_the_outline_does_not()
    {
        using var folder = new SharedDataFolder();
        // The first host is disposed at the end of this statement, before the second one opens the
        // same folder, so the values can only travel through the file.
        using (TestHost first = folder.NewHost()) CrosshairData.SaveConfig(Unusual());

        using TestHost second = folder.NewHost();
        // Plain defaults are passed on purpose: a field not read from storage would come back as
        // its default and differ from Unusual.
        CrosshairConfig loaded = CrosshairData.LoadConfig(new CrosshairConfig());

        AssertStoredFieldsEqual(Unusual(), loaded);
        AssertOutlineDefaults(loaded);
    }

    /// <summary>
    /// A null row leaves the key unset, so the default decides. In the other rows the default is
    /// the opposite of the expected result, which shows that a stored value wins: 1 gives true,
    /// while 0, 2 and -1 give false.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBool_is_true_exactly_for_a_stored_1(int? stored, bool defaultValue, bool expected)
    {
        using var host = new TestHost();
        if (stored is int v) PlayerPrefs.SetInt("crosshair_dynamic", v);

        Assert.Equal(expected, CrosshairData.GetBool("crosshair_dynamic", defaultValue));
    }

    /// <summary>
    /// The key exists, so the default of true is not used, and a float of 1 does not count as the
    /// integer 1.
    /// </summary>
    [Fact]
    public void A_boolean_key_holding_a_float_reads_false_not_the_default()
    {
        using var host = new TestHost();
        PlayerPrefs.SetFloat("crosshair_show_dot", 1f);

        Assert.False(CrosshairData.GetBool("crosshair_show_dot", true));
    }

    [Fact]
    public void A_colour_is_four_keys_and_a_missing_channel_comes_from_the_default()
    {
        using var host = new TestHost();
        CrosshairData.SetColor("crosshair_color", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(4, host.Host.Prefs.Count);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("crosshair_color_b", -1f));

        // Drops the four channels written above, so that just the red one exists when the colour
        // is read again.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetFloat("crosshair_color_r", 0.7f);
        var fallback = new Color(0.05f, 0.6f, 0.9f, 0.8f);

        // Red 0.7 comes from the store and the other three channels from the fallback; one missing
        // channel does not discard the whole colour.
        Assert.Equal(new Color(0.7f, 0.6f, 0.9f, 0.8f), CrosshairData.GetColor("crosshair_color", fallback));
        Assert.Equal(new Color(0.7f, 0.6f, 0.9f, 0.8f), CrosshairData.LoadConfig(new CrosshairConfig { crosshairColor = fallback }).crosshairColor);
    }
}
