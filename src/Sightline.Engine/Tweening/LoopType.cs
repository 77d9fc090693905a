namespace Sightline.Engine.Tweening;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart = 0,

    /// <summary>Loops alternate forwards and backwards; an even loop count ends where it started.</summary>
    Yoyo = 1,
}
