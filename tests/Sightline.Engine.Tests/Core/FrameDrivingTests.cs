using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

/// <summary>
/// The hooks a replay stands on: a frame tap sees every simulation frame's step before its input
/// applies, a frame driver takes the real frames over, a scene's build is announced after the old
/// scene is gone, and a captured clock put back adds up exactly as the original.
/// </summary>
public sealed class FrameDrivingTests
{
    private sealed class Tap : IFrameTap
    {
        public readonly List<(double Step, int Keys, bool KeyHeld)> Seen = [];

        public void OnFrameStart(GameHost host, double realDeltaSeconds) =>
            Seen.Add((realDeltaSeconds, host.Input.NewKeyEvents.Length, host.Input.GetKey(KeyCode.Q)));
    }

    private sealed class Twice : IFrameDriver
    {
        public void DriveFrame(GameHost host, double realDeltaSeconds)
        {
            host.RunSimulationFrame(0.01);
            host.RunSimulationFrame(0.02);
        }
    }

    [Fact]
    public void A_tap_sees_each_step_and_the_queued_input_before_it_applies_and_a_driver_decides_the_frames()
    {
        using var test = new TestHost();
        var tap = new Tap();
        test.Host.FrameTap = tap;
        test.PressKey(KeyCode.Q);
        test.Step(1, 0.5f);
        test.Host.FrameDriver = new Twice();
        test.Step();

        Assert.Equal([(0.5, 1, false), (0.01, 0, true), (0.02, 0, true)], tap.Seen);
        Assert.Equal(3, test.Host.Time.FrameCount);
    }

    [Fact]
    public void A_scene_build_is_announced_after_the_old_objects_are_gone_and_before_the_new_exist()
    {
        using var test = new TestHost();
        GameObject? old = null;
        test.LoadScene(1, "one", _ => old = new GameObject("old"));
        int seenObjects = -1;
        bool oldGone = false;
        test.Host.Scenes.SceneBuilding += _ =>
        {
            oldGone = old!.IsDestroyed;
            seenObjects = test.Host.Objects.FindAll<Transform>().Count;
        };

        test.LoadScene(2, "two", _ => new GameObject("new"));

        Assert.True(oldGone);
        Assert.Equal(0, seenObjects);
    }

    [Fact]
    public void A_restored_clock_adds_up_to_the_same_bits()
    {
        using var a = new TestHost();
        a.Step(1000, 0.0071f);
        FrameClockState state = a.Host.Time.Capture();
        using var b = new TestHost();
        b.Host.Time.Restore(state);

        a.Step(500, 0.0043f);
        b.Step(500, 0.0043f);

        Assert.Equal(a.Host.Time.TimeAsDouble, b.Host.Time.TimeAsDouble);
        Assert.Equal(a.Host.Time.FrameCount, b.Host.Time.FrameCount);
    }
}
