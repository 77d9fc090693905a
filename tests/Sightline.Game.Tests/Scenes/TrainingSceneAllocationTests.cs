namespace Sightline.Game.Tests.Scenes;

/// <summary>
/// A running round allocates nothing per frame once warm: the HUD's texts (timer, counters,
/// accuracy) are made before the round, the score history reaches the chart as values, pooled
/// effects own their particles from the load. Measured on the headless host over whole seconds of
/// play, after one warm second (first frames, first shot, first effects).
/// </summary>
public sealed class TrainingSceneAllocationTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void A_running_round_allocates_nothing_once_warm(int scene, bool firing)
    {
        using var run = new TrainingSceneRun(scene, gameDuration: 30f);
        for (int i = 0; i < 600 && !run.Game.isGameActive; i++) run.Test.Step(); // the countdown
        Assert.True(run.Game.isGameActive, "the round did not start");
        if (firing) run.Test.MouseButton(0, true);
        run.Test.StepSeconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Test.StepSeconds(1.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(run.Game.isGameActive);
        if (firing) Assert.True(run.Game.totalShots > 10, $"only {run.Game.totalShots} shots");
        Assert.Equal(0, allocated);
    }
}
