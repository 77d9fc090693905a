/*
 * Static shorthand that forwards each call to the tween runner of whichever host is current, so
 * callers need no host reference; it keeps no state of its own.
 */
using System.Numerics;

namespace Sightline.Engine.Tweening;

/// <summary>The current host's tweens (<see cref="GameHost.Tweens"/>); see <see cref="TweenRunner"/>.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up again on every use instead of being cached, so a new tween joins the runner of the
    /// host current at that call and keeps advancing there.
    /// </summary>
    private static TweenRunner R => GameHost.Current.Tweens;

    public static Tween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => R.To(getter, setter, endValue, duration);
    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => R.To(getter, setter, endValue, duration);
    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => R.To(getter, setter, endValue, duration);
    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => R.To(getter, setter, endValue, duration);
    public static Sequence Sequence() => R.Sequence();
    public static void KillAll(bool complete = false) => R.KillAll(complete);
    public static int ActiveCount => R.ActiveCount;
}
