/*
 * Checks that `GlideGains.Sequence` returns the gains of the glide asked for, whatever it was
 * asked before. Each case primes one instance with a base glide, asks twice for a variant, and
 * compares both answers with `Fresh`, which adds up the steps frame by frame.
 */
using Sightline.Engine.Audio;

namespace Sightline.Engine.Tests.Audio;

public sealed class GlideGainsTests
{
    /// <summary>The glide worked out frame by frame, as a voice does it.</summary>
    private static float[] Fresh(float gl, float gr, float sl, float sr, int ramp, float tl, float tr, int count)
    {
        var gains = new float[2 * count];
        for (int q = 0; q < count; q++)
        {
            gl += sl;
            gr += sr;
            // The frame that brings `ramp` to 0 takes the target itself, which drops the rounding
            // summed up so far. `count` must not exceed `ramp`, since later frames would step past
            // the target.
            if (--ramp == 0)
            {
                gl = tl;
                gr = tr;
            }
            gains[2 * q] = gl;
            gains[2 * q + 1] = gr;
        }
        return gains;
    }

    /// <summary>Each glide asked for right after another that differs from it in one input only, and then again.</summary>
    [Theory]
    [InlineData("the start", 0.31f, 0.2f, 240, 0.5f, 240)]
    [InlineData("the step", 0.3f, 0.21f, 240, 0.5f, 240)]
    [InlineData("the frames to go (a glide resumed part way)", 0.3f, 0.2f, 100, 0.5f, 100)]
    [InlineData("the target", 0.3f, 0.2f, 240, 0.51f, 240)]
    [InlineData("a longer run of the same glide", 0.3f, 0.2f, 240, 0.5f, 240)]
    [InlineData("a shorter run of the same glide", 0.3f, 0.2f, 240, 0.5f, 17)]
    public void Each_glide_gets_its_own_gains_and_a_repeated_one_the_same(string differing, float start, float step, int ramp, float target, int count)
    {
        _ = differing;
        var glides = new GlideGains();
        // The base run is 100 frames for the longer-run case, so the 240 asked for next go beyond
        // it.
        glides.Sequence(0.3f, 0.25f, 0.2f / 240f, -0.1f / 240f, 240, 0.5f, 0.15f, differing.StartsWith("a longer", StringComparison.Ordinal) ? 100 : 240);

        float[] expected = Fresh(start, 0.25f, step / 240f, -0.1f / 240f, ramp, target, 0.15f, count);
        Assert.Equal(expected, glides.Sequence(start, 0.25f, step / 240f, -0.1f / 240f, ramp, target, 0.15f, count).ToArray());
        Assert.Equal(expected, glides.Sequence(start, 0.25f, step / 240f, -0.1f / 240f, ramp, target, 0.15f, count).ToArray());
    }
}
