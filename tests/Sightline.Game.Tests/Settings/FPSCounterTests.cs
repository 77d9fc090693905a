/*
 * Checks the frame-rate overlay by running the host at a fixed frame time and reading the counter
 * and its label. Stepping as many frames as the rate makes one simulated second, after which the
 * counter holds a full count. The label follows the FPSCounter preference, while counting goes on
 * without it.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Settings;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Settings;

public sealed class FPSCounterTests
{
    /// <summary>
    /// The cases sit on both sides of the colour limits: 29 is red, 30 and 49 are yellow, 50 is
    /// green.
    /// </summary>
    [Theory]
    [InlineData(29, 1f, 0f)]
    [InlineData(30, 1f, 0.92156863f)]
    [InlineData(49, 1f, 0.92156863f)]
    [InlineData(50, 0f, 1f)]
    public void The_overlay_shows_the_frame_rate_in_red_yellow_or_green(int framesPerSecond, float red, float green)
    {
        using var t = new TestHost(frameTime: 1f / framesPerSecond);
        // On a canvas of its own, as the settings screen carries it.
        FPSCounter counter = t.Build(() => UiBuilder.CreateCanvas("Settings").GameObject.AddComponent<FPSCounter>());
        PlayerPrefs.SetInt(SettingsKeys.FPSCounter, 1);
        t.Step(framesPerSecond);
        Assert.Equal(framesPerSecond, counter.fps);
        Assert.Equal("FPS: " + framesPerSecond, counter.Label!.Value);
        Assert.Equal((red, green), (counter.Label.Color.R, counter.Label.Color.G));
        Assert.True(counter.Label.GameObject.ActiveInHierarchy);
        // In the top-left corner: (10, 10) from it on a 1920 × 1080 screen.
        var corners = new Vector3[4];
        // Corner 1 is the top-left one and Y grows upwards, so 10 below the top edge of a 1080
        // screen is 1070.
        counter.Label.RectTransform.GetWorldCorners(corners);
        Assert.Equal((10f, t.Host.Screen.Height - 10f), (corners[1].X, corners[1].Y));
    }

    [Fact]
    public void Without_the_setting_nothing_is_drawn_and_counting_goes_on_while_the_game_is_paused()
    {
        using var t = new TestHost(frameTime: 1f / 60f);
        FPSCounter counter = t.Build(() => new GameObject("FPS").AddComponent<FPSCounter>());
        // Scaled time stands still at 0, so reaching 60 shows that the counter measures unscaled
        // time.
        t.Host.Time.TimeScale = 0f;
        t.Step(60);
        Assert.False(counter.Label!.GameObject.ActiveInHierarchy);
        Assert.Equal(60, counter.fps);
    }

    [Fact]
    public void Turning_the_setting_on_and_off_shows_and_hides_the_overlay_at_the_next_frame()
    {
        using var t = new TestHost(frameTime: 1f / 60f);
        FPSCounter counter = t.Build(() => new GameObject("FPS").AddComponent<FPSCounter>());
        t.Step(5);
        Assert.False(counter.Label!.GameObject.ActiveSelf);

        PlayerPrefs.SetInt(SettingsKeys.FPSCounter, 1);
        t.Step();
        Assert.True(counter.Label.GameObject.ActiveSelf);

        PlayerPrefs.SetInt(SettingsKeys.FPSCounter, 0);
        t.Step();
        Assert.False(counter.Label.GameObject.ActiveSelf);

        PlayerPrefs.SetInt(SettingsKeys.FPSCounter, 1);
        t.Step();
        // A missing key has to hide the overlay just as a stored 0 does, which is why it is
        // switched on first.
        t.Host.Prefs.DeleteKey(SettingsKeys.FPSCounter);
        t.Step();
        Assert.False(counter.Label.GameObject.ActiveSelf);
    }
}
