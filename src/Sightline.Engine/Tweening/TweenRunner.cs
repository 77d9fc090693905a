using System.Numerics;

namespace Sightline.Engine.Tweening;

/// <summary>
/// The host's tweens (<see cref="GameHost.Tweens"/>). Every frame, after the coroutines and before
/// LateUpdate, each playing top-level tween advances by the frame's game time (or real time for
/// unscaled ones). A tween created before that point of the frame advances in the same frame;
/// one created while tweens advance (from a callback) starts in the next frame. A tween whose
/// link was destroyed is killed; one whose setter or callback throws is logged and killed.
/// Once tweens exist, a frame allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = static (a, b, t) => Color.Lerp(a, b, t);

    private readonly GameHost _host;
    private readonly List<Tween> _active = new(64);
    private readonly List<Tween> _pending = new(16);
    private bool _ticking;

    internal TweenRunner(GameHost host) => _host = host;

    /// <summary>Top-level tweens still playing or paused (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in _active) if (t.IsTopLevelActive) n++;
            foreach (Tween t in _pending) if (t.IsTopLevelActive) n++;
            return n;
        }
    }

    /// <summary>Animates a float from the getter's value (when the delay ends) to <paramref name="endValue"/>.</summary>
    public Tween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tween<float>(this, Check(getter), setter, endValue, duration, s_lerpFloat));

    public Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tween<Vector2>(this, Check(getter), setter, endValue, duration, s_lerpVector2));

    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tween<Vector3>(this, Check(getter), setter, endValue, duration, s_lerpVector3));

    /// <summary>Animates a colour; channels are interpolated with progress held to 0–1, so overshooting curves do not leave the colour range.</summary>
    public Tween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tween<Color>(this, Check(getter), setter, endValue, duration, s_lerpColor));

    /// <summary>An empty sequence, playing from this frame (fill it before the frame's tweens advance).</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every top-level tween, completing each first when <paramref name="complete"/>; tweens created meanwhile survive.</summary>
    public void KillAll(bool complete = false)
    {
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++) if (_active[i].IsTopLevelActive) _active[i].Kill(complete);
        n = _pending.Count;
        for (int i = 0; i < n && i < _pending.Count; i++) if (_pending[i].IsTopLevelActive) _pending[i].Kill(complete);
    }

    internal void Tick()
    {
        float scaled = _host.Time.DeltaTime;
        float unscaled = _host.Time.UnscaledDeltaTime;
        _ticking = true;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                Tween t = _active[i];
                if (!t.IsTopLevelActive) continue;
                if (t.Link is not null && t.Link.IsDestroyed)
                {
                    t.ForceKill();
                    continue;
                }
                try
                {
                    t.Advance(t.IsUnscaled ? unscaled : scaled);
                }
                catch (Exception ex)
                {
                    _host.Log.Exception(ex, "Tween");
                    t.ForceKill();
                }
            }
        }
        finally
        {
            _ticking = false;
        }

        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            Tween t = _active[r];
            if (t.IsTopLevelActive) _active[w++] = t;
        }
        _active.RemoveRange(w, _active.Count - w);
        if (_pending.Count > 0)
        {
            _active.AddRange(_pending);
            _pending.Clear();
        }
    }

    private T Add<T>(T tween) where T : Tween
    {
        (_ticking ? _pending : _active).Add(tween);
        return tween;
    }

    private static Func<T> Check<T>(Func<T> getter) => getter ?? throw new ArgumentNullException(nameof(getter));
}
