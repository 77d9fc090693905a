using System.Collections;

namespace Sightline.Engine;

/// <summary>
/// The base class of game scripts: a <see cref="Behaviour"/> that can run coroutines. Coroutines
/// belong to their behaviour: they stop when it is destroyed or its object is deactivated
/// (disabling only the behaviour keeps them running).
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    /// <summary>Starts a coroutine; its first step runs now, the rest after each frame's updates.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Tasks.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) Host.Tasks.Stop(coroutine);
    }

    public void StopAllCoroutines() => Host.Tasks.StopAllOf(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, owned like a coroutine.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(DelayedCall(action, delaySeconds));

    internal override void StopOwnedTasks() => Host.Tasks.StopAllOf(this);

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
