/*
 * Checks how frames drive game time, real time, coroutines and awaited tasks. The tests start work
 * on a Runner or on the host's synchronization context, call Step to play frames, then compare a
 * log, a tick counter or the scheduler's running count with what those frames should have
 * produced. A coroutine runs up to its first yield inside StartCoroutine, so its first resumption
 * comes with the first step after that, and the expected counts depend on this.
 */
using System.Collections;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Timing;

public sealed class TimeAndTasksTests : IDisposable
{
    /// <summary>
    /// A step with no explicit frame time lasts 0.1 s. xUnit creates a new instance of the class
    /// for each test, so no test inherits time or coroutines from another.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds no behaviour of its own; it gives coroutines an owner that can be disabled, deactivated
    /// or destroyed.
    /// </summary>
    private sealed class Runner : GameBehaviour
    {
    }

    /// <summary>
    /// Logs the tag after the wait has ended, so the log records the order in which waits finish.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string tag, YieldInstruction wait)
    {
        yield return wait;
        log.Add(tag);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_game_waits_but_not_real_waits()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Mark(log, "game", new WaitForSeconds(0.25f)));
        runner.StartCoroutine(Mark(log, "real", new WaitForSecondsRealtime(0.25f)));
        _host.Host.Time.TimeScale = 0f;
        // Five frames give 0.5 s of real time, past the 0.25 s wait, while game time stays at 0.
        _host.Step(5);
        Assert.Equal(0f, _host.Host.Time.Time);
        Assert.Equal(0f, _host.Host.Time.DeltaTime);
        Assert.Equal(0.5f, _host.Host.Time.UnscaledTime, 5);
        Assert.Equal(new[] { "real" }, log);

        _host.Host.Time.TimeScale = 1f;
        // The game wait still has its full 0.25 s to go, and three frames of 0.1 s cover it.
        _host.Step(3);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void Game_wait_resumes_in_the_first_frame_past_its_duration()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Mark(log, "done", new WaitForSeconds(0.3f)));
        _host.Step(2);
        Assert.Empty(log);
        _host.Step(2); // time 0.4 ≥ 0.3 (three steps land on 0.3000001 in float sums)
        Assert.Equal(new[] { "done" }, log);
    }

    // Finished coroutines leave the scheduler at the end of the pass in which they finished,
    // however they finished: on their own, stopped by one stepped before or after them, or stopped
    // from outside between frames.
    [Fact]
    public void Coroutines_leave_the_scheduler_in_the_frame_they_finish_however_they_finish()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        // Declared before the iterators that capture them. The stoppers read these variables after
        // their first yield, in a later step, when the coroutines have been assigned.
        Coroutine? later = null, earlier = null, outside = null;
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator TwoFrames() { yield return null; yield return null; }
        IEnumerator StopLaterAfterOne() { yield return null; runner.StopCoroutine(later); }
        IEnumerator StopEarlierAfterTwo() { yield return null; yield return null; runner.StopCoroutine(earlier); }
        earlier = runner.StartCoroutine(Forever());
        runner.StartCoroutine(StopLaterAfterOne());
        later = runner.StartCoroutine(Forever());
        runner.StartCoroutine(StopEarlierAfterTwo());
        runner.StartCoroutine(TwoFrames());
        outside = runner.StartCoroutine(Forever());
        // Start order matters here, because coroutines are stepped in that order. The first step
        // removes a stopper and its later target, 6 to 4; the second removes the other stopper,
        // its earlier target and TwoFrames, 4 to 1.
        Assert.Equal(6, _host.Host.Tasks.RunningCount);

        _host.Step(); // the first stopper ends, and stops one stepped after it
        Assert.Equal(4, _host.Host.Tasks.RunningCount);
        _host.Step(); // two end on their own, one of them stopping one stepped before it
        Assert.Equal(1, _host.Host.Tasks.RunningCount);
        _host.Step();
        Assert.Equal(1, _host.Host.Tasks.RunningCount);
        runner.StopCoroutine(outside);
        _host.Step();
        Assert.Equal(0, _host.Host.Tasks.RunningCount);
    }

    [Fact]
    public void Coroutines_stop_with_their_owner_deactivated_or_destroyed_but_not_disabled()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        runner.StartCoroutine(Count());
        _host.Step(2);
        runner.Enabled = false;
        _host.Step(2);
        Assert.Equal(5, ticks); // first step at start + 4 frames: disabling a behaviour keeps it running

        runner.GameObject.SetActive(false);
        _host.Step(2);
        Assert.Equal(5, ticks);

        // Reactivating must not revive the stopped coroutine. The new one adds two ticks, 5 to 7,
        // and a revived one would push the count higher.
        runner.GameObject.SetActive(true);
        runner.StartCoroutine(Count());
        EngineObject.Destroy(runner.GameObject);
        _host.Step(3);
        Assert.Equal(7, ticks); // start step + the frame of the destroy
    }

    [Fact]
    public void Nested_coroutines_wait_for_their_child_and_wait_until_polls()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Child() { yield return new WaitForSeconds(0.15f); log.Add("child"); }
        IEnumerator Parent() { yield return Child(); log.Add("parent"); yield return new WaitUntil(() => flag); log.Add("flag"); }
        runner.StartCoroutine(Parent());
        // Two frames reach 0.2 s, past the child's 0.15 s. The parent goes on in the same frame
        // its child ends, so both entries are present.
        _host.Step(2);
        Assert.Equal(new[] { "child", "parent" }, log);
        _host.Step(3);
        // Raising the flag resumes nothing by itself; the predicate is polled when the next frame
        // runs.
        flag = true;
        _host.Step();
        Assert.Equal(new[] { "child", "parent", "flag" }, log);
    }

    [Fact]
    public async Task Await_continuations_resume_on_the_frame_loop()
    {
        var log = new List<string>();
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int frameOfResume = -1;

        async Task Work()
        {
            await Task.Yield();
            log.Add("after-yield");
            frameOfResume = _host.Host.Time.FrameCount;
            await gate.Task;
            log.Add($"after-gate:{_host.Host.InFrame}");
        }

        Task work = null!;
        var starter = new GameObject("s").AddComponent<Runner>();
        _ = starter;
        // Task.Yield captures the current context, so Work's continuation is queued on the host.
        // The context is cleared again before the test's own awaits, which would otherwise wait
        // for a frame that the test has yet to step.
        SynchronizationContext.SetSynchronizationContext(_host.Host.Sync);
        work = Work();
        SynchronizationContext.SetSynchronizationContext(null);
        Assert.Empty(log); // nothing runs outside the frame loop
        _host.Step();
        Assert.Equal(new[] { "after-yield" }, log);
        Assert.Equal(1, frameOfResume);

        await Task.Run(() => gate.SetResult()); // completed from another thread
        // Leaves time for a continuation to show up if it were run off the frame loop; the log
        // must still hold one entry.
        await Task.Delay(20);
        Assert.Single(log);
        _host.Step();
        Assert.Equal(new[] { "after-yield", "after-gate:True" }, log);
        await work;
    }

    [Fact]
    public void Frame_time_is_capped_for_game_time_only()
    {
        // A 2 s frame counts as one third of a second of game time, while unscaled time keeps the
        // full 2 s.
        _host.Step(1, 2f);
        Assert.Equal(1f / 3f, _host.Host.Time.DeltaTime, 5);
        Assert.Equal(2f, _host.Host.Time.UnscaledDeltaTime, 5);
    }
}
