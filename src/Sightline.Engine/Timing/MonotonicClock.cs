namespace Sightline.Engine;

/// <summary>
/// Real elapsed time that moves <em>within</em> a frame, for measuring how long a piece of work
/// takes. The frame clocks of <see cref="FrameClock"/> stand still during a frame, so they cannot
/// time a method; this one can. It is monotonic (never goes back) and carries no calendar meaning.
/// <para>
/// A host starts with a manual clock at 0 that advances by each frame's real time in
/// <see cref="GameHost.RunFrame"/>, and by hand through <see cref="Advance"/>, so headless runs
/// stay deterministic. The window installs the system's monotonic counter with
/// <see cref="UseSource"/>; from then on the clock reads that counter and frames no longer move it.
/// </para>
/// </summary>
public sealed class MonotonicClock
{
    private Func<double>? _source;
    private double _origin;
    private double _manualSeconds;

    /// <summary>Seconds since the host started (or since the source was installed).</summary>
    public double ElapsedSeconds => _source is null ? _manualSeconds : _source() - _origin;

    /// <summary>True while the clock is moved by frames and by hand rather than read from a source.</summary>
    public bool IsManual => _source is null;

    /// <summary>
    /// Reads real time from <paramref name="secondsSource"/> (a monotonic counter in seconds) from
    /// now on, continuing from the current reading so the clock never jumps back.
    /// </summary>
    public void UseSource(Func<double> secondsSource)
    {
        ArgumentNullException.ThrowIfNull(secondsSource);
        double now = ElapsedSeconds;
        _source = secondsSource;
        _origin = secondsSource() - now;
    }

    /// <summary>Moves a manual clock forward; negative or NaN amounts are ignored. Throws when a source is installed.</summary>
    public void Advance(double seconds)
    {
        if (_source is not null) throw new InvalidOperationException("The clock reads a real source; it cannot be moved by hand.");
        if (seconds > 0) _manualSeconds += seconds;
    }

    internal void AdvanceWithFrame(double realSeconds)
    {
        if (_source is null && realSeconds > 0) _manualSeconds += realSeconds;
    }
}
