using System.Diagnostics;
using System.Globalization;

namespace Sightline.Engine.Diagnostics;

/// <summary>
/// Time spent in each behaviour type's <c>Update</c> and <c>LateUpdate</c>, summed over its
/// instances, for finding which scripts a frame's update passes pay for. Attached to the host by
/// the frame benchmark on request only: timing every call costs two timestamps per behaviour.
/// Allocates nothing once every type was met.
/// </summary>
public sealed class BehaviourTimings
{
    private readonly Dictionary<(Type Type, bool Late), Entry> _entries = new(64);
    private int _frames;

    /// <summary>Counts a frame: means are per counted frame.</summary>
    public void BeginFrame() => _frames++;

    /// <summary>Adds one call of <paramref name="type"/>'s update (late or not) that took <paramref name="ticks"/> stopwatch ticks.</summary>
    public void Add(Type type, bool late, long ticks)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, (type, late), out _);
        e.Calls++;
        e.Ticks += ticks;
    }

    /// <summary>Forgets what was measured (the warm-up's frames).</summary>
    public void Reset()
    {
        _entries.Clear();
        _frames = 0;
    }

    /// <summary>
    /// One <c>behaviour_split name=Update:Type calls_per_frame=… mean_us=…</c> line per behaviour
    /// type and pass, the costliest first; <c>mean_us</c> is per frame, over all instances.
    /// </summary>
    public string[] Lines()
    {
        var rows = new List<(string Name, double Calls, double Us)>(_entries.Count);
        foreach (KeyValuePair<(Type Type, bool Late), Entry> kv in _entries)
        {
            double frames = Math.Max(_frames, 1);
            rows.Add(((kv.Key.Late ? "LateUpdate:" : "Update:") + kv.Key.Type.Name,
                kv.Value.Calls / frames, kv.Value.Ticks * 1e6 / Stopwatch.Frequency / frames));
        }
        rows.Sort((a, b) => b.Us != a.Us ? b.Us.CompareTo(a.Us) : string.CompareOrdinal(a.Name, b.Name));
        return rows.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"behaviour_split name={r.Name} calls_per_frame={r.Calls:F1} mean_us={r.Us:F1}")).ToArray();
    }

    private struct Entry
    {
        public long Calls, Ticks;
    }
}
