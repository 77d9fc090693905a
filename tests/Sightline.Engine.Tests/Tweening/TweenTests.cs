/*
 * Checks single tweens from creation to completion or kill, along with the runner that advances
 * them and the static facade over the current host. Most tests tween one shared field through
 * ValueTo, step the host by chosen frame times, and check the field, the completion counter and
 * the tween's state flags. A tween reads its start value through the getter when it begins to
 * move, so tests set the field before stepping. Settings such as delay, loops and start value must
 * be made before the first step.
 */
using System.Numerics;
using Sightline.Engine.Tweening;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TestHost _t = new();
    private float _value;
    /// <summary>
    /// Shows both that a completion callback ran and that it did not run twice.
    /// </summary>
    private int _completed;

    private TweenRunner Runner => _t.Host.Tweens;

    public void Dispose() => _t.Dispose();

    private Tween<float> ValueTo(float end, float duration) =>
        Runner.To(() => _value, v => _value = v, end, duration).OnComplete(() => _completed++);

    /// <summary>
    /// The tween ends in the first frame that reaches its duration: 0.25 s at 0.1 s per frame needs
    /// 3 frames, as 0.2 falls short. Sixty frames of 1/60 s must not need a 61st through rounding,
    /// and a zero duration still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(2f, 1f / 3f, 6)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 1)]
    public void A_tween_ends_on_the_frame_its_duration_is_reached_exactly_on_its_target(float duration, float frame, int frames)
    {
        // Start and end are values that floats can't hold exactly, so start + (end − start) may
        // miss the target by a rounding error. The equality check below has no tolerance.
        _value = 0.1f;
        Tween<float> tween = ValueTo(0.7f, duration);

        // For the zero duration this steps no frames, which shows that creating a tween does not
        // complete it.
        _t.Step(frames - 1, frame);
        Assert.Equal(0, _completed);
        Assert.True(tween.IsPlaying);

        _t.Step(1, frame);
        Assert.Equal(1, _completed);
        Assert.Equal(0.7f, _value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Runner.ActiveCount);

        _t.Step(3, frame);
        Assert.Equal(1, _completed);
    }

    [Theory]
    [MemberData(nameof(EasingTests.AllEases), MemberType = typeof(EasingTests))]
    public void Every_ease_lands_exactly_on_the_end_value(Ease ease)
    {
        // Repeats the exact landing for float, vector and colour values, including eases that
        // leave the 0 to 1 range on the way.
        _value = 0.1f;
        Vector3 position = new(1, 2, 3);
        Color color = Color.Black;
        ValueTo(0.3f, 0.5f).SetEase(ease);
        Runner.To(() => position, v => position = v, new Vector3(-0.1f, 0.2f, 1e-3f), 0.5f).SetEase(ease);
        Runner.To(() => color, v => color = v, new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.5f).SetEase(ease);

        _t.Step(5, 0.1f);

        Assert.Equal(0.3f, _value);
        Assert.Equal(new Vector3(-0.1f, 0.2f, 1e-3f), position);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), color);
    }

    [Fact]
    public void Values_in_between_follow_the_ease_and_colours_do_not_overshoot()
    {
        _value = 0f;
        Vector2 size = Vector2.Zero;
        Color color = Color.Black;
        ValueTo(10f, 1f);
        Runner.To(() => size, v => size = v, new Vector2(4, 8), 1f).SetEase(Ease.InQuad);
        Runner.To(() => color, v => color = v, Color.White, 1f).SetEase(Ease.OutBack);

        _t.Step(5, 0.1f);

        Assert.Equal(5f, _value, 1e-4f);
        // InQuad at half time is 0.25, giving 4 × 0.25 = 1 and 8 × 0.25 = 2.
        Assert.Equal(1f, size.X, 1e-4f);
        Assert.Equal(2f, size.Y, 1e-4f);
        // OutBack at half time is about 1.088, which would take the channel above 1; colours are
        // held at 1.
        Assert.Equal(1f, color.R);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        _value = 1f;
        int setterCalls = 0;
        Tween<float> tween = Runner.To(() => _value, v => { _value = v; setterCalls++; }, 3f, 1f).SetDelay(0.5f);

        _t.Step(4, 0.1f);
        Assert.Equal(0, setterCalls);
        Assert.True(tween.IsPlaying);
        // Changed at 0.4 s, while the 0.5 s delay is still running. The tween must start from 2,
        // so at 1.0 s it is halfway from 2 to 3.
        _value = 2f;

        _t.Step(6, 0.1f);
        Assert.Equal(2f, tween.StartValue);
        Assert.Equal(2.5f, _value, 1e-4f);

        _t.Step(5, 0.1f);
        Assert.Equal(3f, _value);
        Assert.True(tween.IsComplete);
        // The total includes the delay: 0.5 + 1.
        Assert.Equal(1.5, tween.TotalDuration, 6);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 0.2f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0.8f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 0.8f, 10f)]
    public void Loops_carry_time_across_their_boundary_and_end_where_the_loop_type_says(LoopType type, int loops, float afterOnePointTwo, float end)
    {
        _value = 0f;
        Tween<float> tween = ValueTo(10f, 1f).SetFrom(0f).SetLoops(loops, type);

        // Four frames of 0.3 s reach 1.2 s, and the 0.2 s left over goes into the second loop: 0.2
        // of the way for Restart, 0.8 for Yoyo, which runs backwards. An even number of Yoyo loops
        // ends at the start value, an odd number at the target.
        _t.Step(4, 0.3f);
        Assert.Equal(afterOnePointTwo * 10f, _value, 1e-3f);
        Assert.Equal(0, _completed);

        // Steps the time that remains after 1.2 s, with 0.01 s extra so that rounding can't leave
        // the last loop unfinished.
        _t.StepSeconds(loops - 1.2f + 0.01f, 0.1f);
        Assert.Equal(end, _value);
        Assert.Equal(1, _completed);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed_with_complete_which_ends_the_current_loop()
    {
        _value = 0f;
        Tween<float> tween = ValueTo(1f, 1f).SetLoops(-1);
        _t.Step(25, 0.1f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.5f, _value, 1e-3f);
        Assert.True(double.IsPositiveInfinity(tween.TotalDuration));

        // An endless tween has no final loop, so completing it ends the current one and puts the
        // value at its target of 1.
        tween.Kill(complete: true);

        Assert.Equal(1f, _value);
        Assert.Equal(1, _completed);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_and_kill_complete_jumps_to_the_end()
    {
        _value = 0f;
        Tween<float> stopped = ValueTo(10f, 1f);
        float other = 0f;
        int otherDone = 0;
        Tween<float> finished = Runner.To(() => other, v => other = v, 5f, 1f).OnComplete(() => otherDone++);
        _t.Step(3, 0.1f);

        stopped.Kill();
        finished.Kill(complete: true);
        // Remembered so that the 20 further frames can be shown to leave the killed tween's value
        // alone.
        float at = _value;
        _t.Step(20, 0.1f);

        Assert.Equal(3f, at, 1e-3f);
        Assert.Equal(at, _value);
        Assert.Equal(0, _completed);
        Assert.False(stopped.IsComplete);
        Assert.True(stopped.IsKilled);
        Assert.False(stopped.IsActive);
        Assert.Equal(5f, other);
        Assert.Equal(1, otherDone);
        Assert.True(finished.IsComplete);

        // Killing again changes nothing: a finished tween does not report completion twice, and a
        // stopped one can't be completed afterwards.
        finished.Kill(complete: true);
        stopped.Kill(complete: true);
        Assert.Equal(1, otherDone);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_0_while_scaled_ones_freeze()
    {
        float menu = 0f;
        _value = 0f;
        Tween<float> scaled = ValueTo(1f, 0.5f);
        Tween<float> unscaled = Runner.To(() => menu, v => menu = v, 1f, 0.5f).SetUpdate(unscaled: true);
        _t.Host.Time.TimeScale = 0f;

        // Thirty frames of 1/60 s are 0.5 s of real time, the full length of the unscaled tween,
        // and no game time at all.
        _t.Step(30, 1f / 60f);

        Assert.True(unscaled.IsComplete);
        Assert.Equal(1f, menu);
        Assert.Equal(0f, _value);
        Assert.Equal(0, scaled.Elapsed);
        Assert.True(scaled.IsPlaying);

        _t.Host.Time.TimeScale = 2f;
        // At double speed, 15 frames of 1/60 s make 0.5 s of game time, so the frozen tween
        // completes from where it stood.
        _t.Step(15, 1f / 60f);
        Assert.True(scaled.IsComplete);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        _value = 0f;
        Tween<float> tween = ValueTo(1f, 1f);
        _t.Step(2, 0.1f);
        tween.Pause();
        // The pause outlasts the tween's 1 s duration, so any time counted during it would show.
        // Afterwards the remaining 0.8 s takes exactly 8 frames.
        _t.Step(10, 0.1f);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Assert.Equal(0.2f, _value, 1e-4f);

        tween.Play();
        _t.Step(8, 0.1f);
        Assert.Equal(1f, _value);
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_stops_without_completing()
    {
        // The GameObject constructor is given no host, so this host is made current before it is
        // called.
        _t.Host.MakeCurrent();
        var target = new GameObject("按钮");
        _value = 0f;
        int calls = 0;
        Tween<float> tween = Runner.To(() => _value, v => { _value = v; calls++; }, 1f, 1f).SetLink(target).OnComplete(() => _completed++);
        _t.Step(2, 0.1f);

        EngineObject.Destroy(target);
        _t.Step(1, 0.1f);
        // Taken after the frame that follows Destroy, so the test leaves open whether the setter
        // still runs in that frame and demands silence from then on.
        int callsAtDestroy = calls;
        _t.Step(20, 0.1f);

        Assert.Equal(callsAtDestroy, calls);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_killed_while_other_tweens_go_on()
    {
        Tween<float> bad = Runner.To(() => 0f, _ => throw new InvalidOperationException("坏"), 1f, 1f);
        _value = 0f;
        ValueTo(1f, 0.5f);

        _t.Step(10, 0.1f);

        Assert.True(bad.IsKilled);
        Assert.Equal(1f, _value);
        // A single entry for ten frames shows that the tween was killed at its first exception and
        // not retried.
        Assert.Single(_t.Log.Entries, e => e.Text == "[Engine] Tween 异常: InvalidOperationException: 坏");
    }

    [Fact]
    public void A_tween_created_while_tweens_advance_starts_in_the_next_frame()
    {
        _value = 0f;
        float second = 0f;
        Tween<float>? chained = null;
        // The second tween is created during frame 2, while the runner is advancing. It must not
        // use up any of that frame, so it first moves in frame 3, to 0.1 / 0.2 = 0.5.
        ValueTo(1f, 0.2f).OnComplete(() => chained = Runner.To(() => second, v => second = v, 1f, 0.2f));

        _t.Step(2, 0.1f);
        Assert.NotNull(chained);
        Assert.Equal(0f, second);
        Assert.Equal(0, chained.Elapsed);

        _t.Step(1, 0.1f);
        Assert.Equal(0.5f, second, 1e-4f);
        _t.Step(1, 0.1f);
        Assert.True(chained.IsComplete);
    }

    [Fact]
    public void The_facade_uses_the_current_host_and_hosts_do_not_share_tweens()
    {
        using var other = new TestHost();
        _value = 0f;
        _t.Host.MakeCurrent();
        // The facade passes the call to the host that is current at that moment, and the tween
        // stays with that host. Stepping the other host does not move it, and stepping its own
        // host does so even though the other is now current.
        Tweens.To(() => _value, v => _value = v, 1f, 0.1f);
        Assert.Equal(1, Tweens.ActiveCount);
        other.Host.MakeCurrent();
        Assert.Equal(0, Tweens.ActiveCount);

        other.Step(5, 0.1f);
        Assert.Equal(0f, _value);
        _t.Step(1, 0.1f);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void KillAll_kills_or_completes_every_tween()
    {
        _value = 0f;
        float b = 0f;
        ValueTo(1f, 1f);
        Runner.To(() => b, v => b = v, 1f, 1f);
        // A sequence holding nothing but an interval is also active and has to be ended by
        // KillAll. It has no completion callback, so the counter ends at 1.
        Runner.Sequence().AppendInterval(1f);
        _t.Step(1, 0.1f);

        Runner.KillAll(complete: true);

        Assert.Equal(0, Runner.ActiveCount);
        Assert.Equal(1f, _value);
        Assert.Equal(1f, b);
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void Invalid_settings_are_refused()
    {
        // Bad values are refused by the call that receives them, before any frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, 1f).SetDelay(-0.1f));
        Assert.Throws<ArgumentNullException>(() => Runner.To(() => 0f, null!, 1f, 1f));

        Tween<float> started = ValueTo(1f, 1f);
        _t.Step(1, 0.1f);
        // These values would be accepted on a new tween; they are refused here because the tween
        // has started, hence the different exception type.
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => started.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => started.SetFrom(0f));
    }
}
