/*
 * Runs small behaviours on a real host with a BehaviourTimings attached and checks the text lines
 * it reports. Each measured frame needs BeginFrame before RunFrame, because the averages are taken
 * over the frames begun.
 */
using Sightline.Engine.Diagnostics;

namespace Sightline.Engine.Tests.Diagnostics;

/// <summary>Per-type update timing on a headless host: what is counted, per pass and per frame, and what is left out.</summary>
public sealed class BehaviourTimingsTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions());

    public void Dispose() => _host.Dispose();

    private sealed class Spinner : GameBehaviour
    {
        protected internal override void Update() { }
        protected internal override void LateUpdate() { }
    }

    private sealed class Ticker : GameBehaviour
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// The space after the name stops a longer name with the same beginning from matching, and
    /// Single fails on a missing line as well as on a repeated one.
    /// </summary>
    private static string Line(string[] lines, string name) =>
        Assert.Single(lines, l => l.StartsWith($"behaviour_split name={name} ", StringComparison.Ordinal));

    [Fact]
    public void Each_type_and_pass_counts_its_instances_calls_per_frame()
    {
        _host.MakeCurrent();
        new GameObject("a").AddComponent<Spinner>();
        new GameObject("b").AddComponent<Spinner>();
        new GameObject("c").AddComponent<Ticker>();
        var disabled = new GameObject("d").AddComponent<Ticker>();
        // Runs before any timings are attached, so the start-up frame, in which the later disabled
        // Ticker is still enabled, is not counted.
        _host.RunFrame(0.02); // starts
        disabled.Enabled = false;

        var timings = new BehaviourTimings();
        _host.BehaviourTimings = timings;
        for (int i = 0; i < 4; i++)
        {
            timings.BeginFrame();
            _host.RunFrame(0.02);
        }
        string[] lines = timings.Lines();

        // Ticker overrides no LateUpdate, so it has one line to Spinner's two. Two Spinners over
        // four frames make 8 calls, or 2.0 per frame; the single enabled Ticker makes 4, or 1.0.
        Assert.Equal(3, lines.Length);
        Assert.Contains("calls_per_frame=2.0 ", Line(lines, "Update:Spinner"));
        Assert.Contains("calls_per_frame=2.0 ", Line(lines, "LateUpdate:Spinner"));
        Assert.Contains("calls_per_frame=1.0 ", Line(lines, "Update:Ticker"));
        Assert.Matches(@"mean_us=\d+\.\d$", lines[0]);
    }

    [Fact]
    public void Reset_forgets_the_warm_up_and_a_detached_host_times_nothing()
    {
        _host.MakeCurrent();
        new GameObject("a").AddComponent<Ticker>();
        var timings = new BehaviourTimings();
        _host.BehaviourTimings = timings;
        timings.BeginFrame();
        _host.RunFrame(0.02);
        timings.BeginFrame();
        _host.RunFrame(0.02);
        timings.Reset();
        Assert.Empty(timings.Lines());

        _host.BehaviourTimings = null;
        // The timings object was emptied just before, so a line appearing after this frame could
        // only come from a host still reporting to it.
        _host.RunFrame(0.02);
        Assert.Empty(timings.Lines());
    }
}
