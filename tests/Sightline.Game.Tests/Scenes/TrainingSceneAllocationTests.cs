using Sightline.Engine;

namespace Sightline.Game.Tests.Scenes;

/// <summary>
/// A running round allocates nothing per frame once warm: the HUD's texts (timer, counters,
/// accuracy) are made before the round, the score history reaches the chart as values, pooled
/// effects own their particles from the load, the weapon's reload (its animation event, sounds and
/// log line) is ready from the load. Measured on the headless host over whole seconds of play,
/// after one warm second (first frames, first shot, first effects), the first reload included.
/// </summary>
public sealed class TrainingSceneAllocationTests
{
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(3, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(1, true, 2)]
    public void A_running_round_allocates_nothing_once_warm(int scene, bool firing, int reloads)
    {
        // The round is played on hosts of its own, up to four times until one allocates nothing. The
        // game's allocations are as repeatable as its simulation, so one of the game's own shows in
        // every round; what the runtime now and then does on the counting thread (a few KB in one
        // full suite run out of several, twice in a row at times) shows in some.
        var allocated = new List<long>(4);
        for (int round = 0; round < 4 && (allocated.Count == 0 || allocated[^1] != 0); round++)
            allocated.Add(MeasuredRound(scene, firing, reloads));
        Assert.True(allocated[^1] == 0, $"bytes allocated in {allocated.Count} identical rounds: {string.Join(", ", allocated)}");
    }

    private static long MeasuredRound(int scene, bool firing, int reloads)
    {
        using var run = new TrainingSceneRun(scene, gameDuration: 30f);
        for (int i = 0; i < 600 && !run.Game.isGameActive; i++) run.Test.Step(); // the countdown
        Assert.True(run.Game.isGameActive, "the round did not start");
        if (firing) run.Test.MouseButton(0, true);
        run.Test.StepSeconds(1f);
        int reloadsBefore = ReloadsCompleted(run);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Test.StepSeconds(1.5f);
        for (int i = 0; i < reloads; i++)
        {
            // Long enough for the slowest reload motion to end, while fire stays held.
            run.Test.TapKey(KeyCode.R);
            run.Test.StepSeconds(2.6f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(run.Game.isGameActive);
        if (firing) Assert.True(run.Game.totalShots > 10, $"only {run.Game.totalShots} shots");
        Assert.True(ReloadsCompleted(run) - reloadsBefore >= reloads, "a reload did not complete");
        return allocated;
    }

    private static int ReloadsCompleted(TrainingSceneRun run) =>
        run.Test.Log.Entries.Count(e => e.Text.EndsWith("] Reloading Complete", StringComparison.Ordinal));
}
