using Sightline.Engine;
using Sightline.Game.Core;
using Sightline.TestSupport;

namespace Sightline.Game.Tests.Core;

public sealed class TargetSpawnTimesTests
{
    [Fact]
    public void Reaction_times_keep_their_milliseconds_late_in_a_long_session_and_the_float_copy_follows_every_change()
    {
        using var host = new TestHost();
        TargetDummy first = new GameObject("first").AddComponent<TargetDummy>();
        TargetDummy second = new GameObject("second").AddComponent<TargetDummy>();
        Dictionary<TargetDummy, float> published = TargetSpawnTimes.NewPublishedMap(2);
        var times = new TargetSpawnTimes(2, published);

        // A day into a session a float second has a step of about 8 ms: taken against float
        // copies, these reaction times would come out as 0.203 and 0.195.
        const double dayIn = 86_400.0;
        Assert.Equal((float)dayIn, times.Record(first, dayIn));
        times.Record(second, dayIn + 0.5);
        Assert.True(times.TryGetReactionTime(first, dayIn + 0.2, out float firstReaction));
        Assert.True(times.TryGetReactionTime(second, dayIn + 0.7, out float secondReaction));
        Assert.Equal(0.2f, firstReaction);
        Assert.Equal(0.2f, secondReaction);
        Assert.Equal((float)(dayIn + 0.5), published[second]);

        times.Forget(first);
        Assert.False(times.TryGetReactionTime(first, dayIn + 1, out float unknown));
        Assert.Equal(0f, unknown);
        Assert.Equal([second], published.Keys);

        // Destroyed targets all equal null under the engine's comparison; each keeps its own entry.
        times.Record(first, dayIn + 2);
        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.True(times.TryGetReactionTime(first, dayIn + 3, out float afterDestroy));
        Assert.Equal(1f, afterDestroy);
        Assert.Equal(2, published.Count);

        times.Clear();
        Assert.Empty(published);
        Assert.False(times.TryGetReactionTime(second, dayIn + 3, out _));
    }
}
