namespace Sightline.Engine;

/// <summary>Resumes in the first frame in which the predicate is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;
    public Func<bool> Predicate { get; }
}
