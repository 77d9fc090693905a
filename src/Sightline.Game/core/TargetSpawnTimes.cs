namespace Sightline.Game.Core;

/// <summary>
/// When each standing target appeared, for its reaction time. The clock runs in double and a
/// float second loses milliseconds late in a long session, so the exact spawn times are kept here
/// and reaction times are taken against them; the mode's public float map (when it has one) gets
/// a copy of each time for other components to read.
/// <para>
/// Targets are keyed by reference: a destroyed target equals null, and so equals every other
/// destroyed one, under the engine's own comparison.
/// </para>
/// </summary>
public sealed class TargetSpawnTimes
{
    private readonly Dictionary<TargetDummy, double> _exact;
    private readonly Dictionary<TargetDummy, float>? _published;

    /// <param name="capacity">Targets standing at once, to size the maps.</param>
    /// <param name="published">The mode's public copy in float seconds (made by <see cref="NewPublishedMap"/>), or null.</param>
    public TargetSpawnTimes(int capacity, Dictionary<TargetDummy, float>? published = null)
    {
        _exact = new Dictionary<TargetDummy, double>(capacity, ReferenceEqualityComparer.Instance);
        _published = published;
    }

    /// <summary>An empty float map keyed by reference, as <see cref="TargetSpawnTimes"/> expects.</summary>
    public static Dictionary<TargetDummy, float> NewPublishedMap(int capacity) => new(capacity, ReferenceEqualityComparer.Instance);

    /// <summary>Notes that <paramref name="target"/> appeared at <paramref name="now"/>; returns the time as float seconds.</summary>
    public float Record(TargetDummy target, double now)
    {
        _exact[target] = now;
        float seconds = (float)now;
        if (_published is not null) _published[target] = seconds;
        return seconds;
    }

    /// <summary>Seconds from the target's appearance to <paramref name="now"/>; false for a target never recorded.</summary>
    public bool TryGetReactionTime(TargetDummy target, double now, out float reactionTime)
    {
        bool known = _exact.TryGetValue(target, out double spawned);
        reactionTime = known ? (float)(now - spawned) : 0f;
        return known;
    }

    /// <summary>Forgets one target (it was cleared).</summary>
    public void Forget(TargetDummy target)
    {
        _exact.Remove(target);
        _published?.Remove(target);
    }

    /// <summary>Forgets every target.</summary>
    public void Clear()
    {
        _exact.Clear();
        _published?.Clear();
    }
}
