using Sightline.Engine.Diagnostics;

namespace Sightline.Engine.Tests.Diagnostics;

/// <summary>
/// The benchmark waits for the compiler through this: it must not call the compiler settled while
/// methods still come in bursts, nor wait for ever for a straggler now and then.
/// </summary>
public class JitSettlingTests
{
    /// <summary>Feeds a settling detector the compiler's running count, one step at a time.</summary>
    private sealed class Feed(JitSettling settling)
    {
        private long _total = 1000;
        private int _step;

        /// <summary>Steps the counts of methods compiled per step; the step (counted from the first ever) it first settles at, or 0.</summary>
        public int SettlesAt(IEnumerable<int> perStep)
        {
            foreach (int n in perStep)
            {
                _step++;
                _total += n;
                if (settling.Step(_total)) return _step;
            }
            return 0;
        }
    }

    private static IEnumerable<int> Repeat(int count, int value) => Enumerable.Repeat(value, count);

    [Fact]
    public void A_quiet_window_after_the_bursts_settles_it_and_not_before()
    {
        // Bursts every 50 steps for 500 steps, then nothing: settled once a window of 60 quiet steps
        // has passed since the last burst (at step 451), so at step 511; no gap between two bursts
        // is that long.
        IEnumerable<int> bursts = Enumerable.Range(1, 500).Select(s => s % 50 == 1 ? 30 : 0);
        var feed = new Feed(new JitSettling(minimumSteps: 10, quietSteps: 60, quietMethods: 0));
        Assert.Equal(511, feed.SettlesAt(bursts.Concat(Repeat(100, 0))));
    }

    [Theory]
    // Two stragglers fall in any 20 steps: an allowance of 6 lets two of 3 methods pass...
    [InlineData(3, 20)]
    // ...and waits for ever while they are of 4.
    [InlineData(4, 0)]
    public void Stragglers_within_the_allowance_do_not_hold_it(int straggler, int settlesAt)
    {
        IEnumerable<int> steps = Enumerable.Range(1, 200).Select(s => s % 10 == 0 ? straggler : 0);
        var feed = new Feed(new JitSettling(minimumSteps: 0, quietSteps: 20, quietMethods: 6));
        Assert.Equal(settlesAt, feed.SettlesAt(steps));
    }

    [Theory]
    [InlineData(240, 240)]
    [InlineData(0, 60)]
    public void It_waits_for_the_minimum_and_a_whole_window_even_when_quiet_from_the_start(int minimum, int settlesAt)
    {
        var feed = new Feed(new JitSettling(minimumSteps: minimum, quietSteps: 60, quietMethods: 0));
        Assert.Equal(settlesAt, feed.SettlesAt(Repeat(300, 0)));
    }

    [Fact]
    public void Compiling_again_after_settling_unsettles_it_for_a_window()
    {
        var feed = new Feed(new JitSettling(minimumSteps: 0, quietSteps: 5, quietMethods: 0));
        Assert.Equal(5, feed.SettlesAt(Repeat(5, 0)));
        Assert.Equal(0, feed.SettlesAt([7]));
        Assert.Equal(11, feed.SettlesAt(Repeat(10, 0)));
    }
}
