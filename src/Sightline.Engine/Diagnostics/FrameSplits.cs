using System.Diagnostics;
using System.Globalization;

namespace Sightline.Engine.Diagnostics;

/// <summary>
/// Where a frame's time goes: the frame's code marks the end of each of its parts, and the time
/// since the previous mark is added to that part. Used by the frame benchmark only (the host and
/// the window skip every mark while none is attached); allocates nothing once every part was met.
/// </summary>
public sealed class FrameSplits
{
    private readonly List<string> _names = new(32);
    private readonly List<long> _ticks = new(32);
    private long _last;
    private int _frames;

    /// <summary>Starts a frame: the next mark counts from here.</summary>
    public void BeginFrame()
    {
        _frames++;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the previous mark (or the frame's start) to the part <paramref name="name"/>.</summary>
    public void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        int at = IndexOf(name);
        if (at < 0)
        {
            at = _names.Count;
            _names.Add(name);
            _ticks.Add(0);
        }
        _ticks[at] += now - _last;
        _last = now;
    }

    /// <summary>Forgets what was measured (the warm-up's frames), keeping the parts' order.</summary>
    public void Reset()
    {
        for (int i = 0; i < _ticks.Count; i++) _ticks[i] = 0;
        _frames = 0;
    }

    /// <summary>One <c>split name=… mean_us=…</c> line per part, in the order they were first met.</summary>
    public string[] Lines()
    {
        var lines = new string[_names.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            double us = _frames > 0 ? _ticks[i] * 1e6 / Stopwatch.Frequency / _frames : 0;
            lines[i] = string.Create(CultureInfo.InvariantCulture, $"split name={_names[i]} mean_us={us:F1}");
        }
        return lines;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _names.Count; i++)
            if (ReferenceEquals(_names[i], name)) return i;
        return -1;
    }
}
