/*
 * Pins down when the host calls a behaviour's callbacks, and in which order. Small `GameBehaviour`
 * types append a line to the shared `s_calls` list from each callback; a test builds objects,
 * steps the host and compares the list with the exact sequence expected. `Recorder` also runs a
 * test's own code inside `Start` or `Update`, for objects created, destroyed or failing in
 * mid-frame. Many tests clear the list part way, so that only the calls after that point are
 * compared.
 */
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Static so that the nested behaviours can reach it. The constructor empties it because xUnit
    /// makes a new instance for each test, and the tests of one class run one after another.
    /// </summary>
    private static readonly List<string> s_calls = new();

    public LifecycleTests() => s_calls.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : GameBehaviour
    {
        public string Id = "";
        /// <summary>
        /// Runs after the call is logged, so anything the hook causes stands behind this entry in
        /// the list.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        public Action<Recorder>? OnStartCall;

        protected internal override void Awake() => s_calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => s_calls.Add($"{Id}.OnEnable");
        protected internal override void Start()
        {
            s_calls.Add($"{Id}.Start");
            OnStartCall?.Invoke(this);
        }

        protected internal override void Update()
        {
            s_calls.Add($"{Id}.Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => s_calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => s_calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => s_calls.Add($"{Id}.OnDestroy");
    }

    // Per-frame callbacks reached through inheritance: the update passes skip only types that override neither.
    private class UpdatesInBase : GameBehaviour
    {
        public string Id = "";
        protected internal override void Update() => s_calls.Add($"{Id}.Update");
    }

    private sealed class InheritsUpdate : UpdatesInBase
    {
    }

    private sealed class LateOnly : GameBehaviour
    {
        protected internal override void LateUpdate() => s_calls.Add("late.LateUpdate");
    }

    private sealed class HidesUpdate : GameBehaviour
    {
        // Not an override: the host never called it and must not start to.
        public new void Update() => s_calls.Add("hidden.Update");
    }

    private sealed class NoFrameCallbacks : GameBehaviour
    {
        protected internal override void Start() => s_calls.Add("none.Start");
    }

    [Fact]
    public void Update_passes_reach_every_override_and_only_overrides()
    {
        var go = new GameObject("mixed");
        go.AddComponent<NoFrameCallbacks>();
        go.AddComponent<InheritsUpdate>(x => x.Id = "inherited");
        go.AddComponent<HidesUpdate>();
        go.AddComponent<LateOnly>();
        go.AddComponent<UpdatesInBase>(x => x.Id = "base");

        _host.Step();
        _host.Step();

        string[] frame = ["inherited.Update", "base.Update", "late.LateUpdate"];
        // `Start` comes once, in the first step. Each frame then finishes every `Update`, in the
        // order the components were added, before any `LateUpdate`; the hiding method leaves no
        // entry.
        Assert.Equal(["none.Start", .. frame, .. frame], s_calls);
    }

    [Fact]
    public void Updates_keep_the_wake_order_through_destroys_and_the_compaction_after_them()
    {
        var all = new List<GameObject>();
        for (int i = 0; i < 180; i++)
        {
            var go = new GameObject($"o{i}");
            // The remainder by 3 picks the passes an object is in: 0 is in both, 1 only in
            // `Update`, 2 in neither.
            if (i % 3 == 0) go.AddComponent<Recorder>(x => x.Id = $"r{i}");
            else if (i % 3 == 1) go.AddComponent<UpdatesInBase>(x => x.Id = $"u{i}");
            else go.AddComponent<Physics.SphereCollider>(); // no per-frame callback at all
            all.Add(go);
        }
        _host.Step();
        // Far more holes than a compaction waits for, spread over both passes' lists.
        for (int i = 0; i < 180; i++) if (i % 6 != 0 && i % 6 != 1) EngineObject.Destroy(all[i]);
        // The destroyed objects still get their callbacks in this frame and go at its end, so its
        // calls are cleared before the frame that is compared.
        _host.Step();
        s_calls.Clear();

        _host.Step();
        List<string> ExpectedFrame(IEnumerable<int> alive) =>
        [
            .. alive.Where(i => i % 3 != 2).Select(i => i % 3 == 0 ? $"r{i}.Update" : $"u{i}.Update"),
            .. alive.Where(i => i % 3 == 0).Select(i => $"r{i}.LateUpdate"),
        ];
        // Sixty numbers remain: 0, 1, 6, 7 and so on to 175. Remainder 0 by 6 is a `Recorder`,
        // remainder 1 an `UpdatesInBase`.
        List<int> survivors = Enumerable.Range(0, 180).Where(i => i % 6 is 0 or 1).ToList();
        Assert.Equal(ExpectedFrame(survivors), s_calls);

        // After the compaction: one more destroyed, one more woken, both seen where they belong.
        EngineObject.Destroy(all[6]);
        // 999 divides by 3, so `ExpectedFrame` lists it as a `Recorder`, and added at the end it
        // stands last, as the newest to wake.
        new GameObject("late").AddComponent<Recorder>(x => x.Id = "r999");
        // This frame still holds the last calls of `r6` and the `Start` of `r999`, so the one
        // after it is compared.
        _host.Step();
        s_calls.Clear();
        _host.Step();
        survivors.Remove(6);
        survivors.Add(999);
        Assert.Equal(ExpectedFrame(survivors), s_calls);
    }

    [Fact]
    public void Callbacks_run_in_order_over_a_life()
    {
        var go = new GameObject("a");
        Recorder r = go.AddComponent<Recorder>(x => x.Id = "a");
        // Outside a build, `AddComponent` wakes the component before it returns; `Start` waits for
        // the next step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, s_calls);

        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, s_calls);

        s_calls.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(s_calls); // deferred
        _host.Step();
        // The object lives through the whole frame, and its teardown follows `LateUpdate`.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, s_calls);
        // The reference `r` still points to the component; its `==` reports a destroyed object as
        // null.
        Assert.True(r == null);
    }

    [Fact]
    public void Configure_runs_before_awake_and_builds_wake_together()
    {
        string? seenInAwake = null;
        _host.Build(() =>
        {
            var a = new GameObject("a").AddComponent<Recorder>(x => x.Id = "a");
            var b = new GameObject("b").AddComponent<Recorder>(x => x.Id = "b");
            Assert.Empty(s_calls); // nothing wakes while the build is open
            // Read while the build is still open: the ids are set by the configure callbacks,
            // though no `Awake` has run.
            seenInAwake = a.Id + b.Id;
            return a;
        });
        Assert.Equal("ab", seenInAwake);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, s_calls);
    }

    [Fact]
    public void Object_created_during_update_starts_before_its_first_update_next_frame()
    {
        var spawner = new GameObject("s").AddComponent<Recorder>(x => x.Id = "s");
        bool spawned = false;
        spawner.OnUpdate = _ =>
        {
            // Without this, `s` would create another object in each frame.
            if (spawned) return;
            spawned = true;
            new GameObject("n").AddComponent<Recorder>(x => x.Id = "n");
        };
        _host.Step();
        // `n` wakes inside the `Update` of `s`, but gets no `LateUpdate` in this frame, as it
        // hasn't started.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, s_calls);

        s_calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, s_calls);
    }

    [Fact]
    public void Object_created_during_start_gets_its_start_in_the_same_frame()
    {
        var s = new GameObject("s").AddComponent<Recorder>(x => x.Id = "s");
        s.OnStartCall = _ => new GameObject("n").AddComponent<Recorder>(x => x.Id = "n");
        _host.Step();
        // Objects added while the start pass runs are started by the same pass, so `n` joins this
        // frame's updates in full.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "n.Awake", "n.OnEnable", "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, s_calls);
    }

    [Fact]
    public void Destroyed_object_stays_usable_for_the_rest_of_the_frame()
    {
        var victim = new GameObject("v").AddComponent<Recorder>(x => x.Id = "v");
        var killer = new GameObject("k").AddComponent<Recorder>(x => x.Id = "k");
        bool stillThere = false;
        killer.OnUpdate = _ =>
        {
            // `k` was created after `v`, so `v` has already updated in this frame. `Destroy` only
            // marks it, and the comparison with null still sees it alive.
            EngineObject.Destroy(victim.GameObject);
            stillThere = victim != null && victim.GameObject!.Name == "v";
        };
        _host.Step();
        Assert.True(stillThere);
        Assert.True(victim == null);
        Assert.True(victim!.GameObject == null);
        // Used as a condition, a destroyed component counts as false, in line with its comparison
        // to null.
        Assert.False(victim);
        Assert.DoesNotContain(_host.Host.Objects.Roots, r => r.Name == "v");
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("d");
        EngineObject.Destroy(go, 0.5f);
        // 29 frames are 0.483 s, just short of the delay, and 31 are 0.517 s. Stepping two frames
        // past it keeps the test off frame 30, where rounding would decide.
        _host.Step(29, 1f / 60f);
        Assert.True(go != null);
        _host.Step(2, 1f / 60f);
        Assert.True(go == null);
    }

    [Fact]
    public void SetActive_cascades_disable_and_enable_through_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var p = parent.AddComponent<Recorder>(x => x.Id = "p");
        var c = child.AddComponent<Recorder>(x => x.Id = "c");
        _host.Step();
        s_calls.Clear();

        parent.SetActive(false);
        // The parent's component comes before the child's, on the way down and on the way back up.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, s_calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is unchanged; only the state it takes from its parent went off.
        // This is why activating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        s_calls.Clear();
        _host.Step();
        Assert.Empty(s_calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, s_calls);
        Assert.True(p.IsActiveAndEnabled && c.IsActiveAndEnabled);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_only_when_activated_and_disabled_one_never_starts()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>(x => x.Id = "x");
        // Disabled by the configure callback, so before it could wake.
        var off = go.AddComponent<Recorder>(x => { x.Id = "off"; x.Enabled = false; });
        _host.Step();
        Assert.Empty(s_calls);

        go.SetActive(true);
        // Activation wakes both components, but the disabled one gets neither `OnEnable` nor, in
        // the next step, `Start`.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "off.Awake" }, s_calls);
        _host.Step();
        Assert.DoesNotContain("off.Start", s_calls);
        // Enabling it later makes up for the `Start` it missed, in the next step.
        off.Enabled = true;
        _host.Step();
        Assert.Contains("off.Start", s_calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var bad = new GameObject("bad").AddComponent<Recorder>(x => x.Id = "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Created after `bad`, so its `Update` comes after the throw and shows that the pass went
        // on.
        new GameObject("good").AddComponent<Recorder>(x => x.Id = "good");
        _host.Step();
        Assert.Contains("good.Update", s_calls);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    [Fact]
    public void Template_builds_fresh_trees_that_wake_after_configuration()
    {
        var template = new ObjectTemplate("T", root =>
        {
            // The child's component is added before the root's, which is why the child wakes first
            // in the list below.
            new GameObject("child", root.Transform).AddComponent<Recorder>(x => x.Id = "child");
            root.AddComponent<Recorder>(x => x.Id = "root");
        });
        GameObject a = template.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        GameObject b = template.Instantiate(new System.Numerics.Vector3(4, 5, 6), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        // The child has no offset of its own, so its world position is the one given to the root.
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), b.Transform.GetChild(0).Position);
        // The four calls of `a` are complete before those of `b` begin: each `Instantiate` wakes
        // its tree before it returns.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Awake", "root.OnEnable" }, s_calls);
    }
}
