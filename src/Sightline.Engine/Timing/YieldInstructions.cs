namespace Sightline.Engine;

/// <summary>
/// What a coroutine may yield: <c>null</c> (resume next frame), <see cref="WaitForSeconds"/> (game
/// time, frozen by time scale 0), <see cref="WaitForSecondsRealtime"/> (unscaled time),
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another <see cref="Coroutine"/> or a nested
/// <see cref="System.Collections.IEnumerator"/> (resume when it ends).
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits N seconds of game (scaled) time, counted from the frame it is yielded in.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits N seconds of real (unscaled) time; pause does not stop it.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes in the first frame in which the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;
    public Func<bool> Predicate { get; }
}

/// <summary>Resumes in the first frame in which the predicate is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;
    public Func<bool> Predicate { get; }
}
