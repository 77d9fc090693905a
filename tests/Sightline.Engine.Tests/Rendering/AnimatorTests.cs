/*
 * Exercises the Animator as a state machine: transitions, parameters, timed events, speed, and
 * resetting. Each test builds an object inside TestHost.Build, where a callback declares
 * parameters and states, then sets parameters and steps the host. Parameter writes only take
 * effect on the state at the next step, when conditions are evaluated, and the result is read
 * through GetCurrentStateInfo. Events added by name call methods on behaviours of the same object,
 * so the small nested classes serve as receivers that count calls or throw.
 */
using Sightline.Engine.Rendering;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Receives the reload event and records the normalized time that the state's OnUpdate passes
    /// on each update.
    /// </summary>
    private sealed class Gun : GameBehaviour
    {
        public int Refills;
        public List<float> ReloadPose { get; } = new();

        /// <summary>
        /// Private and never called directly: the animator finds it through the name given to
        /// AddEvent, so renaming it breaks the link without a compile error.
        /// </summary>
        private void ReloadFull() => Refills++;
    }

    private static (Animator Animator, Gun Gun) BuildGun(TestHost t)
    {
        return t.Build(() =>
        {
            var go = new GameObject("Gun");
            // Added before the animator because the callback below hands this gun's list to
            // OnUpdate.
            Gun gun = go.AddComponent<Gun>();
            Animator a = go.AddComponent<Animator>(an =>
            {
                an.AddTrigger("Reload");
                an.AddBool("Aiming");
                an.AddFloat("Speed", 1f);
                AnimatorState idle = an.AddState("Idle", 1f, loop: true);
                AnimatorState reload = an.AddState("Reload", 2f);
                reload.OnUpdate = gun.ReloadPose.Add;
                // The time is a fraction of the state's length, so 1 means the end of the 2 s
                // reload, not one second in.
                reload.AddEvent(1f, "ReloadFull");
                idle.AddTransition(reload).WhenTrigger("Reload");
                reload.AddTransition(idle).AfterExitTime(1f);
            });
            return (a, gun);
        });
    }

    [Fact]
    public void Trigger_starts_reload_whose_end_event_refills_then_exit_time_returns_to_idle()
    {
        // Quarter seconds are exact in binary, and each frame is 0.125 of the 2 s reload, so the
        // recorded poses can be compared without tolerance.
        using var t = new TestHost(frameTime: 0.25f);
        var (a, gun) = BuildGun(t);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        a.SetTrigger("Reload");
        t.Step();
        Assert.Equal("Reload", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetBool("Reload")); // consumed by the transition
        // The frame that takes the transition enters the new state at time 0 and does not advance
        // it.
        Assert.Equal([0f], gun.ReloadPose);

        t.Step(7);
        Assert.Equal(0.875f, a.GetCurrentStateInfo().NormalizedTime, 5);
        Assert.Equal(0, gun.Refills);

        // The eighth frame after entry reaches 1: the last pose, the event and the return to idle
        // fall in this one step, so leaving must not swallow the end event.
        t.Step();
        Assert.Equal(1, gun.Refills);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.Equal([0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], gun.ReloadPose);
        // Long enough for another whole reload, which would show an event that fired again after
        // the exit.
        t.Step(8);
        Assert.Equal(1, gun.Refills);
    }

    private sealed class Magazine : Behaviour
    {
        public int Refills;

        public void ReloadFull() => Refills++;
    }

    private sealed class Counter : Behaviour
    {
        public int Count;

        // A result is allowed and dropped.
        public int ReloadFull() => ++Count;
    }

    /// <summary>
    /// Throws from inside an event, to show that the animator logs the exception and still serves
    /// the object's other receivers.
    /// </summary>
    private sealed class Jammed : Behaviour
    {
        public void ReloadFull() => throw new InvalidOperationException("卡壳");
    }

    private static Animator BuildPistol(TestHost t, out Magazine magazine)
    {
        // A lambda cannot capture an out parameter, so the component goes through this local and
        // is copied out once Build has run the callback.
        Magazine? built = null;
        Animator a = t.Build(() =>
        {
            var go = new GameObject("Pistol");
            built = go.AddComponent<Magazine>();
            return go.AddComponent<Animator>(an =>
            {
                an.AddTrigger("Reload");
                AnimatorState idle = an.AddState("Idle", 1f, loop: true);
                AnimatorState reload = an.AddState("Reload", 1f);
                reload.AddEvent(1f, "ReloadFull");
                idle.AddTransition(reload).WhenTrigger("Reload");
                reload.AddTransition(idle).AfterExitTime(1f);
            });
        });
        magazine = built!;
        return a;
    }

    [Fact]
    public void A_named_event_is_bound_by_the_first_update_and_follows_the_objects_receivers()
    {
        // The very first firings find their receiver ready. Measured on two fresh hosts, the lesser
        // counts: an event bound at its first firing allocates on every fresh host, while the
        // runtime's own first-time work early in a test run can land once on this thread.
        long firstFirings = long.MaxValue;
        // Both attempts use a fresh host, so each measures true first firings; taking the minimum
        // discards a one-off runtime allocation but keeps one that recurs on each host.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            using var fresh = new TestHost(frameTime: 0.25f);
            Animator pistol = BuildPistol(fresh, out Magazine freshMagazine);
            // This first update binds the events, and whatever that allocates falls before the
            // measurement starts.
            fresh.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2; i++)
            {
                pistol.SetTrigger("Reload");
                // One step enters the reload at 0 and four more of 0.25 s reach its end at 1 s,
                // fire the event and return to idle. The sixth is spare, leaving the animator
                // ready for the next trigger.
                fresh.Step(6);
            }
            // Taken before the assertion below, so that nothing the assertion allocates is
            // counted.
            firstFirings = Math.Min(firstFirings, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(2, freshMagazine.Refills);
        }
        Assert.Equal(0, firstFirings);

        using var t = new TestHost(frameTime: 0.25f);
        Animator a = BuildPistol(t, out Magazine magazine);
        void Reload()
        {
            a.SetTrigger("Reload");
            t.Step(6);
        }
        t.Step();
        Reload();
        Reload();
        Assert.Equal(2, magazine.Refills);

        // Receivers added and removed after the animator has run.
        Counter counter = a.GameObject.AddComponent<Counter>();
        Jammed jammed = a.GameObject.AddComponent<Jammed>();
        // Two reloads came before, so the magazine reaches 3 while the new counter has 1: late
        // receivers join at the next firing, and the one that throws costs the others nothing.
        Reload();
        Assert.Equal((3, 1), (magazine.Refills, counter.Count));
        Assert.Single(t.LogLines, l => l == "[Engine] Jammed.ReloadFull 异常: InvalidOperationException: 卡壳");

        EngineObject.Destroy(counter);
        EngineObject.Destroy(jammed);
        Reload();
        Reload();
        // Two more reloads raise only the magazine. The destroyed counter stays at 1, and the
        // single log line from before shows that the destroyed thrower was not called either.
        Assert.Equal((5, 1), (magazine.Refills, counter.Count));
        Assert.Single(t.LogLines, l => l.StartsWith("[Engine] Jammed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are mode, threshold, parameter value and whether the transition fires. The rows
    /// where value equals threshold fix Greater and Less as strict comparisons.
    /// </summary>
    public static TheoryData<AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorConditionMode.Equals, 2f, 2f, true },
        { AnimatorConditionMode.NotEqual, 2f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Number_conditions_compare_with_the_threshold(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        using var t = new TestHost();
        Animator a = t.Build(() => new GameObject("A").AddComponent<Animator>(an =>
        {
            an.AddFloat("v");
            // C# evaluates the call target before its argument, so "From" is added first and
            // becomes the starting state.
            an.AddState("From").AddTransition(an.AddState("To")).When("v", mode, threshold);
        }));
        a.SetFloat("v", value);
        t.Step();
        Assert.Equal(fires ? "To" : "From", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Bool_conditions_and_any_state_transitions()
    {
        using var t = new TestHost();
        Animator a = t.Build(() => new GameObject("A").AddComponent<Animator>(an =>
        {
            an.AddBool("Run");
            an.AddTrigger("Hit");
            AnimatorState idle = an.AddState("Idle", 1f, true);
            AnimatorState run = an.AddState("Run", 1f, true);
            AnimatorState hit = an.AddState("Hit", 0.5f);
            idle.AddTransition(run).WhenBool("Run", true);
            run.AddTransition(idle).WhenBool("Run", false);
            an.AddAnyStateTransition(hit).WhenTrigger("Hit");
            hit.AddTransition(idle).AfterExitTime();
        }));

        a.SetBool("Run", true);
        t.Step();
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
        a.SetTrigger("Hit");
        t.Step();
        Assert.Equal("Hit", a.GetCurrentStateInfo().Name);
        // Cleared while Hit is still playing, so that the exit leads to Idle and stays there; with
        // Run still true, Idle would pass on to Run.
        a.SetBool("Run", false);
        // Runs past the 0.5 s length of Hit, to about 1.1 in normalized time, so rounding in the
        // frame sum cannot hold back the exit.
        t.StepSeconds(0.55f);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        a.SetBool("Run", true);
        t.Step();
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
    }

    /// <summary>
    /// An update fires the events passed since the previous one, in time order and across loop
    /// boundaries. The event at 0 has nothing before it to cross, so entering the state has to fire
    /// it.
    /// </summary>
    [Fact]
    public void Looping_events_fire_once_per_cycle_even_across_long_frames_and_entry_events_fire()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var fired = new List<string>();
        Animator a = t.Build(() => new GameObject("A").AddComponent<Animator>(an =>
        {
            AnimatorState walk = an.AddState("Walk", 1f, loop: true);
            walk.AddEvent(0f, () => fired.Add("start"));
            walk.AddEvent(0.5f, () => fired.Add("step"));
        }));

        t.Step(); // 0.1: the entry event at 0
        Assert.Equal(["start"], fired);
        t.Step(10); // to 1.1: step at 0.5, start at 1.0
        Assert.Equal(["start", "step", "start"], fired);
        fired.Clear();
        // Raises the cap on a frame's length, which could otherwise cut the 2.5 s frame short and
        // skip crossings.
        t.Host.Time.MaximumDeltaTime = 10f;
        t.Step(1, 2.5f); // from 1.1 to 3.6 cycles: passes 1.5, 2.0, 2.5, 3.0, 3.5
        Assert.Equal(["step", "start", "step", "start", "step"], fired);
        Assert.Equal(3.6f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Speed_scales_time_and_a_paused_game_pauses_the_animator()
    {
        using var t = new TestHost(frameTime: 0.25f);
        Animator a = t.Build(() => new GameObject("A").AddComponent<Animator>(an =>
        {
            an.AddFloat("Mul", 2f);
            AnimatorState s = an.AddState("Swing", 4f);
            s.Speed = 0.5f;
            s.SpeedParameter = "Mul";
        }));
        a.Speed = 2f;

        t.Step(2);
        // The three speeds multiply: 2 · 0.5 · 2 = 2. Each 0.25 s frame thus advances 0.5 s of the
        // 4 s state, or 0.125, and two frames give 0.25.
        Assert.Equal(0.25f, a.GetCurrentStateInfo().NormalizedTime, 5);
        Assert.Equal(2f, a.GetCurrentStateInfo().Speed);

        t.Host.Time.TimeScale = 0f;
        t.Step(10);
        Assert.Equal(0.25f, a.GetCurrentStateInfo().NormalizedTime, 5);

        t.Host.Time.TimeScale = 1f;
        t.Step(10);
        // Ten more frames add 1.25 to the 0.25 kept through the pause.
        Assert.Equal(1.5f, a.GetCurrentStateInfo().NormalizedTime, 5); // non-looping time keeps counting
        a.Play("Swing", 0.5f);
        // Play sets the time at once, without a step in between.
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime);
    }

    // A transition's conditions find their parameters by name once; what is declared or added
    // after the animator has run must count from then on.
    [Fact]
    public void Parameters_and_conditions_added_after_the_first_updates_take_part_from_then_on()
    {
        using var t = new TestHost();
        AnimatorTransition toRun = null!, toHit = null!;
        Animator a = t.Build(() => new GameObject("A").AddComponent<Animator>(an =>
        {
            an.AddBool("Run");
            AnimatorState idle = an.AddState("Idle", 1f, true);
            AnimatorState run = an.AddState("Run", 1f, true);
            AnimatorState hit = an.AddState("Hit", 0.5f);
            toRun = idle.AddTransition(run).WhenBool("Run", true);
            // Neither trigger is declared yet, so the transition cannot fire until both exist and
            // are set.
            toHit = an.AddAnyStateTransition(hit).WhenTrigger("Hit").WhenTrigger("Hard");
            hit.AddTransition(idle).AfterExitTime();
        }));
        // The second step checks the same missing name again, yet only one warning may appear.
        t.Step(2);
        Assert.Single(t.LogLines, l => l == "[Animator] Parameter 'Hit' does not exist.");

        a.AddTrigger("Hit");
        a.AddTrigger("Hard");
        a.SetTrigger("Hit");
        t.Step();
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name); // "Hard" is not set yet
        // "Hit" is not set again: a transition whose conditions hold only in part must leave its
        // triggers untouched.
        a.SetTrigger("Hard");
        t.Step();
        Assert.Equal("Hit", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetBool("Hit")); // the firing consumed both triggers
        Assert.False(a.GetBool("Hard"));

        t.StepSeconds(0.55f);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        a.AddFloat("Speed");
        // Extends a transition that has already been evaluated. Run alone was enough before; now
        // Speed must also exceed 2, so the first step stays in Idle and the value 3 lets it
        // through.
        toRun.WhenGreater("Speed", 2f);
        a.SetBool("Run", true);
        t.Step();
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        a.SetFloat("Speed", 3f);
        t.Step();
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Undeclared_names_warn_once_and_unreceived_events_warn()
    {
        using var t = new TestHost();
        Animator a = t.Build(() => new GameObject("A").AddComponent<Animator>(an =>
            an.AddState("S", 0.01f).AddEvent(1f, "Nobody")));

        a.SetBool("Ghost", true);
        a.SetBool("Ghost", true);
        Assert.False(a.GetBool("Ghost"));
        // An unknown state is logged and ignored. "S" keeps playing, which is why its event still
        // comes due in the next step.
        a.Play("Nowhere");
        t.Step();

        Assert.Single(t.LogLines, l => l == "[Animator] Parameter 'Ghost' does not exist.");
        Assert.Contains("[Animator] State 'Nowhere' could not be found.", t.LogLines);
        Assert.Contains("[Animator] AnimationEvent 'Nobody' on state 'S' has no receiver.", t.LogLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_resets_state_and_parameters_unless_kept(bool keep)
    {
        using var t = new TestHost();
        var (a, _) = BuildGun(t);
        // The step below moves to Reload and Aiming differs from its default, so both the state
        // and a parameter have something to lose. No step follows the reactivation: the reset must
        // already show.
        a.KeepStateOnDisable = keep;
        a.SetBool("Aiming", true);
        a.SetTrigger("Reload");
        t.Step();

        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);

        Assert.Equal(keep ? "Reload" : "Idle", a.GetCurrentStateInfo().Name);
        Assert.Equal(keep, a.GetBool("Aiming"));
    }

    /// <summary>
    /// Actions keyed by a readable name. The theory passes only the key, because xUnit can
    /// serialize strings but not delegates, and so can list each change as its own case.
    /// </summary>
    private static readonly Dictionary<string, Action<Animator>> ValueChanges = new()
    {
        ["a bool set"] = a => a.SetBool("Aiming", true),
        ["a float set"] = a => a.SetFloat("Speed", 2f),
        ["a trigger set"] = a => a.SetTrigger("Reload"),
        ["a reset"] = a => a.Rebind(),
        ["a disable"] = a => a.Enabled = false,
        ["a parameter added"] = a => a.AddInteger("Ammo", 30),
    };

    public static TheoryData<string> ValueChangeNames => new(ValueChanges.Keys);

    [Theory]
    [MemberData(nameof(ValueChangeNames))]
    public void Whatever_may_change_a_parameter_moves_the_parameter_version(string change)
    {
        using var t = new TestHost();
        var (a, _) = BuildGun(t);
        a.SetBool("Aiming", false);
        t.Step();
        int before = a.ParameterVersion;
        t.Step();
        // A step that changes nothing must leave the version alone, or a reader comparing versions
        // would gain nothing from it.
        Assert.Equal(before, a.ParameterVersion);

        // The reset counts although the values are already at their defaults: the version moves
        // when a change is possible, so an equal version means unchanged values, while a different
        // one proves nothing.
        ValueChanges[change](a);

        Assert.NotEqual(before, a.ParameterVersion);
    }

    [Fact]
    public void A_trigger_consumed_by_a_transition_moves_the_parameter_version()
    {
        using var t = new TestHost();
        var (a, _) = BuildGun(t);
        a.SetTrigger("Reload");
        // Read after the trigger is set, so the difference found below comes from the transition
        // consuming it and not from SetTrigger.
        int set = a.ParameterVersion;
        t.Step();
        Assert.False(a.GetBool("Reload"));
        Assert.NotEqual(set, a.ParameterVersion);
    }
}
