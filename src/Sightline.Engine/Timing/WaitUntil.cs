namespace Sightline.Engine;

/// <summary>Resumes in the first frame in which the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;
    public Func<bool> Predicate { get; }
}
