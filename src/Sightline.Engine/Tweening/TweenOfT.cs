namespace Sightline.Engine.Tweening;

/// <summary>
/// Animates one value from its start to <see cref="EndValue"/> through a setter. The start is
/// read from the getter when the delay ends (so it is the value at that moment) unless
/// <see cref="SetFrom"/> fixed it. Progress goes through <see cref="Ease"/> (linear by default);
/// at the start and end the setter receives the start and end values exactly.
/// </summary>
public sealed class Tween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _from;
    private bool _hasFrom;

    internal Tween(TweenRunner runner, Func<T>? getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(runner)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = endValue;
        _duration = CheckTime(duration, nameof(duration));
    }

    public T EndValue { get; }

    /// <summary>The start value (read from the getter when the delay ended, or set by <see cref="SetFrom"/>).</summary>
    public T StartValue => _from;

    public Ease Ease { get; private set; } = Ease.Linear;

    internal override double LoopDuration => _duration;

    public Tween<T> SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the getter's value.</summary>
    public Tween<T> SetFrom(T from)
    {
        ThrowIfLocked();
        _from = from;
        _hasFrom = true;
        return this;
    }

    private protected override void OnStart()
    {
        if (!_hasFrom && _getter is not null) _from = _getter();
    }

    private protected override void Render(double time, bool callbacks)
    {
        float progress;
        long loop;
        double d = _duration;
        if (d <= 0)
        {
            progress = 1f;
            loop = 0;
        }
        else if (Loops > 0 && time >= d * Loops)
        {
            progress = 1f;
            loop = Loops - 1;
        }
        else
        {
            loop = (long)Math.Floor(time / d);
            progress = (float)((time - loop * d) / d);
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        _setter(ValueAt(progress));
    }

    private protected override void RewindCore() => _setter(ValueAt(0f));

    private T ValueAt(float progress)
    {
        float e = Easing.Evaluate(Ease, progress);
        if (e == 1f) return EndValue;
        if (e == 0f) return _from;
        return _lerp(_from, EndValue, e);
    }
}
