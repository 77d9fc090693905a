/*
 * Checks how the walking controller moves a target along X around its home, and what it tells the
 * animator about it. The tests build a bare walker with a minimal animator, fix the seed and frame
 * time where the result depends on them, and step frame by frame. Long walk segments isolate
 * turning at the track ends, while short ones exercise the changes between walking and pausing.
 * The controller is expected to smooth its speed, to restate its gait on the animator after
 * outside changes, and to hold still when game time stops.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class HumanoidWalkerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A walker with an animator that declares the two parameters, its home at x = 0.</summary>
    private static HumanoidTargetController Walker(TestHost host, Action<HumanoidTargetController>? configure = null, float startX = 0f)
    {
        // Configuration is applied as the component is added, inside the build, so the walker has
        // its test settings before its first frame.
        HumanoidTargetController walker = host.Build(() =>
        {
            var go = new GameObject("Walker");
            go.Transform.Position = new Vector3(0f, -1.5f, 8f);
            go.AddComponent<Animator>(a =>
            {
                a.AddBool(HumanoidTargetController.HashRun);
                a.AddFloat(HumanoidTargetController.HashRunType);
                a.AddState("Idle");
            });
            return go.AddComponent(configure);
        });
        // Moved after it stored its home, before its first frame: it starts from there.
        walker.Transform.Position = new Vector3(startX, -1.5f, 8f);
        return walker;
    }

    private static Animator AnimatorOf(HumanoidTargetController w) => w.GetComponent<Animator>()!;

    [Theory]
    [InlineData(1UL, 2f, -1)]
    [InlineData(2UL, 2f, -1)]
    [InlineData(3UL, 1.995f, -1)] // within the end margin
    [InlineData(4UL, -2f, 1)]
    [InlineData(5UL, -1.995f, 1)]
    public void A_walker_at_an_end_of_its_track_always_starts_back_inward(ulong seed, float startX, int expected)
    {
        // The seeds vary because a start direction drawn at random could point inward by luck;
        // near an end it must do so whatever is drawn.
        using var host = new TestHost(seed);
        HumanoidTargetController walker = Walker(host, startX: startX);

        host.Step();

        Assert.Equal(expected, walker.CurrentDirection);
        // The home stays at x = 0 although the walker was moved to startX. The track is measured
        // from the home, so its ends remain at -2 and 2.
        Assert.Equal(Vector3.Zero with { Y = -1.5f, Z = 8f }, walker.InitialPosition);
    }

    [Fact]
    public void A_walker_bounces_at_both_ends_and_stays_on_its_line()
    {
        using var host = new TestHost(seed: 9, frameTime: Dt);
        // Long segments: the ends, not the segment changes, turn it round.
        HumanoidTargetController walker = Walker(host, w => w.walkDurationRange = new Vector2(100f, 100f));
        float minX = 0f, maxX = 0f;
        int turns = 0, last = 0;

        // This is 1200 frames, or 20 s. At 1.5 units a second the 4 units between the ends take
        // about 2.7 s, so roughly seven turns fit and five leaves room for slowing down.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.Step();
            Vector3 p = walker.Transform.Position;
            Assert.Equal((-1.5f, 8f), (p.Y, p.Z));
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            // A last value of 0 means that no direction has been seen yet, so the first one is not
            // counted as a turn.
            if (last != 0 && walker.CurrentDirection != last) turns++;
            last = walker.CurrentDirection;
        }

        // Without enough turns the range checks below could pass on a walker that reached each end
        // just once.
        Assert.True(turns >= 5, $"only {turns} turns in 20 s");
        // It reaches each end and overshoots it only by the smoothed deceleration.
        Assert.InRange(maxX, 2f, 2.4f);
        Assert.InRange(minX, -2.4f, -2f);
    }

    [Fact]
    public void Speed_changes_are_smoothed_and_reach_the_walking_speed()
    {
        using var host = new TestHost(seed: 4, frameTime: Dt);
        HumanoidTargetController walker = Walker(host, w => w.walkDurationRange = new Vector2(100f, 100f), startX: -2f);
        float previous = 0f, largestStep = 0f;

        // These 150 frames last 2.5 s. From x = -2 at no more than 1.5 a second the walker gets to
        // 1.75 at most, short of the end at 2, so no turn disturbs the measurement.
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            largestStep = MathF.Max(largestStep, MathF.Abs(walker.CurrentVelocityX - previous));
            previous = walker.CurrentVelocityX;
        }

        // An unsmoothed start would jump by the full 1.5 in one frame.
        Assert.True(largestStep < 0.2f, $"the speed jumped by {largestStep} in a frame");
        Assert.Equal(1.5f, walker.CurrentVelocityX, 2);
    }

    [Fact]
    public void With_pauses_walk_and_pause_segments_alternate_and_a_pause_stands_still()
    {
        using var host = new TestHost(seed: 6, frameTime: 0.05f);
        HumanoidTargetController walker = Walker(host, w =>
        {
            w.walkDurationRange = new Vector2(1f, 1f);
            w.idleDurationRange = new Vector2(2f, 2f);
        });
        var segments = new List<bool>();

        // At 0.05 s a frame, 20 frames make a second. One walk and one pause take 3 s, so 12 s
        // hold four of each, the eight entries expected below.
        for (int frame = 0; frame < 20 * 12; frame++)
        {
            host.Step();
            // Only a change of state is recorded, so the list holds one entry per segment and not
            // one per frame.
            if (segments.Count == 0 || segments[^1] != walker.IsIdling) segments.Add(walker.IsIdling);
            if (walker.IsIdling) Assert.Equal(0, walker.CurrentDirection);
        }

        // 12 s of 1 s walks and 2 s pauses: walk, pause, walk, pause …
        Assert.Equal([false, true, false, true, false, true, false, true], segments);

        // Late in a pause the smoothed speed has died away: it stands and shows the idle animation.
        host.StepUntil(() => !walker.IsIdling);
        // Waiting first for a walk and then for a pause lands at the start of a new pause, not
        // somewhere inside one.
        host.StepUntil(() => walker.IsIdling);
        // 1.5 s into a 2 s pause the speed has had time to fade, and 0.5 s remains, so the next
        // frame still belongs to the same pause.
        host.StepSeconds(1.5f);
        float x = walker.Transform.Position.X;
        host.Step();
        Assert.Equal(x, walker.Transform.Position.X, 3);
        Assert.False(AnimatorOf(walker).GetBool(HumanoidTargetController.HashRun));
    }

    [Fact]
    public void Without_pauses_it_never_stops()
    {
        using var host = new TestHost(seed: 8, frameTime: 0.05f);
        // The pause range keeps its default here. Segments of 0.2 to 0.5 s over 30 s give dozens
        // of segment changes at which a pause could slip in.
        HumanoidTargetController walker = Walker(host, w => w.walkDurationRange = new Vector2(0.2f, 0.5f));

        for (int frame = 0; frame < 20 * 30; frame++)
        {
            host.Step();
            Assert.False(walker.IsIdling);
            Assert.NotEqual(0, walker.CurrentDirection);
        }
    }

    [Fact]
    public void The_animation_shows_the_direction_of_travel_and_standing()
    {
        using var host = new TestHost(seed: 2, frameTime: Dt);
        HumanoidTargetController walker = Walker(host, w => w.walkDurationRange = new Vector2(100f, 100f), startX: -2f);
        Animator animator = AnimatorOf(walker);

        // Half a second from the left end is enough to be moving right, but too short to reach the
        // other end.
        host.Step(30);
        Assert.True(walker.CurrentVelocityX > 0.05f);
        Assert.True(animator.GetBool(HumanoidTargetController.HashRun));
        Assert.Equal(HumanoidTargetController.DirLeft, animator.GetFloat(HumanoidTargetController.HashRunType));

        // Nothing forces the turn: the walker has to reach the right end and come back, and the
        // check waits until its speed has really changed sign.
        host.StepUntil(() => walker.CurrentVelocityX < -0.05f);
        Assert.True(animator.GetBool(HumanoidTargetController.HashRun));
        Assert.Equal(HumanoidTargetController.DirRight, animator.GetFloat(HumanoidTargetController.HashRunType));

        walker.controlMode = HumanoidTargetController.ControlMode.Idle;
        float x = walker.Transform.Position.X;
        host.Step(10);
        Assert.False(animator.GetBool(HumanoidTargetController.HashRun));
        // The comparison is exact: switching the mode to Idle stops the walker at once, unlike a
        // pause between walks, where the speed fades out.
        Assert.Equal(x, walker.Transform.Position.X);
    }

    /// <summary>
    /// These texts select the cases of the switch in the test below; the last one has no case of
    /// its own and lands in the default branch.
    /// </summary>
    public static TheoryData<string> GaitUpsets => new() { "reset", "disabled and enabled", "written by another", "standing set by another" };

    [Theory]
    [MemberData(nameof(GaitUpsets))]
    public void A_gait_undone_on_the_animator_by_anything_else_is_written_again_next_frame(string upset)
    {
        // A walker that wrote to the animator only when its own gait changed would miss these
        // upsets, since its direction and speed state stay as they were.
        using var host = new TestHost(seed: 2, frameTime: Dt);
        HumanoidTargetController walker = Walker(host, w => w.walkDurationRange = new Vector2(100f, 100f), startX: -2f);
        Animator animator = AnimatorOf(walker);
        host.Step(30);
        Assert.True(animator.GetBool(HumanoidTargetController.HashRun));

        switch (upset)
        {
            case "reset": animator.Rebind(); break;
            case "disabled and enabled": animator.Enabled = false; animator.Enabled = true; break;
            case "written by another": animator.SetFloat(HumanoidTargetController.HashRunType, 0.25f); break;
            default: animator.SetBool(HumanoidTargetController.HashRun, false); break;
        }
        // A single frame is allowed for the repair, so the wrong gait may not linger until the
        // next turn.
        host.Step();

        Assert.True(animator.GetBool(HumanoidTargetController.HashRun));
        Assert.Equal(HumanoidTargetController.DirLeft, animator.GetFloat(HumanoidTargetController.HashRunType));

        // Standing: the walker's "run" off is restored as well.
        walker.controlMode = HumanoidTargetController.ControlMode.Idle;
        host.Step();
        animator.SetBool(HumanoidTargetController.HashRun, true);
        host.Step();
        Assert.False(animator.GetBool(HumanoidTargetController.HashRun));
    }

    [Fact]
    public void A_paused_game_freezes_the_walker_and_its_segments()
    {
        using var host = new TestHost(seed: 3, frameTime: Dt);
        HumanoidTargetController walker = Walker(host, w => w.walkDurationRange = new Vector2(0.5f, 0.5f));
        // Twenty frames are a third of a second, so the walker is still inside its first 0.5 s
        // segment and moving.
        host.Step(20);
        Vector3 p = walker.Transform.Position;
        float end = walker.SegmentEndTime;
        float speed = walker.CurrentVelocityX;

        host.Host.Time.TimeScale = 0f;
        // These 300 frames would be 5 s of play, ten segments long, so a walker that ignored the
        // time scale would have moved and changed segment.
        host.Step(300);

        Assert.Equal(p, walker.Transform.Position);
        Assert.Equal(end, walker.SegmentEndTime);
        Assert.Equal(speed, walker.CurrentVelocityX);
        host.Host.Time.TimeScale = 1f;
        host.Step();
        // Smoothing over a frame of zero length can divide by zero and leave NaN in the speed. The
        // check comes first because a NaN position would also pass the inequality below.
        Assert.False(float.IsNaN(walker.Transform.Position.X));
        Assert.NotEqual(p, walker.Transform.Position);
    }

    [Fact]
    public void Without_an_animator_it_still_walks()
    {
        using var host = new TestHost(frameTime: Dt);
        HumanoidTargetController walker = host.Build(() => new GameObject("Bare").AddComponent<HumanoidTargetController>());
        host.Step(60);
        Assert.Null(walker.animator);
        Assert.NotEqual(0f, walker.Transform.Position.X);
        // Besides walking, the bare controller must not make the animator log complaints about
        // parameters that do not exist.
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("[Animator]"));
    }
}
