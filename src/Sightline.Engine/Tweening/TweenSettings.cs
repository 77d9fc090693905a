namespace Sightline.Engine.Tweening;

/// <summary>Chainable settings shared by every tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before the first loop (the start value is read after it).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: forever; not allowed inside a sequence).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ApplyLoops(loops, type);
        return tween;
    }

    /// <summary>
    /// With <paramref name="unscaled"/> the tween counts real time, so it keeps playing at time
    /// scale 0 (pause menus); by default it counts game time and freezes with the game. Inside a
    /// sequence the sequence's setting decides.
    /// </summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.ApplyUnscaled(unscaled);
        return tween;
    }

    /// <summary>Kills the tween (without completing) once <paramref name="target"/> is destroyed; null unlinks.</summary>
    public static T SetLink<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.ApplyLink(target);
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween completes (replacing an earlier one).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.ApplyOnComplete(callback);
        return tween;
    }
}
