/*
 * Pins the values of the named crosshair presets and what applying one does to the renderer, the
 * store and the log. Creating a preset needs no host, since it only builds a record. Applying one
 * goes through the current renderer, so without a renderer nothing is stored. The last test
 * carries an applied preset across two hosts that share a data folder.
 */
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Game.Crosshair;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairPresetTests
{
    /// <summary>
    /// The rows are positional. The first four floats are the colour, and the other twelve must
    /// stand in the order of the array in the test below, so a value added to one has to be added
    /// at the same place in the other.
    /// </summary>
    public static TheoryData<string, float[], bool[]> Table => new()
    {
        // name: colour r g b a, alpha, length, thickness, gap, radius, ring, dot, move, shoot, recovery, scale, outline width
        //       flags: dynamic, cross, circle, dot, outline
        { "CSGO2Classic", [0f, 1f, 0f, 1f, 1f, 8f, 2f, 2f, 15f, 2f, 3f, 8f, 15f, 12f, 1f, 1f], [true, true, false, false, false] },
        { "Precision", [0f, 1f, 1f, 1f, 1f, 5f, 1f, 1f, 15f, 2f, 2f, 5f, 10f, 15f, 0.8f, 1f], [true, true, false, true, true] },
        { "Sniper", [1f, 0f, 0f, 1f, 0.9f, 15f, 1f, 0f, 20f, 2f, 3f, 3f, 25f, 8f, 1.2f, 1f], [true, true, true, false, true] },
        { "Shotgun", [1f, 0.92156863f, 0.015686275f, 1f, 1f, 12f, 3f, 8f, 15f, 2f, 3f, 15f, 30f, 6f, 1.5f, 2f], [true, true, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_preset_holds_its_values(string name, float[] v, bool[] flags)
    {
        CrosshairConfig c = CrosshairPresets.Create(name);

        Assert.Equal(new Color(v[0], v[1], v[2], v[3]), c.crosshairColor);
        float[] actual =
        [
            c.alpha, c.crossLength, c.crossThickness, c.crossGap, c.circleRadius, c.circleThickness, c.dotSize,
            c.movementSpread, c.shootingSpread, c.spreadRecoverySpeed, c.overallScale, c.outlineThickness,
        ];
        // The slice skips the colour, which has been compared already, and leaves the twelve
        // values from alpha to outline width.
        Assert.Equal(v[4..], actual);
        Assert.Equal(flags, new[] { c.useDynamicCrosshair, c.showCross, c.showCircle, c.showDot, c.showOutline });
        Assert.Equal(new Color(0f, 0f, 0f, 1f), c.outlineColor);
    }

    /// <summary>
    /// Changing one record must not affect the next: the radius set to 1 here is 20 again in a
    /// fresh record. Shared instances would let one edit spoil the preset for later callers.
    /// </summary>
    [Fact]
    public void Every_call_builds_a_new_record()
    {
        CrosshairConfig a = CrosshairPresets.CreateSniper();
        a.circleRadius = 1f;

        Assert.Equal(20f, CrosshairPresets.CreateSniper().circleRadius);
    }

    [Fact]
    public void Without_a_renderer_applying_only_warns_and_stores_nothing()
    {
        using var host = new TestHost();

        CrosshairPresets.ApplyPreset("Sniper");

        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "CrosshairManager not found!");
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Applied crosshair preset", StringComparison.Ordinal));
        // Counts all stored keys, so even a partial write would be noticed.
        Assert.Equal(0, host.Host.Prefs.Count);
    }

    /// <summary>
    /// Names are matched with their exact case. "sniper" does not select Sniper, whose length is 15
    /// and whose circle is on, but falls back to the classic values of 8 and no circle.
    /// </summary>
    [Theory]
    [InlineData("sniper")]
    [InlineData("SNIPER")]
    [InlineData("")]
    [InlineData("Nope")]
    public void An_unknown_or_differently_cased_name_applies_the_classic_preset(string name)
    {
        using var host = new TestHost();
        CrosshairManager manager = CrosshairScene.Build(host);
        host.Step();

        CrosshairPresets.ApplyPreset(name);

        CrosshairConfig c = manager.GetConfig();
        Assert.Equal(8f, c.crossLength);
        Assert.Equal(2f, c.crossGap);
        Assert.False(c.showCircle);
        Assert.Equal(8f, PlayerPrefs.GetFloat("crosshair_cross_length", -1f));
        // The log repeats the requested name as it was passed, not the name of the preset that was
        // used instead.
        Assert.Contains("Applied crosshair preset: " + name, host.LogLines);
    }

    [Fact]
    public void An_applied_sniper_comes_back_after_a_restart_without_its_outline()
    {
        using var folder = new SharedDataFolder();
        // The first host is disposed before the second opens the same folder, so the second can
        // only know the preset from what was stored there.
        using (TestHost first = folder.NewHost())
        {
            CrosshairScene.Build(first);
            first.Step();
            CrosshairPresets.ApplyPreset("Sniper");
            // The outline is on before the restart, which shows that it is lost between storing
            // and loading and not when the preset is applied.
            Assert.True(CrosshairManager.Instance!.GetConfig().showOutline);
        }

        using TestHost second = folder.NewHost();
        CrosshairManager restarted = CrosshairScene.Build(second);
        second.Step();

        CrosshairConfig c = restarted.GetConfig();
        Assert.True(c.showCircle);
        Assert.Equal(20f, c.circleRadius);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), c.crosshairColor);
        Assert.Equal(0.9f, c.alpha);
        Assert.Equal(1.2f, c.overallScale);
        Assert.False(c.showOutline);
    }
}
