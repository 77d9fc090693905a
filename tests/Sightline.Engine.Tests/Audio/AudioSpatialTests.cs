/*
 * Plays a clip of constant ones and reads the mixer's output, so each sample heard is the gain the
 * mixer applied to that channel. A case builds a host, usually a listener, and a source with
 * `AudioKit`, then `Levels` starts the source and captures one step. Cases that compare several
 * placements loop the source and move it, or change the listener, between captures. The last case
 * plays and captures by hand, because it looks at the path of the gain and not at its end.
 */
using System.Numerics;
using Sightline.Engine.Audio;
using Sightline.TestSupport;
using static Sightline.Engine.Tests.Audio.AudioKit;

namespace Sightline.Engine.Tests.Audio;

public sealed class AudioSpatialTests
{
    /// <summary>Left and right level of a constant-1 mono clip heard with the given setup.</summary>
    private static (float Left, float Right) Levels(TestHost t, AudioSource s)
    {
        s.Play();
        // The mix is interleaved, so its last two values are the left and right of the last frame.
        // Reading there gives the settled level, after any gain glide in the block.
        float[] mix = Capture(t, () => t.Step());
        return (mix[^2], mix[^1]);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(10f, 0.1f)]
    [InlineData(50f, 0.02f)]  // max distance 50: attenuation stops here
    [InlineData(400f, 0.02f)]
    public void Gain_rolls_off_as_min_distance_over_distance_up_to_max_distance(float distance, float gain)
    {
        using var t = new TestHost();
        Listener(t);
        // The source is straight ahead, so both channels carry the bare gain. At distance 400 the
        // distance counts as 50, giving 1 / 50 = 0.02.
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(0f, 0f, distance), s => { s.SpatialBlend = 1f; s.MaxDistance = 50f; });
        (float l, float r) = Levels(t, s);
        Assert.Equal(gain, l, 5);
        Assert.Equal(gain, r, 5);
    }

    [Fact]
    public void Min_distance_scales_the_roll_off()
    {
        using var t = new TestHost();
        Listener(t);
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(0f, 0f, 12f), s => { s.SpatialBlend = 1f; s.MinDistance = 3f; });
        // Gain is 3 / 12 = 0.25.
        Assert.Equal(0.25f, Levels(t, s).Left, 5);
    }

    [Fact]
    public void Pan_follows_the_listeners_right_axis()
    {
        using var t = new TestHost();
        AudioListener ears = Listener(t, new Vector3(5f, 0f, 0f));
        // Half a unit away is inside the minimum distance, so gain stays 1 and only the pan can
        // change the levels.
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(5f, 0f, 0.5f), s => { s.SpatialBlend = 1f; s.Loop = true; });

        Assert.Equal((1f, 1f), Levels(t, s)); // straight ahead
        // One unit along +X from the listener: full gain, panned wholly to the right.
        s.Transform.Position = new Vector3(6f, 0f, 0f);
        (float l, float r) = Levels(t, s);
        Assert.Equal(0f, l, 5);
        Assert.Equal(1f, r, 5);

        // Turn the listener to face +X: the same source is now ahead, and one at −Z is on the right.
        ears.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        (l, r) = Levels(t, s);
        Assert.Equal(l, r, 5);
        s.Transform.Position = new Vector3(5f, 0f, -0.5f);
        (l, r) = Levels(t, s);
        // Bounds instead of exact levels leave room for rounding in the 90 degree rotation.
        Assert.True(r > 0.99f && l < 0.01f, $"left {l}, right {r}");
    }

    [Fact]
    public void Spatial_blend_mixes_plain_and_positioned_sound()
    {
        using var t = new TestHost();
        Listener(t);
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(4f, 0f, 0f), s => s.SpatialBlend = 0.5f);
        (float l, float r) = Levels(t, s);
        float gain = 1f + (0.25f - 1f) * 0.5f; // halfway between 1 and MinDistance / 4
        // The gain is 0.625, so left is 0.3125 and right keeps 0.625.
        Assert.Equal(gain * 0.5f, l, 5);        // pan 0.5 to the right
        Assert.Equal(gain, r, 5);
    }

    [Fact]
    public void Without_a_listener_positioned_sources_play_as_plain_stereo()
    {
        using var t = new TestHost();
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(100f, 0f, 0f), s => s.SpatialBlend = 1f);
        // At distance 100 a positioned source would be far below 1, so full level on both sides
        // shows that neither roll-off nor pan was applied.
        Assert.Equal((1f, 1f), Levels(t, s));
        Assert.Null(t.Host.Audio.ActiveListener);
    }

    [Fact]
    public void The_first_enabled_listener_counts()
    {
        using var t = new TestHost();
        AudioListener near = Listener(t, new Vector3(0f, 0f, 9f));
        Listener(t, new Vector3(0f, 0f, -10f));
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(0f, 0f, 10f), s => { s.SpatialBlend = 1f; s.Loop = true; });
        // The listener at 9 is one unit from the source, the one at −10 is twenty, so the level
        // tells which one is used: 1 or 1 / 20 = 0.05.
        Assert.Equal(1f, Levels(t, s).Left, 5);
        near.Enabled = false;
        Assert.Equal(0.05f, Levels(t, s).Left, 5);
    }

    [Fact]
    public void Moving_source_glides_instead_of_jumping()
    {
        using var t = new TestHost();
        Listener(t);
        AudioSource s = Source(t, Constant(1f, 48000), new Vector3(0f, 0f, 1f), s => { s.SpatialBlend = 1f; s.Loop = true; });
        s.Play();
        t.Step();
        s.Transform.Position = new Vector3(0f, 0f, 4f);
        // Captured without another `Play`, so the voice already sounding has to move from gain 1
        // to 0.25.
        float[] left = Channel(Capture(t, () => t.Step()), 0);
        // A glide of 240 frames takes 0.75 / 240 off per frame, so the first sample is about
        // 0.9969.
        Assert.True(left[0] < 1f && left[0] > 0.99f);
        for (int i = 1; i < left.Length; i++) Assert.True(left[i] <= left[i - 1]);
        Assert.Equal(0.25f, left[^1], 5);
    }
}
