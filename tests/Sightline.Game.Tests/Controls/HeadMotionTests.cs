/*
 * Checks how the camera moves with the player's body: the dip after a landing, the return to rest
 * and the bob while walking. Each test drives a desktop-mode fixture frame by frame and compares
 * the state of FP_CameraLook or the camera transform with a closed formula or a range.
 */
using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Tests.Controls;

public sealed class HeadMotionTests
{
    [Fact]
    public void Landing_dips_the_camera_linearly_then_eases_back()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle();
        f.Host.PressKey(KeyCode.Space);
        f.Host.Step();
        f.Host.ReleaseKey(KeyCode.Space);
        f.Host.StepUntil(() => f.Controller.grounded, 200);
        float start = f.Look.landBobStartY;
        Assert.True(start > 0.05f); // it had risen toward the airborne offset

        // The first sample belongs to the landing frame itself, so five more steps give six
        // values, k = 0 to 5. From a start of 0.1, k = 2 would be halfway: 0.1 − 0.15 × 3/6 =
        // 0.025.
        var dip = new List<float> { f.Look.jumpBobY };
        for (int i = 0; i < 5; i++)
        {
            f.Host.Step();
            dip.Add(f.Look.jumpBobY);
        }
        // Frame k after landing sits at k/6 of the way from the start to −0.05 (0.1 s at 60 fps).
        for (int k = 0; k < dip.Count; k++)
            Assert.Equal(start + (-0.05f - start) * (k + 1) / 6f, dip[k], 4);

        f.Host.Step();
        // The return is exponential at rate 2 per second: one frame covers about 3.3 % of the way,
        // from −0.05 to about −0.0484.
        float reset = 1f - MathF.Exp(-2f / 60f);
        Assert.Equal(-0.05f * (1f - reset), f.Look.jumpBobY, 5);
        Assert.Equal(0f, f.Look.jumpBobTarget);
        f.Host.StepSeconds(3f);
        Assert.True(MathF.Abs(f.Look.jumpBobY) < 0.002f);
    }

    [Fact]
    public void Standing_still_eases_the_camera_back_to_rest()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle(120);
        // Displaced by hand to show two different returns: the position decays at rate 10, from
        // 0.2 to about 0.169 in one frame, while the rotation is back at identity in that same
        // frame.
        f.Camera.LocalPosition = new Vector3(0.2f, 0f, 0f);
        f.Camera.LocalRotation = Rotation.Euler(0f, 0f, 5f);
        f.Host.Step();
        Assert.Equal(0.2f * MathF.Exp(-10f / 60f), f.Camera.LocalPosition.X, 4);
        Assert.Equal(Quaternion.Identity, f.Camera.LocalRotation);
    }

    [Fact]
    public void Walking_bobs_the_camera_within_its_shape()
    {
        using var f = new ControlsFixture(mobile: false);
        f.Settle(120);
        f.Host.PressKey(KeyCode.W);
        f.Host.Step(30);
        float low = float.MaxValue, high = float.MinValue, side = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            Vector3 p = f.Camera.LocalPosition;
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
            side = MathF.Max(side, MathF.Abs(p.X));
        }
        // Height (sin·0.5 + 0.5) × 0.3 × 0.5 over the settled jump offset; side ±0.05 × 0.5.
        Assert.True(f.Look.flatVelocity > 5f);
        Assert.InRange(low, -0.002f, 0.02f);
        Assert.InRange(high, 0.13f, 0.152f);
        Assert.InRange(side, 0.02f, 0.0251f);
        Assert.InRange(f.Look.headBobCycle, 0f, 12.566371f);
    }
}
