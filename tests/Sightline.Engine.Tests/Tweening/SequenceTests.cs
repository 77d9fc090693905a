/*
 * Checks how sequences place tweens, intervals, callbacks and nested sequences on one timeline and
 * play them. The helpers build tweens on two shared fields and log "name@frame" when something
 * completes or is called, so a single list comparison covers both order and timing. A test builds
 * a sequence, steps the host by fixed frame times, then checks the fields and the log.
 * Configuration has to happen before the first step, because a running sequence refuses additions.
 */
using Sightline.Engine.Tweening;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Both values start at 0 in each test. Tweens read and write them through the delegates passed
    /// in X and Y.
    /// </summary>
    private float _x;
    private float _y;

    private TweenRunner Runner => _t.Host.Tweens;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts the frames stepped so far, so with 0.1 s frames "x@10" means a finish at 1.0 s.
    /// </summary>
    private int Frame => _t.Host.Time.FrameCount;

    /// <summary>
    /// The tween belongs to the runner as soon as it is created, and plays by itself unless a
    /// sequence takes it before the next step.
    /// </summary>
    private Tween<float> X(float end, float duration, string name) =>
        Runner.To(() => _x, v => _x = v, end, duration).OnComplete(() => _events.Add($"{name}@{Frame}"));

    private Tween<float> Y(float end, float duration, string name) =>
        Runner.To(() => _y, v => _y = v, end, duration).OnComplete(() => _events.Add($"{name}@{Frame}"));

    /// <summary>
    /// The frame is read when the returned action runs, not when it is built.
    /// </summary>
    private Action Mark(string name) => () => _events.Add($"{name}@{Frame}");

    [Fact]
    public void Joined_tweens_play_together_and_end_in_the_same_frame_as_the_sequence()
    {
        Sequence s = Runner.Sequence()
            .Append(X(10f, 1f, "x").SetEase(Ease.OutCubic))
            .Join(Y(-4f, 1f, "y").SetEase(Ease.InOutSine))
            .OnComplete(Mark("seq"));

        _t.Step(5, 0.1f);
        Assert.True(_x > 0f && _y < 0f);
        _t.Step(5, 0.1f);

        Assert.Equal(new[] { "x@10", "y@10", "seq@10" }, _events);
        Assert.Equal(10f, _x);
        Assert.Equal(-4f, _y);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Append_insert_and_intervals_place_tweens_on_the_timeline()
    {
        Sequence s = Runner.Sequence()
            .Append(X(1f, 0.5f, "a"))
            .AppendInterval(0.5f)
            .Append(X(3f, 0.5f, "b"))
            .Insert(0.2f, Y(1f, 0.2f, "c"));

        // The appended parts add up to 0.5 + 0.5 + 0.5 = 1.5. The inserted tween covers 0.2 to
        // 0.4, so it does not lengthen the sequence.
        Assert.Equal(1.5f, s.Duration);
        _t.Step(1, 0.1f);
        Assert.Equal(0f, _y);
        // At 0.3 s the inserted tween is 0.1 s into its 0.2 s, which is halfway.
        _t.Step(2, 0.1f);
        Assert.Equal(0.5f, _y, 1e-4f);

        // The second X tween starts from where the first left x, when its turn comes.
        _t.Step(9, 0.1f);
        // Twelve frames reach 1.2 s. The second tween began at 1.0 s, so it has done 0.2 / 0.5 =
        // 0.4 of the way from 1 to 3.
        Assert.Equal(1f + 2f * 0.4f, _x, 1e-4f);
        _t.Step(3, 0.1f);
        Assert.Equal(new[] { "c@4", "a@5", "b@15" }, _events);
        Assert.Equal(3f, _x);
    }

    [Fact]
    public void Callbacks_run_once_when_the_playhead_reaches_them_and_see_the_values_of_their_moment()
    {
        float seenAtEnd = -1f;
        float seenAtMid = -1f;
        // The callback added last sits at 0.15 s and so runs before the end callback at 0.3 s.
        // Frame 2 ends at 0.2 s, yet the callback must see x at 0.15 / 0.3 = 0.5: the playhead
        // stops at the callback's own time.
        Runner.Sequence()
            .AppendCallback(Mark("start"))
            .Append(X(1f, 0.3f, "x"))
            .AppendCallback(() => { seenAtEnd = _x; _events.Add($"end@{Frame}"); })
            .InsertCallback(0.15f, () => { seenAtMid = _x; _events.Add($"mid@{Frame}"); });

        _t.Step(5, 0.1f);

        Assert.Equal(new[] { "start@1", "mid@2", "x@3", "end@3" }, _events);
        Assert.Equal(0.5f, seenAtMid, 1e-4f);
        Assert.Equal(1f, seenAtEnd);
    }

    [Fact]
    public void One_long_frame_plays_the_whole_timeline_in_order()
    {
        Runner.Sequence()
            .Append(X(1f, 0.2f, "a"))
            .AppendCallback(Mark("cb"))
            .Append(X(2f, 0.2f, "b"))
            .SetLoops(3)
            .OnComplete(Mark("seq"));
        // With the default cap of one third of a second the long frame would be cut short. Three
        // loops of 0.4 s need 1.2 s.
        _t.Host.Time.MaximumDeltaTime = 10f;

        _t.Step(1, 5f);

        Assert.Equal(2f, _x);
        Assert.Equal(new[] { "a@1", "cb@1", "b@1", "a@1", "cb@1", "b@1", "a@1", "cb@1", "b@1", "seq@1" }, _events);
    }

    [Fact]
    public void Restart_loops_put_the_tweens_back_at_their_start_values()
    {
        // The first tween runs from 5 to 10 and the second from 10 to 20. At 2.2 s the second loop
        // is 0.2 s old, so x must be back at 5 + 5 × 0.2 = 6 and not continue from 20.
        _x = 5f;
        Sequence s = Runner.Sequence()
            .Append(X(10f, 1f, "a"))
            .Append(X(20f, 1f, "b"))
            .SetLoops(2);

        _t.Step(15, 0.1f);
        Assert.Equal(15f, _x, 1e-3f);
        _t.Step(7, 0.1f);
        Assert.Equal(5f + 5f * 0.2f, _x, 1e-3f);
        _t.Step(18, 0.1f);

        Assert.Equal(20f, _x);
        Assert.True(s.IsComplete);
        Assert.Equal(new[] { "a@10", "b@20", "a@30", "b@40" }, _events);
    }

    [Fact]
    public void Yoyo_loops_play_back_to_the_start_running_the_callbacks_they_cross()
    {
        Runner.Sequence()
            .Append(X(10f, 0.5f, "x"))
            .InsertCallback(0.25f, Mark("mid"))
            .SetLoops(2, LoopType.Yoyo);

        // At 0.7 s the playhead has turned at 0.5 s and come back 0.2 s, to 0.3 s, where x is 6.
        // It crosses the 0.25 s callback again at 0.75 s, in frame 8. The tween's own completion
        // is logged on the way forward and not again on the way back.
        _t.Step(7, 0.1f);
        Assert.Equal(6f, _x, 1e-3f);
        _t.Step(3, 0.1f);

        Assert.Equal(0f, _x);
        Assert.Equal(new[] { "mid@3", "x@5", "mid@8" }, _events);
    }

    [Fact]
    public void A_looping_tween_takes_all_its_loops_on_the_timeline()
    {
        Sequence s = Runner.Sequence()
            .Append(X(10f, 0.5f, "x").SetLoops(2, LoopType.Yoyo).SetDelay(0.2f))
            .Append(Y(1f, 0.5f, "y"));

        // The delay counts once and the loops twice: 0.2 + 2 × 0.5 = 1.2, plus 0.5 for the second
        // tween.
        Assert.Equal(1.7f, s.Duration, 1e-6f);
        _t.Step(9, 0.1f);
        // At 0.9 s the tween is 0.7 s into its loops, 0.2 s into the way back, so x is 6.
        Assert.Equal(6f, _x, 1e-3f);
        Assert.Equal(0f, _y);
        _t.Step(9, 0.1f);

        Assert.Equal(0f, _x);
        Assert.Equal(1f, _y);
        Assert.Equal(new[] { "x@12", "y@17" }, _events);
    }

    [Fact]
    public void A_nested_sequence_plays_on_the_outer_timeline()
    {
        Sequence inner = Runner.Sequence()
            .AppendCallback(Mark("in-start"))
            .Append(Y(1f, 0.2f, "y"));
        Runner.Sequence()
            .Append(X(1f, 0.3f, "x"))
            .Append(inner)
            .AppendCallback(Mark("out-end"));

        _t.Step(6, 0.1f);

        Assert.Equal(new[] { "x@3", "in-start@3", "y@5", "out-end@5" }, _events);
        Assert.Equal(1f, _y);
        // Once appended, the inner sequence is controlled by the outer one and can't be killed by
        // itself.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
    }

    [Fact]
    public void Kill_stops_the_rest_and_kill_complete_runs_it_to_the_end_at_once()
    {
        Sequence killed = Runner.Sequence()
            .Append(X(1f, 1f, "x"))
            .AppendCallback(Mark("k-end"))
            .OnComplete(Mark("k-seq"));
        Sequence completed = Runner.Sequence()
            .Append(Y(1f, 1f, "y"))
            .AppendCallback(Mark("c-end"))
            .OnComplete(Mark("c-seq"));
        _t.Step(3, 0.1f);

        killed.Kill();
        // Runs the remaining timeline inside this call. The tween's completion, the callback and
        // the sequence's completion are all logged in frame 3, before another step.
        completed.Kill(complete: true);
        float x = _x;
        _t.Step(20, 0.1f);

        Assert.Equal(0.3f, x, 1e-4f);
        Assert.Equal(x, _x);
        Assert.Equal(1f, _y);
        Assert.Equal(new[] { "y@3", "c-end@3", "c-seq@3" }, _events);
        Assert.True(killed.IsKilled);
        Assert.True(completed.IsComplete);
    }

    [Fact]
    public void A_callback_may_kill_its_own_sequence()
    {
        // Declared first because the callback captures it; the callback runs during a step, after
        // the assignment.
        Sequence? s = null;
        s = Runner.Sequence()
            .Append(X(1f, 0.2f, "x"))
            .AppendCallback(() => s!.Kill(complete: true))
            .Append(X(5f, 0.2f, "x2"))
            .OnComplete(Mark("seq"));

        _t.Step(2, 0.1f);

        // The kill happens at 0.2 s while the sequence is being advanced. The rest of the timeline
        // must still play within that frame, and the completion must be logged once.
        Assert.Equal(5f, _x);
        Assert.Equal(new[] { "x@2", "x2@2", "seq@2" }, _events);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Delay_and_unscaled_time_apply_to_the_whole_sequence()
    {
        Sequence s = Runner.Sequence()
            .Append(X(1f, 0.2f, "x"))
            .SetDelay(0.3f)
            .SetUpdate(unscaled: true);
        // With game time frozen, nothing but unscaled time can move the sequence. The 0.3 s delay
        // plus the 0.2 s tween end in frame 5.
        _t.Host.Time.TimeScale = 0f;

        _t.Step(3, 0.1f);
        Assert.Equal(0f, _x);
        Assert.Empty(_events);
        _t.Step(2, 0.1f);

        Assert.Equal(new[] { "x@5" }, _events);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Tweens_that_cannot_join_a_sequence_are_refused()
    {
        Tween<float> started = X(1f, 1f, "s");
        Sequence running = Runner.Sequence().AppendInterval(1f);
        _t.Step(1, 0.1f);
        // Created after the step, so it is refused because it already belongs to a sequence and
        // not because it has started.
        Tween<float> taken = X(1f, 1f, "t");
        Runner.Sequence().Append(taken);
        Sequence s = Runner.Sequence();

        Assert.Throws<ArgumentException>(() => s.Append(started));
        Assert.Throws<ArgumentException>(() => s.Append(taken));
        // An endless tween has no finite length to place on a timeline.
        Assert.Throws<ArgumentException>(() => s.Append(X(1f, 1f, "e").SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        // A tween that can't be taken gives ArgumentException. A call that the object's own state
        // forbids, as with a running sequence or an owned tween, gives InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => running.Append(X(1f, 1f, "late")));
        Assert.Throws<InvalidOperationException>(() => taken.Kill());
        Assert.Throws<InvalidOperationException>(() => taken.SetLoops(2));
        using var other = new TestHost();
        Assert.Throws<ArgumentException>(() => s.Append(other.Host.Tweens.To(() => 0f, _ => { }, 1f, 1f)));
    }
}
