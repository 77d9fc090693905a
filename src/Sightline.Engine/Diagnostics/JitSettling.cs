namespace Sightline.Engine.Diagnostics;

/// <summary>
/// Tells when the runtime's just-in-time compiler has settled: fed the count of methods compiled
/// so far once a step, it is settled once at least <see cref="MinimumSteps"/> steps have run and the
/// last <see cref="QuietSteps"/> steps compiled at most <see cref="QuietMethods"/> methods.
/// <para>
/// Tiered compilation replaces precompiled and quickly compiled code with optimised code in the
/// background, in bursts, for many seconds after a scene starts (on this project's machines, some
/// 2 000 methods over 10 to 15 s of play); a frame measured meanwhile runs a mix of the two. A few
/// methods still compiled now and then (code of a rare event met for the first time) do not keep
/// it from settling.
/// </para>
/// </summary>
public sealed class JitSettling
{
    private readonly long[] _window;
    private int _steps;

    public JitSettling(int minimumSteps = 240, int quietSteps = 240, int quietMethods = 8)
    {
        if (quietSteps < 1) throw new ArgumentOutOfRangeException(nameof(quietSteps));
        MinimumSteps = minimumSteps;
        QuietSteps = quietSteps;
        QuietMethods = quietMethods;
        _window = new long[quietSteps];
    }

    public int MinimumSteps { get; }
    public int QuietSteps { get; }
    public int QuietMethods { get; }

    /// <summary>Steps counted so far.</summary>
    public int Steps => _steps;

    /// <summary>True once settled (stays true until more compiling is counted).</summary>
    public bool Settled { get; private set; }

    /// <summary>Counts one step that ended with <paramref name="compiledSoFar"/> methods compiled since the process started; returns <see cref="Settled"/>.</summary>
    public bool Step(long compiledSoFar)
    {
        int slot = _steps % _window.Length;
        // The count QuietSteps steps ago (before the first step filled the window: the first count).
        long before = _steps >= _window.Length ? _window[slot] : _steps == 0 ? compiledSoFar : _window[0];
        _window[slot] = compiledSoFar;
        _steps++;
        Settled = _steps >= MinimumSteps && _steps >= _window.Length && compiledSoFar - before <= QuietMethods;
        return Settled;
    }
}
