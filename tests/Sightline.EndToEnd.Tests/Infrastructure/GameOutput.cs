using System.Diagnostics;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// The game's standard-error lines as they arrive (its log lines, test events among them), and
/// waits on them: a wait wakes on each new line and ends when a line matches, the game's output
/// ends (it exited) or the timeout passes. A position (<see cref="Mark"/>) lets a wait look only at
/// what came after something the test did.
/// </summary>
public sealed class GameOutput
{
    private readonly List<string> _lines = new();
    private readonly List<GameEvent> _events = new();
    private readonly object _gate = new();
    private bool _ended;

    /// <summary>Lines so far: pass it as <c>from</c> to wait only for what comes next.</summary>
    public int Mark() { lock (_gate) return _lines.Count; }

    public string Text { get { lock (_gate) return string.Join('\n', _lines); } }

    internal void Add(string line)
    {
        lock (_gate)
        {
            GameEvent? e = GameEvent.Parse(_lines.Count, line);
            _lines.Add(line);
            if (e is not null) _events.Add(e);
            Monitor.PulseAll(_gate);
        }
    }

    internal void End()
    {
        lock (_gate)
        {
            _ended = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The first line at or after <paramref name="from"/> containing <paramref name="fragment"/>.</summary>
    public string WaitForLine(string fragment, TimeSpan timeout, int from = 0) =>
        WaitFor(() => FindLine(fragment, from), timeout, $"a line with \"{fragment}\" after line {from}");

    /// <summary>The first event of <paramref name="kind"/> at or after line <paramref name="from"/> that <paramref name="where"/> accepts.</summary>
    public GameEvent WaitForEvent(string kind, TimeSpan timeout, Func<GameEvent, bool>? where = null, int from = 0) =>
        WaitFor(() => FindEvent(kind, where, from), timeout, $"event {kind} after line {from}");

    /// <summary>Whether such an event has been written at or after <paramref name="from"/>.</summary>
    public bool HasEvent(string kind, Func<GameEvent, bool>? where = null, int from = 0) { lock (_gate) return FindEvent(kind, where, from) is not null; }

    /// <summary>Lines at or after <paramref name="from"/> containing <paramref name="fragment"/>.</summary>
    public int CountLines(string fragment, int from = 0)
    {
        lock (_gate)
        {
            int n = 0;
            for (int i = from; i < _lines.Count; i++) if (_lines[i].Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    /// <summary>
    /// The rectangle of the widget called <paramref name="name"/> (its caption or its object's name)
    /// as the game last reported it usable, waiting until it is; among several so named, the one
    /// reported last. With <paramref name="from"/>, only a report at or after that line counts.
    /// </summary>
    public ScreenRect WaitForWidget(string name, TimeSpan timeout, int from = 0) =>
        WaitFor(() => FindWidget(name, from), timeout, $"a usable widget \"{name}\" reported after line {from}").Rect!.Value;

    /// <summary>The host's real time in the last <c>frame</c> event (0 before the first).</summary>
    public double GameTime
    {
        get
        {
            lock (_gate)
            {
                for (int i = _events.Count - 1; i >= 0; i--) if (_events[i].Kind == "frame") return _events[i].Number("t");
                return 0;
            }
        }
    }

    /// <summary>
    /// Waits until the game's own clock has run <paramref name="seconds"/> from the first frame
    /// presented after this call: real time as the game lives it, slow when the machine is.
    /// </summary>
    public void WaitGameSeconds(double seconds, TimeSpan timeout)
    {
        GameEvent next = WaitForEvent("frame", timeout, from: Mark());
        double until = next.Number("t") + seconds;
        if (seconds > 0) WaitForEvent("frame", timeout, e => e.Number("t") >= until, next.Line);
    }

    private string? FindLine(string fragment, int from)
    {
        for (int i = from; i < _lines.Count; i++) if (_lines[i].Contains(fragment, StringComparison.Ordinal)) return _lines[i];
        return null;
    }

    private GameEvent? FindEvent(string kind, Func<GameEvent, bool>? where, int from)
    {
        foreach (GameEvent e in _events)
            if (e.Line >= from && e.Kind == kind && (where is null || where(e))) return e;
        return null;
    }

    private GameEvent? FindWidget(string name, int from)
    {
        // The latest report of every widget; widgets are told apart by id.
        var latest = new Dictionary<string, GameEvent>();
        foreach (GameEvent e in _events)
            if (e.Get("id") is { } id && e.Get("rect") is not null) latest[id] = e;
        GameEvent? best = null;
        foreach (GameEvent e in latest.Values)
        {
            if (e.Line < from || e.Rect is null || (e.Get("name") != name && e.Get("object") != name)) continue;
            if (best is null || e.Line > best.Line) best = e;
        }
        return best;
    }

    private T WaitFor<T>(Func<T?> find, TimeSpan timeout, string what) where T : class
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            while (true)
            {
                T? found = find();
                if (found is not null) return found;
                TimeSpan left = timeout - clock.Elapsed;
                if (_ended) throw new TimeoutException($"The game's output ended without {what}.\n{Tail()}");
                if (left <= TimeSpan.Zero) throw new TimeoutException($"No {what} within {timeout}.\n{Tail()}");
                Monitor.Wait(_gate, left);
            }
        }
    }

    // Caller holds _gate. The frame ticks are left out: they would crowd out everything else.
    private string Tail()
    {
        IEnumerable<string> shown = _lines.Where(l => !l.Contains(GameEvent.Marker + "frame ", StringComparison.Ordinal)).TakeLast(60);
        return "last lines:\n" + string.Join('\n', shown);
    }
}
