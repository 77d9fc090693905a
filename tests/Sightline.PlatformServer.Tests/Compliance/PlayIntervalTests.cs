using Sightline.PlatformServer.Compliance;

namespace Sightline.PlatformServer.Tests.Compliance;

public sealed class PlayIntervalTests
{
    private static long Ms(string beijing) => ComplianceTests.Beijing(beijing).ToUnixTimeMilliseconds();

    [Theory]
    [InlineData(59_500, 120, 59, 59_000)]    // whole seconds only; the half second stays for the next call
    [InlineData(999, 120, 0, 0)]
    [InlineData(300_000, 120, 120, 300_000)] // a long gap counts its last 120 s and ends now
    [InlineData(-5_000, 120, 0, 0)]          // a clock that went back
    public void Between_counts_whole_seconds_up_to_the_gap_limit(long elapsedMs, int maxGap, long seconds, long newLastAfterMs)
    {
        const long last = 1_000_000_000;
        PlayInterval played = PlayInterval.Between(last, last + elapsedMs, maxGap);
        Assert.Equal((seconds, last + newLastAfterMs), (played.Seconds, played.ToMs));
    }

    [Fact]
    public void Play_across_midnight_counts_on_each_day_where_it_was_played()
    {
        var played = new PlayInterval(Ms("2026-03-06 23:59:30"), Ms("2026-03-07 00:00:40"));
        Assert.Equal([(new DateOnly(2026, 3, 6), 30L), (new DateOnly(2026, 3, 7), 40L)], played.ByBeijingDay());
        Assert.Equal([(new DateOnly(2026, 3, 7), 60L)],
            new PlayInterval(Ms("2026-03-07 20:00:00"), Ms("2026-03-07 20:01:00")).ByBeijingDay());
    }
}
