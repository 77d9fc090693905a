
/*
 * Pins two Mathf functions to hand-worked numbers.
 */
namespace Sightline.Engine.Tests.Maths;

public sealed class MathfTests
{
    [Fact]
    public void Smooth_damp_reaches_its_target_and_a_paused_frame_changes_nothing()
    {
        float v = 0f, x = 0f;
        // The ref velocity carries over from frame to frame, so the same v must go into each call;
        // 240 frames of 1/60 s make 4 s, twenty smoothing times.
        for (int i = 0; i < 240; i++) x = Mathf.SmoothDamp(x, 10f, ref v, 0.2f, 1f / 60f);
        Assert.Equal(10f, x, 2);

        // On the target with no time passing: no NaN, and the next real frame still works.
        float held = Mathf.SmoothDamp(x, x, ref v, 0.2f, 0f);
        Assert.Equal(x, held);
        Assert.False(float.IsNaN(v));
        float next = Mathf.SmoothDamp(held, 20f, ref v, 0.2f, 1f / 60f);
        Assert.True(next > held && next < 20f);
    }

    /// <summary>
    /// 350 - 10 = 340 wraps to -20, while exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);
}
