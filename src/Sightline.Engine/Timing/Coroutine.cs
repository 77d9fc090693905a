using System.Collections;

namespace Sightline.Engine;

/// <summary>A running coroutine: a handle to stop it or to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new(2);
    internal double ResumeAtGameTime = double.NegativeInfinity;
    internal double ResumeAtRealTime = double.NegativeInfinity;
    internal YieldInstruction? Waiting;

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
