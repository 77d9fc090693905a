namespace Sightline.Engine.Rendering;

/// <summary>
/// A state of an <see cref="Animator"/>: a motion of <see cref="Duration"/> seconds, played at
/// <see cref="Speed"/> (times the float parameter named by <see cref="SpeedParameter"/>, when set),
/// once or looping. Game code animates transforms in <see cref="OnUpdate"/>, which receives the
/// time within the current cycle, 0–1 (held at 1 once a non-looping state has ended).
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new(2);
    private readonly List<AnimationEvent> _events = new(1);

    internal AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds at speed 1 (a state of length 0 ends at once).</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the speed (null: none).</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Called each update while the state is current, and on entry, with the time within the cycle (0–1).</summary>
    public Action<float>? OnUpdate { get; set; }

    public Action? OnEnter { get; set; }
    public Action? OnExit { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(this, destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> when the state's time passes <paramref name="normalizedTime"/> (each cycle when looping).</summary>
    public AnimatorState AddEvent(float normalizedTime, Action callback)
    {
        _events.Add(new AnimationEvent(Mathf.Clamp01(normalizedTime), null, callback));
        return this;
    }

    /// <summary>
    /// Calls the method named <paramref name="functionName"/> (no parameters, any visibility) on every
    /// behaviour of the animator's object that has one, and raises <see cref="Animator.EventFired"/>,
    /// when the state's time passes <paramref name="normalizedTime"/>.
    /// </summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName)
    {
        _events.Add(new AnimationEvent(Mathf.Clamp01(normalizedTime), functionName, null));
        return this;
    }
}
