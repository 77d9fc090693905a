using Sightline.Engine;

namespace Sightline.Game.Weapons;

/// <summary>
/// Accumulates how long named methods take, between <see cref="Begin"/> and <see cref="End"/>,
/// in the host's monotonic real time (<see cref="GameHost.MonotonicClock"/>), which moves within a
/// frame; the frame clocks would measure every call as 0. The weapon measures <c>Shoot</c> with
/// it; nothing displays the totals. The map belongs to the current host, so a new host starts
/// with it empty.
/// </summary>
public static class PerformanceTracker
{
    private static readonly HostLocal<Dictionary<string, MethodStats>> s_statsDict = new();

    /// <summary>One method's totals.</summary>
    public sealed class MethodStats
    {
        public string methodName = "";

        /// <summary>Seconds spent in every finished Begin/End pair.</summary>
        public float totalTime;

        /// <summary>Finished Begin/End pairs.</summary>
        public int callCount;

        /// <summary>Monotonic time of the latest <see cref="Begin"/>, seconds since the host started.</summary>
        public float startTime;

        public bool isRunning;

        // The float above loses the microseconds after a long session; the sum is taken from this.
        internal double startSeconds;
    }

    /// <summary>The current host's records by method name, created empty on first use.</summary>
    public static Dictionary<string, MethodStats> statsDict
    {
        get
        {
            Dictionary<string, MethodStats>? map = s_statsDict.Value;
            if (map is null)
            {
                map = new Dictionary<string, MethodStats>(StringComparer.Ordinal);
                s_statsDict.Value = map;
            }
            return map;
        }
    }

    /// <summary>Starts timing <paramref name="methodName"/> (creating its record on first use).</summary>
    public static void Begin(string methodName)
    {
        Dictionary<string, MethodStats> map = statsDict;
        if (!map.TryGetValue(methodName, out MethodStats? stats))
        {
            stats = new MethodStats { methodName = methodName };
            map[methodName] = stats;
        }
        double now = GameHost.Current.MonotonicClock.ElapsedSeconds;
        stats.startSeconds = now;
        stats.startTime = (float)now;
        stats.isRunning = true;
    }

    /// <summary>Stops timing <paramref name="methodName"/>; nothing unless a <see cref="Begin"/> is open for it.</summary>
    public static void End(string methodName)
    {
        if (!statsDict.TryGetValue(methodName, out MethodStats? stats) || !stats.isRunning) return;
        stats.isRunning = false;
        stats.callCount++;
        stats.totalTime += (float)(GameHost.Current.MonotonicClock.ElapsedSeconds - stats.startSeconds);
    }
}
