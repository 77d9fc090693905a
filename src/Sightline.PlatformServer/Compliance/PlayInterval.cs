namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// A stretch of play between two calls of one compliance check, in Unix milliseconds, a whole
/// number of seconds long. <see cref="ToMs"/> becomes the check's new last beat, so the part of a
/// second not yet counted carries over to the next call instead of being lost on every call.
/// </summary>
public sealed record PlayInterval(long FromMs, long ToMs)
{
    /// <summary>
    /// The play between the last beat and now: whole seconds only, and when the gap is longer than
    /// <paramref name="maxGapSeconds"/> (a suspended client) only the latest that many, the rest
    /// being no play. A clock that went back counts nothing.
    /// </summary>
    public static PlayInterval Between(long lastMs, long nowMs, int maxGapSeconds)
    {
        long seconds = Math.Max(0, nowMs - lastMs) / 1000;
        if (seconds > maxGapSeconds) return new PlayInterval(nowMs - maxGapSeconds * 1000L, nowMs);
        return new PlayInterval(lastMs, lastMs + seconds * 1000);
    }

    public long Seconds => (ToMs - FromMs) / 1000;

    /// <summary>The seconds of the interval on each Beijing day it touches, so play across midnight counts where it was played.</summary>
    public IEnumerable<(DateOnly Day, long Seconds)> ByBeijingDay()
    {
        long from = FromMs;
        long left = Seconds;
        while (left > 0)
        {
            DateOnly day = ComplianceRules.Day(DateTimeOffset.FromUnixTimeMilliseconds(from).ToOffset(ComplianceRules.BeijingOffset));
            long midnight = new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), ComplianceRules.BeijingOffset)
                .ToUnixTimeMilliseconds();
            // Whole seconds before midnight belong to this day; a part second goes with the next.
            long part = Math.Min(left, (midnight - from) / 1000);
            if (part > 0) yield return (day, part);
            left -= part;
            from = midnight;
        }
    }
}
